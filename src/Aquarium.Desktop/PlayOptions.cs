using System.Globalization;

namespace Aquarium.Desktop;

/// <summary>The options of the default command, play: what to show, how long, and whether to open a window.</summary>
internal sealed record PlayOptions
{
    /// <summary>The demo scene's name (content/Demo/Demo.scene.json).</summary>
    public const string DemoScene = "Demo";

    /// <summary>The fish tank's scene name (content/Assets/Res/tank/Tank.scene.json), played by default.</summary>
    public const string TankScene = "Tank";

    /// <summary>A scene file, or a scene name or asset path in the content folder.</summary>
    public string scene { get; init; } = TankScene;

    /// <summary>The launch parameters as the launch intent's "debug_var" would carry them (a LaunchParm JSON object), or null.</summary>
    public string? debugVar { get; init; }

    /// <summary>How many fish a tank scene's school starts with instead of its own count, or null; the scene's own fish (the shark, the dead fish) come besides.</summary>
    public int? fish { get; init; }

    /// <summary>The tank shot to set up (<see cref="TankShot.Names"/>), or null for none.</summary>
    public string? shot { get; init; }

    /// <summary>Where to save a screenshot of frame <see cref="frames"/>, or null.</summary>
    public string? screenshotPath { get; init; }

    /// <summary>How many frames to run before exiting; 0 runs until the window closes.</summary>
    public int frames { get; init; }

    /// <summary>Run the loop without a window, sound or drawing.</summary>
    public bool headless { get; init; }

    /// <summary>Run as fast as possible and print the median frame time at exit.</summary>
    public bool measure { get; init; }

    /// <summary>Measure as <see cref="measure"/> does, and finish every draw on its own to print each pass's time per frame.</summary>
    public bool measurePasses { get; init; }

    /// <summary>Print the start-up timeline (process start to the first frame of the scene the boot loads) and exit.</summary>
    public bool measureBoot { get; init; }

    /// <summary>A scene that only shows loading progress, drawn without the frame-rate cap while it is the active scene; null for none.</summary>
    /// <remarks>Loads advance a step per frame, so a capped loading screen spends most of its time waiting for the next frame.</remarks>
    public string? loadingScene { get; init; }

    /// <summary>Instead of the demo, draw this many instanced cubes (a drawing load test); 0 for none.</summary>
    public int cubes { get; init; }

    /// <summary>The usage text printed for --help and bad options.</summary>
    public const string Usage = """
        usage: aquarium [options]                       boot the game from its bundles and play (a 1280x720 window)
               aquarium build-content [--content DIR] [--out DIR] [--signing-key FILE]
                                                        build content/ into a package: bundles, manifest.dat (signed
                                                        with FILE), settings, boot scene and shaders
               aquarium serve-content DIR [--port N]    serve a built content folder over HTTP on 127.0.0.1
               aquarium keygen [--out DIR]              make the key pair that signs manifests
               aquarium lua [--frames N] [--content DIR] FILE [ARGS...]
                                                        run a Lua file headless in the game's Lua environment
                                                        (what follows FILE is the script's)
               aquarium lua-test [--frames N] [--content DIR] [DIR]
                                                        run the test_*.lua files below DIR (default content/tests/lua)
          --update             bring the content up to date from the content server first
          --host URL           the content server (default from the built-in settings, http://127.0.0.1:8080/)
          --scene FILE|NAME    play one scene straight from content/ instead of booting (Tank, or Demo:
                               the renderer demo)
          --debug-var JSON     launch parameters, e.g. '{"isDebugPkg":true}' shows the frame time
          --fish N             start a tank scene with N fish of its kinds (the shark and
                               the dead fish swim besides)
          --shot NAME          set the tank up for a screenshot: rest, feed, scare, below, closeup,
                               list or drops
          --screenshot FILE    save frame N (see --frames) as a PNG and exit
          --frames N           run N frames, then exit
          --headless           run the loop without a window
          --measure            run uncapped and print the median frame time
          --measure-passes     as --measure, and print each drawing pass's time per frame (every draw
                               finished on its own, so the frame is slower than it would be)
          --measure-boot       print the start-up timeline up to the loaded scene's first frame, then exit
          --cubes N            draw N instanced cubes instead of the demo
          --package-dir DIR, --data-dir DIR, --cache-dir DIR, --content-dir DIR
          --script-time-limit SECONDS   end a call into a script that runs longer (default 5; 0: no limit)
        Escape closes the window, also while a script runs.
        """;

    /// <summary>Reads the options; false with a message when one is unknown or lacks its value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayOptions options, out string error)
    {
        options = new PlayOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { headless = true };
                    continue;
                case "--measure":
                    options = options with { measure = true };
                    continue;
                case "--measure-passes":
                    options = options with { measure = true, measurePasses = true };
                    continue;
                case "--measure-boot":
                    options = options with { measureBoot = true };
                    continue;
                case "--scene" or "--screenshot" or "--frames" or "--cubes" or "--debug-var" or "--fish" or "--shot":
                    if (i + 1 >= args.Count)
                    {
                        error = $"{arg} needs a value after it.";
                        return false;
                    }
                    string value = args[++i];
                    switch (arg)
                    {
                        case "--scene": options = options with { scene = value }; break;
                        case "--screenshot": options = options with { screenshotPath = value }; break;
                        case "--debug-var": options = options with { debugVar = value }; break;
                        case "--shot":
                            if (!TankShot.Names.Contains(value))
                            {
                                error = $"--shot takes one of {string.Join(", ", TankShot.Names)}, not '{value}'.";
                                return false;
                            }
                            options = options with { shot = value };
                            break;
                        case "--frames" or "--cubes" or "--fish":
                            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0)
                            {
                                error = $"{arg} needs a whole number of at least 0, not '{value}'.";
                                return false;
                            }
                            options = arg switch
                            {
                                "--frames" => options with { frames = count },
                                "--cubes" => options with { cubes = count },
                                _ => options with { fish = count },
                            };
                            break;
                    }
                    continue;
                default:
                    error = $"unknown option '{arg}'.";
                    return false;
            }
        }
        if (options.screenshotPath != null && options.frames == 0)
            options = options with { frames = 1 };
        if (options.screenshotPath != null && options.headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return false;
        }
        return true;
    }
}
