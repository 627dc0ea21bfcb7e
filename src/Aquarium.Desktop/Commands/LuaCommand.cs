using Aquarium.Engine;
using Aquarium.Lua.Tooling;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium lua [--frames N] [--content DIR] FILE [ARGS...]`: runs a Lua file headless in the game's Lua environment.</summary>
/// <remarks>
/// Modules come from the script's own folder and from the content folder (--content DIR, else
/// <see cref="Application.contentPath"/>: AQUARIUM_CONTENT_DIR or the "content" folder above the program). Exits 0 on a clean end, 1 on a Lua error (message and traceback on standard error), 2 on a
/// usage error. The work is <see cref="LuaScriptRunner"/>'s.
/// </remarks>
public static class LuaCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "lua";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        if (!LuaRunOptions.TryParse(args, out LuaRunOptions? options, out string error))
        {
            Console.Error.WriteLine($"{Name}: {error}");
            return 2;
        }
        return LuaScriptRunner.Run(options!, Console.Out, Console.Error);
    }
}
