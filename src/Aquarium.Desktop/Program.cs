using Aquarium.Desktop.Commands;

namespace Aquarium.Desktop;

/// <summary>The `aquarium` command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BuildContentCommand.Name)
            return BuildContentCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == LuaCommand.Name)
            return LuaCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == LuaTestCommand.Name)
            return LuaTestCommand.Run(args[1..]);
        Console.WriteLine("aquarium: the aquarium game runtime.");
        return 0;
    }
}
