using System.Globalization;

namespace Aquarium.Lua.Tooling;

/// <summary>The command line of `aquarium lua-test`: <c>[--frames N] [--content DIR] [DIR]</c>.</summary>
public sealed class LuaTestOptions
{
    /// <summary>The usage line printed with a command-line mistake.</summary>
    public const string Usage = "Usage: aquarium lua-test [--frames N] [--content DIR] [DIR]";

    /// <summary>The folder searched for test files, or null for the content folder's <see cref="LuaTestRunner.DefaultFolder"/>.</summary>
    public string? TestDirectory { get; init; }

    /// <summary>The content folder of the game's modules, or null for the application's (<see cref="Aquarium.Engine.Application.contentPath"/>).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The most frames stepped after a test while its routines run.</summary>
    public int MaxFrames { get; init; } = LuaRunOptions.DefaultMaxFrames;

    /// <summary>Reads the options; false with <paramref name="error"/> set when they are incomplete or wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LuaTestOptions? options, out string error)
    {
        options = null;
        string? content = null;
        string? folder = null;
        int maxFrames = LuaRunOptions.DefaultMaxFrames;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            bool hasValue = i + 1 < args.Count;
            if (option == "--content" && hasValue)
            {
                content = args[++i];
            }
            else if (option == "--frames" && hasValue)
            {
                string value = args[++i];
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out maxFrames))
                {
                    error = $"--frames takes a whole number of frames, not '{value}'. {Usage}";
                    return false;
                }
            }
            else if (!option.StartsWith("--", StringComparison.Ordinal) && folder == null)
            {
                folder = option;
            }
            else
            {
                error = $"unknown, incomplete or repeated argument '{option}'. {Usage}";
                return false;
            }
        }
        options = new LuaTestOptions { TestDirectory = folder, ContentDirectory = content, MaxFrames = maxFrames };
        error = "";
        return true;
    }
}
