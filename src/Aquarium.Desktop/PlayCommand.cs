using System.Diagnostics;
using Aquarium.Desktop.Demo;
using Aquarium.Desktop.Rendering;
using Aquarium.Engine;
using Aquarium.Lua.Tooling;
using QXFramework.LuaBridge;

namespace Aquarium.Desktop;

/// <summary>The default command: set up the scene and run the loop, in a window or headless.</summary>
internal static class PlayCommand
{
    /// <summary>The message printed when a window is asked for without a display.</summary>
    public const string NoDisplayMessage =
        "aquarium: no display: DISPLAY is not set, so no window can open. Run inside a desktop session or under Xvfb (for example `xvfb-run aquarium`), or pass --headless.";

    /// <summary>Runs the options; returns the process exit code.</summary>
    public static int Run(PlayOptions options)
    {
        if (options.headless)
            return RunHeadless(options);
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        using var window = new DesktopWindow(options);
        return window.Run(() => SetUpScene(options));
    }

    /// <summary>Builds what the options ask to play straight from the content folder (--content-dir). False (with a message) when the scene cannot be set up.</summary>
    /// <remarks>
    /// Assets resolve from the content folder; meshes (.obj), materials (.mat.json), images (.png, .jpg) and
    /// audio (.wav, .ogg) are readable there besides templates, and the scene's Lua behaviours require their
    /// modules from its "Assets/Res/lua/". A scene is a file on disk, or a scene name or asset path found in
    /// the content folder.
    /// </remarks>
    internal static bool SetUpScene(PlayOptions options) => SetUpScene(options, Application.contentPath);

    /// <summary>Builds what the options ask to play, with the shaders and scene files of <paramref name="folder"/>:
    /// the content folder in development, the package directory in the shipped game.</summary>
    internal static bool SetUpScene(PlayOptions options, string folder)
    {
        // The tank's launch parameters and start count, as a phone's launch intent would give them.
        Game.DevConfig.launchDebugVar = options.debugVar;
        Game.TankPopulation.fishCountOverride = options.fish;
        if (options.shot != null)
            TankShot.Begin(options.shot);
        Shader.searchDirectory = Path.Combine(folder, "Shaders");
        if (AssetResolver.Current is ContentFolderAssetResolver content)
        {
            content.AddReader(new MeshAssetReader());
            content.AddReader(new MaterialAssetReader());
            content.AddReader(new AudioClipAssetReader());
            content.AddReader(new ImageAssetReader());
            // A scene played straight from the content folder runs its Lua behaviours from there as well.
            GameScriptSetup.Apply(LuaEnvManager.LuaEnv, folder, null);
        }
        if (options.cubes > 0)
        {
            CubeField.Build(options.cubes);
            return true;
        }
        SceneManager.AddSceneSource(new ContentFolderSceneSource(folder));
        string scene = options.scene;
        if (File.Exists(scene))
        {
            string file = Path.GetFullPath(scene);
            SceneManager.AddSceneSource(new ContentFolderSceneSource(Path.GetDirectoryName(file)!));
            scene = Path.GetFileName(file);
        }
        try
        {
            SceneManager.LoadScene(scene);
            return true;
        }
        catch (Exception exception) when (exception is ArgumentException or SceneFileException)
        {
            Console.Error.WriteLine($"aquarium: cannot play the scene '{options.scene}': {exception.Message}");
            return false;
        }
    }

    private static int RunHeadless(PlayOptions options)
    {
        var loop = new EngineLoop(new StopwatchClock());
        if (!SetUpScene(options))
            return 1;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Application.Quit(); };
        const double frameSeconds = 1.0 / 60.0;
        var pace = Stopwatch.StartNew();
        for (int frame = 1; !loop.IsQuitRequested && (options.frames == 0 || frame <= options.frames); frame++)
        {
            if (options.frames > 0 || options.measure)
                loop.Step(frameSeconds);
            else
            {
                loop.StepFromClock();
                double wait = frame * frameSeconds - pace.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        Application.Quit();
        return 0;
    }
}
