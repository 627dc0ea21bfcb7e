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

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        if (!LuaTestOptions.TryParse(args, out LuaTestOptions? options, out string error))
        {
            Console.Error.WriteLine($"{Name}: {error}");
            return 2;
        }
        string content = options!.ContentDirectory ?? Application.contentPath;
        // Relative to the working folder, so failure lines name files the way the user would type them.
        string folder = options.TestDirectory
            ?? Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(content, LuaTestRunner.DefaultFolder));
        // Failure lines and the summary are the output; the framework's info lines (a line per loaded module) would bury them.
        LogManager.DefaultFactory.Level = LogLevel.WARN;
        try
        {
            LuaTestSummary summary = LuaTestRunner.Run(folder, content, options.MaxFrames, Console.Out);
            return summary.Failed > 0 ? 1 : 0;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }
}
