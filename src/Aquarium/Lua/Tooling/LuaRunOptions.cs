using System.Globalization;

namespace Aquarium.Lua.Tooling;

/// <summary>The command line of `aquarium lua`: <c>[--frames N] [--content DIR] FILE [ARGS...]</c>.</summary>
/// <remarks>Options come before FILE; everything after FILE belongs to the script, options included.</remarks>
public sealed class LuaRunOptions
{
    /// <summary>The most frames stepped while routines run, unless <c>--frames</c> says otherwise (a minute of game time).</summary>
    public const int DefaultMaxFrames = 3600;

    /// <summary>The usage line printed with a command-line mistake.</summary>
    public const string Usage = "Usage: aquarium lua [--frames N] [--content DIR] FILE [ARGS...]";

    /// <summary>The Lua file to run.</summary>
    public required string ScriptPath { get; init; }

    /// <summary>The script's arguments, <c>arg[1]</c> onwards.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The most frames stepped after the file has run while routines still run.</summary>
    public int MaxFrames { get; init; } = DefaultMaxFrames;

    /// <summary>The content folder of the game's modules, or null for the application's (<see cref="Aquarium.Engine.Application.contentPath"/>).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Reads the options; false with <paramref name="error"/> set when they are incomplete or wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LuaRunOptions? options, out string error)
    {
        options = null;
        int maxFrames = DefaultMaxFrames;
        string? contentDirectory = null;
        int i = 0;
        for (; i < args.Count && args[i].StartsWith("--", StringComparison.Ordinal); i++)
        {
            string option = args[i];
            if ((option != "--frames" && option != "--content") || i + 1 >= args.Count)
            {
                error = $"unknown or incomplete option '{option}'. {Usage}";
                return false;
            }
            string value = args[++i];
            if (option == "--content")
            {
                contentDirectory = value;
            }
            else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out maxFrames))
            {
                error = $"--frames takes a whole number of frames, not '{value}'. {Usage}";
                return false;
            }
        }
        if (i >= args.Count)
        {
            error = $"no Lua file given. {Usage}";
            return false;
        }
        options = new LuaRunOptions
        {
            ScriptPath = args[i],
            Arguments = args.Skip(i + 1).ToArray(),
            MaxFrames = maxFrames,
            ContentDirectory = contentDirectory,
        };
        error = "";
        return true;
    }
}
