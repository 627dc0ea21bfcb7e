using Aquarium.Desktop.Commands;
using Aquarium.Engine;
using QXFramework.LuaBridge;

namespace Aquarium.Desktop;

/// <summary>The `aquarium` command line: play by default, or one of the named subcommands.</summary>
/// <remarks>
/// The directory options (--package-dir, --data-dir, --cache-dir, --content-dir, --platform) are read
/// into <see cref="Application"/> before anything else, so every command sees the same directories; so is
/// --script-time-limit SECONDS, the longest a single call into a script may run (<see cref="LuaEnvManager.CallTimeLimit"/>).
/// </remarks>
public static class Program
{
    /// <summary>The subcommands by name; each takes the arguments after its name and returns the exit code.</summary>
    private static readonly Dictionary<string, Func<string[], int>> s_commands = new(StringComparer.Ordinal)
    {
        [BuildContentCommand.Name] = BuildContentCommand.Run,
        [ServeContentCommand.Name] = ServeContentCommand.Run,
        [LuaCommand.Name] = LuaCommand.Run,
        [LuaTestCommand.Name] = LuaTestCommand.Run,
        [KeygenCommand.Name] = KeygenCommand.Run,
    };

    public static int Main(string[] args)
    {
        BootTimeline.MarkMainEntered();
        string[] rest;
        try
        {
            rest = Application.Configure(TakeScriptTimeLimit(args));
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine($"aquarium: {exception.Message}");
            return 2;
        }

        if (rest.Length > 0 && !rest[0].StartsWith('-'))
        {
            if (s_commands.TryGetValue(rest[0], out Func<string[], int>? command))
                return command(rest[1..]);
            Console.Error.WriteLine($"aquarium: unknown command '{rest[0]}'. Commands: {string.Join(", ", s_commands.Keys)}; with none, aquarium plays.");
            return 2;
        }
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            Console.WriteLine(PlayOptions.Usage);
            return 0;
        }
        if (BootCommand.Handles(rest))
            return BootCommand.Run(rest);
        if (!PlayOptions.TryParse(rest, out PlayOptions options, out string error))
        {
            Console.Error.WriteLine($"aquarium: {error}");
            Console.Error.WriteLine(PlayOptions.Usage);
            return 2;
        }
        return PlayCommand.Run(options);
    }

    /// <summary>The option that sets how long a single call into a script may run, in seconds; 0 turns the guard off.</summary>
    public const string ScriptTimeLimitOption = "--script-time-limit";

    /// <summary>Reads --script-time-limit SECONDS (or --script-time-limit=SECONDS) into <see cref="LuaEnvManager.CallTimeLimit"/> and returns the other arguments.</summary>
    /// <exception cref="ArgumentException">The value is missing or not a number of seconds.</exception>
    internal static string[] TakeScriptTimeLimit(string[] args)
    {
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            bool joined = arg.StartsWith(ScriptTimeLimitOption + "=", StringComparison.Ordinal);
            if (arg != ScriptTimeLimitOption && !joined)
            {
                rest.Add(arg);
                continue;
            }
            string? value = joined ? arg[(ScriptTimeLimitOption.Length + 1)..] : i + 1 < args.Length ? args[++i] : null;
            LuaEnvManager.CallTimeLimit = LuaEnvManager.ReadTimeLimit(value)
                ?? throw new ArgumentException($"{ScriptTimeLimitOption} takes a number of seconds (0 turns the limit off), not '{value}'.");
        }
        return rest.ToArray();
    }
}
