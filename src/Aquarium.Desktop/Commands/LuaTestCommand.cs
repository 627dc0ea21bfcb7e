using Aquarium.Engine;
using Aquarium.Lua.Tooling;
using QXFramework.Log;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium lua-test [--frames N] [--content DIR] [DIR]`: runs the Lua test files below DIR.</summary>
/// <remarks>
/// DIR defaults to the content folder's "tests/lua" (the content folder is --content DIR, else
/// <see cref="Application.contentPath"/>). Prints a line per failure and "N passed, N failed"; exits 0 when
/// nothing failed, 1 when a test failed or the folder is missing, 2 on a usage error. The work is
/// <see cref="LuaTestRunner"/>'s.
/// </remarks>
public static class LuaTestCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "lua-test";

    private const string Usage = "Usage: aquarium lua-test [--frames N] [--content DIR] [DIR]";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        string? content = null;
        string? folder = null;
        int maxFrames = LuaRunOptions.DefaultMaxFrames;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            bool hasValue = i + 1 < args.Length;
            if (option == "--content" && hasValue)
            {
                content = args[++i];
            }
            else if (option == "--frames" && hasValue && int.TryParse(args[i + 1], out maxFrames) && maxFrames >= 0)
            {
                i++;
            }
            else if (!option.StartsWith("--", StringComparison.Ordinal) && folder == null)
            {
                folder = option;
            }
            else
            {
                Console.Error.WriteLine($"{Name}: unknown or incomplete option '{option}'. {Usage}");
                return 2;
            }
        }
        content ??= Application.contentPath;
        // Failure lines and the summary are the output; the framework's info lines (a line per loaded module) would bury them.
        LogManager.DefaultFactory.Level = LogLevel.WARN;
        folder ??= Path.Combine(content, LuaTestRunner.DefaultFolder);

        try
        {
            LuaTestSummary summary = LuaTestRunner.Run(folder, content, maxFrames, Console.Out);
            return summary.Failed > 0 ? 1 : 0;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }
}
