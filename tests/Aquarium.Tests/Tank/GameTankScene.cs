using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Aquarium.Engine;
using Aquarium.Lua.Tooling;
using Game;
using QXFramework.LuaBridge;
using QXROV;

namespace Aquarium.Tests.Tank;

/// <summary>The game's own tank scene (content/Assets/Res/tank/Tank.scene.json), loaded headless on a fresh loop with its scripts.</summary>
/// <remarks>
/// The scene's look (fog, ambient light, the light under water) is set by components of the desktop program
/// and drawing, so the "Look" object is left out; the rest loads as it is, its Lua behaviours from the
/// content folder. The fish count and the random seed are the test's. Disposing lets go of the Lua environment.
/// </remarks>
internal sealed class GameTankScene : IDisposable
{
    public static readonly string GameContent = FindGameContent();

    public readonly EngineLoop Loop = new();
    private readonly string _sceneFolder = Directory.CreateTempSubdirectory("tank-scene").FullName;

    public GameTankScene(int fishCount, int seed = 1)
    {
        string scene = File.ReadAllText(Path.Combine(GameContent, "Assets", "Res", "tank", "Tank.scene.json"));
        scene = Regex.Replace(scene, @"\{ ""name"": ""Look"",.*?\] \},", "", RegexOptions.Singleline);
        File.WriteAllText(Path.Combine(_sceneFolder, "Tank.scene.json"), scene);
        // The simulator is the process's one: agents of earlier worlds would crowd this tank.
        RVOSimulator.Instance.Clear();
        Aquarium.Engine.Random.InitState(seed);
        Screen.SetSize(1280, 720);
        Shader.searchDirectory = Path.Combine(GameContent, "Shaders");
        var resolver = new ContentFolderAssetResolver(GameContent);
        resolver.AddReader(new MeshAssetReader());
        resolver.AddReader(new MaterialAssetReader());
        resolver.AddReader(new AudioClipAssetReader());
        AssetResolver.Current = resolver;
        LuaEnvManager.Dispose();
        GameScriptSetup.Apply(LuaEnvManager.LuaEnv, GameContent, null);
        SceneManager.AddSceneSource(new ContentFolderSceneSource(_sceneFolder));
        TankPopulation.fishCountOverride = fishCount;
        SceneManager.LoadScene("Tank");
    }

    /// <summary>The tank's world.</summary>
    public GameMainManager Tank => EngineObject.FindObjectsOfType<GameMainManager>().Single();

    /// <summary>The scene object of that name.</summary>
    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"The tank scene has no object \"{name}\".");

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames, double dt = 0.05)
    {
        for (int i = 0; i < frames; i++)
            Loop.Step(dt);
    }

    public void Dispose()
    {
        TankPopulation.fishCountOverride = null;
        LuaEnvManager.Dispose();
        Directory.Delete(_sceneFolder, recursive: true);
    }

    private static string FindGameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
