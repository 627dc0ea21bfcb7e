using Aquarium.Engine;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Bundle;

public sealed class SceneLoadTests : BundleWorld
{
    private readonly AssetBundleResource resources;

    public SceneLoadTests()
    {
        Content.Layout("""{ "bundles": [ { "name": "scenes/tank", "assets": ["Assets/Scenes/*.scene.json"], "published": true } ] }""")
            .Add("Assets/Scenes/Tank.scene.json", """{ "objects": [ { "name": "Glass" }, { "name": "Fish" } ] }""")
            .Add("Assets/Scenes/Broken.scene.json", """{ "objects": [ { "name": "Glass", "components": [ { "type": "NoSuchComponent" } ] } ] }""")
            .Add("Assets/Scenes/Garbled.scene.json", "{ objects: [");
        resources = new AssetBundleResource(Manager(Build()), true);
    }

    [Fact]
    public void LoadSceneAsync_ActivationHeld_WaitsAtBundleShareAndNinetyPercentUntilAllowed()
    {
        var result = (LoadSceneProgressResult<float, Scene>)resources.LoadSceneAsync("Scenes/Tank.scene.json", LoadSceneMode.Single);
        result.AllowSceneActivation = false;

        // Long enough for the bundle and the scene to be read; the load must still be holding.
        StepUntil(() => result.Progress >= 0.98f - 1e-4f);
        for (int i = 0; i < 30; i++)
            Step();
        Assert.False(result.IsDone);
        Assert.Equal(0.8f + 0.2f * 0.9f, result.Progress, 4);
        Assert.False(SceneManager.GetSceneByName("Tank").IsValid());

        result.AllowSceneActivation = true;
        StepUntil(() => result.IsDone);

        Assert.Null(result.Exception);
        Assert.Equal(1f, result.Progress);
        Assert.Equal("Tank", result.Result.name);
        Assert.True(result.Result.IsValid());
        Assert.Equal(new[] { "Glass", "Fish" }, result.Result.GetRootGameObjects().Select(g => g.name));
    }

    [Theory]
    [InlineData("Scenes/None.scene.json", "Parses the path info 'Scenes/None.scene.json' failure.")]
    [InlineData("", "The path is null or empty!")]
    public void LoadSceneAsync_UnmappedOrEmpty_Fails(string path, string message)
    {
        using var log = new Support.ConsoleLogCapture();

        ProgressResult<float, Scene> result = resources.LoadSceneAsync(path, LoadSceneMode.Single);
        StepUntil(() => result.IsDone);

        Assert.StartsWith(message, result.Exception!.Message);
    }

    [Theory]
    [InlineData("Scenes/Broken.scene.json")]
    [InlineData("Scenes/Garbled.scene.json")]
    public void LoadSceneAsync_SceneFileDoesNotBuild_FailsInsteadOfStayingPending(string path)
    {
        using var log = new Support.ConsoleLogCapture();

        ProgressResult<float, Scene> result = resources.LoadSceneAsync(path, LoadSceneMode.Single);
        StepUntil(() => result.IsDone, maxFrames: 500);

        Assert.NotNull(result.Exception);
    }
}
