using System.Text;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Bundle.Encryption;

namespace Aquarium.Tests.Bundle;

/// <summary>From a content folder to assets and scenes: the content build, then everything through the resource access.</summary>
public sealed class ContentEndToEndTests : BundleWorld
{
    private const string Layout = """
        { "version": "1.2.0",
          "bundles": [
            { "name": "res/luapack", "assets": ["Assets/Res/lua/**/*.bytes"], "published": true,
              "encrypt": ["Assets/Res/lua/Game/**"] },
            { "name": "res/common", "assets": ["Assets/Res/common/*.txt"] },
            { "name": "ui/main", "assets": ["Assets/UI/*.bytes"], "dependencies": ["res/common"], "published": true },
            { "name": "res/tank", "assets": ["Assets/Res/tank/*.prefab.json"] },
            { "name": "scenes/tank", "assets": ["Assets/Scenes/Tank.scene.json"], "dependencies": ["res/tank"], "published": true } ] }
        """;

    [Fact]
    public void BuiltContent_LoadsTextSyncAssetAsyncAndScene()
    {
        Content.Layout(Layout).Cipher()
            .Add("Assets/Res/lua/Launcher.bytes", "return { name = 'launcher' }")
            .Add("Assets/Res/lua/Game/Main.bytes", "print('main')")
            .Add("Assets/Res/common/strings.txt", "common")
            .Add("Assets/UI/Panel.bytes", new string('p', 50_000))
            .Add("Assets/Res/tank/Fish.prefab.json", """{ "objects": [ { "name": "Fish", "transform": { "scale": 2 } } ] }""")
            .Add("Assets/Scenes/Tank.scene.json", """
                { "objects": [ { "name": "Glass", "transform": { "position": [0, 1, 0] },
                                 "components": [ { "type": "Aquarium.Tests.Bundle.FishHolder", "fields": { "template": { "asset": "Assets/Res/tank/Fish.prefab.json" } } } ] } ] }
                """);
        Build();

        // What the game does at start: the manifest from the package, a manager and the resource access on it.
        BundleManifest manifest = new BundleManifestLoader().Load(Path.Combine(BundleUtils.GetStreamingDirectory(), BundleSetting.ManifestFilename))!;
        var resources = new AssetBundleResource(Manager(manifest), true);

        // A text asset, synchronously, once its bundle is loaded.
        var luapack = resources.LoadBundle(new[] { "res/luapack" });
        StepUntil(() => luapack.IsDone);
        Assert.Equal("return { name = 'launcher' }", resources.LoadText("Res/lua/Launcher.bytes"));
        byte[] encrypted = resources.LoadData("Res/lua/Game/Main.bytes")!;
        Assert.Equal("FD", Encoding.ASCII.GetString(encrypted, 0, 2));
        CipherSetting shipped = CipherSetting.Load(Path.Combine(Application.streamingAssetsPath, CipherSetting.FILE_NAME));
        Assert.Equal("print('main')", Encoding.UTF8.GetString(new AESCryptograph(shipped.Key, shipped.IV).Decrypt(encrypted[2..])));

        // An asset asynchronously, its bundle and that bundle's dependency loading on the way, with progress.
        var panel = resources.LoadAssetAsync<TextAsset>("UI/Panel.bytes");
        var progress = new List<float>();
        panel.AddProgressCallback(progress.Add);
        StepUntil(() => panel.IsDone);
        Assert.Null(panel.Exception);
        Assert.Equal(50_000, panel.Result.text.Length);
        Assert.Contains(progress, p => p > 0f && p < 1f);
        Assert.Equal(1f, progress[^1]);
        Assert.NotNull(resources.GetBundle("ui/main"));

        // A scene kept in a bundle, whose template reference is served by its dependency bundle.
        AssetResolver.Current = new BundleAssetResolver();
        var scene = resources.LoadSceneAsync("Scenes/Tank.scene.json", LoadSceneMode.Single);
        StepUntil(() => scene.IsDone);
        Assert.Null(scene.Exception);
        Assert.Equal("Tank", scene.Result.name);
        GameObject glass = Assert.Single(scene.Result.GetRootGameObjects());
        Assert.Equal("Glass", glass.name);
        Assert.Equal(1f, glass.transform.position.Y);
        Assert.Equal(SceneManager.GetActiveScene(), scene.Result);
        GameObject fish = glass.GetComponent<FishHolder>()!.template!;
        Assert.Equal("Fish", fish.name);
        Assert.Equal(2f, fish.transform.localScale.X);
    }
}

/// <summary>A component whose field the scene file sets to a template asset.</summary>
public sealed class FishHolder : Behaviour
{
    public GameObject? template;
}
