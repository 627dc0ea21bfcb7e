using System.Runtime.CompilerServices;

namespace Aquarium.Tests.Lua.Tooling;

/// <summary>Paths of the fixture scripts, found beside this source file so they need no copying into the build output.</summary>
internal static class ToolingFixtures
{
    public static string Folder { get; } = Path.Combine(SourceFolder(), "Fixtures");

    /// <summary>The scripts that `aquarium lua` runs.</summary>
    public static string Run(string file) => Path.Combine(Folder, "run", file);

    /// <summary>The folder of test files that `aquarium lua-test` runs.</summary>
    public static string Tests => Path.Combine(Folder, "tests");

    /// <summary>A small content folder with one game module, Game.Greeter.</summary>
    public static string Content => Path.Combine(Folder, "content");

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
