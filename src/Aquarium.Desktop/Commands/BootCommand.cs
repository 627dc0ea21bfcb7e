using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.Encryption;
using QXFramework.Execute;
using QXFramework.Game;
using QXFramework.Utilities;

namespace Aquarium.Desktop.Commands;

/// <summary>Plays the game: boots from the first scene "Boot" through the bundles, optionally after a content update.</summary>
/// <remarks>
/// <para>`aquarium [--update] [--host URL] [play options]` without --scene or --cubes. Before the first scene
/// the main-thread executor is made, archives become readable, assets resolve from the loaded bundles (with the
/// mesh, material and audio readers), and the content settings take --host. The boot scene's
/// <see cref="GameStart"/> then builds the resources on the manifest (the writable store's, else the
/// package's), loads the scripts and starts the main script, which loads the tank scene from its bundle.</para>
/// <para>--update runs the update sequence first: the manifest and missing bundles come from the content
/// server (host + "0.1/"), with the download shown on the loading screen and in the console. Headless, an
/// update without --frames ends once it has. Exit codes: 0 done, 1 the boot could not start the scripts
/// (or no display), 2 a usage error, 3 the update failed (the version in force stays).</para>
/// </remarks>
public static class BootCommand
{
    /// <summary>The first scene's name (content/Assets/Scenes/Boot.scene.json, copied into the package by the content build).</summary>
    public const string BootScene = "Boot";

    /// <summary>Whether the arguments ask to play the game, not a named scene or a drawing test.</summary>
    public static bool Handles(IReadOnlyList<string> args) => !args.Contains("--scene") && !args.Contains("--cubes");

    /// <summary>Reads the boot options, applies them, and plays the boot scene; returns the exit code.</summary>
    internal static int Run(string[] args)
    {
        if (!TryTakeOptions(args, out List<string> rest, out bool update, out string? host, out string error)
            || !PlayOptions.TryParse(rest, out PlayOptions options, out error))
        {
            Console.Error.WriteLine($"aquarium: {error}");
            Console.Error.WriteLine(PlayOptions.Usage);
            return 2;
        }
        // The boot scene is the loading screen; while it waits on local loads only, its frames go uncapped.
        options = options with { scene = BootScene, loadingScene = update ? null : BootScene };
        if (host != null)
            BundleSetting.Host = host;
        GameStart.UpdateOnStart = update;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = new ConsoleBootReport(Console.Out, redraw: !Console.IsOutputRedirected, () => clock.Elapsed.TotalSeconds);
        GameStart.Observer = report;

        if (options.headless)
            return RunHeadless(options, update, report);
        if (!DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine(PlayCommand.NoDisplayMessage);
            return 1;
        }
        WarmUpJsonReaders();
        using var window = new DesktopWindow(options);
        return report.ExitCode(window.Run(() => SetUp(options)));
    }

    /// <summary>Runs the boot's JSON readers once on the thread pool while the window opens.</summary>
    /// <remarks>
    /// The first use of a record type builds the JSON serializer's metadata for it (reflection, and the JIT
    /// for the serializer's generic code); done here on another core, the boot scene's set-up finds it cached
    /// (the serializer's caches are thread-safe). The readers are pure functions of their text, and the results
    /// are dropped: a failure here is the real read's to report, on the main thread, so it is ignored.
    /// </remarks>
    private static void WarmUpJsonReaders() => Task.Run(() =>
    {
        try
        {
            AppConfig.LoadBuiltIn();
            BundleManifest.ParseJson("{}");
            CipherSetting.Parse("{}");
        }
        catch (Exception)
        {
        }
    });

    /// <summary>Takes --update and --host URL out of the arguments; false with a message when the host is not an http address.</summary>
    internal static bool TryTakeOptions(IReadOnlyList<string> args, out List<string> rest, out bool update, out string? host, out string error)
    {
        rest = new List<string>();
        update = false;
        host = null;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--update")
                update = true;
            else if (args[i] == "--host")
            {
                if (i + 1 >= args.Count || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out Uri? uri) || !BundleUtils.IsRemoteUri(uri))
                {
                    error = "--host needs the content server's http or https address, for example --host http://127.0.0.1:8080/.";
                    return false;
                }
                string text = args[++i];
                host = text.EndsWith('/') ? text : text + "/";
            }
            else
                rest.Add(args[i]);
        }
        return true;
    }

    /// <summary>Prepares the world for a boot from bundles and loads the boot scene; runs on the loop's thread.</summary>
    /// <remarks>The boot scene and the shaders are the package directory's (the content build copies them there), so
    /// the program runs wherever its folder is copied.</remarks>
    internal static bool SetUp(PlayOptions options)
    {
        Executors.Create(true, true);
        FileUtil.Register(new DotZipReader());
        AssetReaders.AddReader(new MeshAssetReader());
        AssetReaders.AddReader(new MaterialAssetReader());
        AssetReaders.AddReader(new AudioClipAssetReader());
        AssetResolver.Current = new BundleAssetResolver();
        return PlayCommand.SetUpScene(options, Application.streamingAssetsPath);
    }

    // Runs --frames N frames, or without it until quit; a failed update or boot ends the run at once, and an
    // update without --frames ends once it has.
    private static int RunHeadless(PlayOptions options, bool update, ConsoleBootReport report)
    {
        const double frameSeconds = 1.0 / 60.0;
        var loop = new EngineLoop(new StopwatchClock());
        if (!SetUp(options))
            return 1;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Application.Quit(); };
        for (int frame = 1; !loop.IsQuitRequested && (options.frames == 0 || frame <= options.frames); frame++)
        {
            loop.Step(frameSeconds);
            // Only the update was asked for: the boot it starts afterwards is no part of the outcome.
            if (update && options.frames == 0 && report.UpdateEnded)
                return report.UpdateFailed ? ConsoleBootReport.UpdateFailedExitCode : 0;
            if (report.UpdateFailed || report.BootFailed)
                break;
            // Downloads and file reads run on other threads: give them real time between frames.
            Thread.Sleep(TimeSpan.FromSeconds(frameSeconds));
        }
        return report.ExitCode(0);
    }
}
