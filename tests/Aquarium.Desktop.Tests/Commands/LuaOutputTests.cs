namespace Aquarium.Desktop.Tests.Commands;

/// <summary>What `aquarium lua` writes to standard output, read as a pipe reads it.</summary>
public sealed class LuaOutputTests
{
    [Fact]
    public void PrintAndIoWrite_Mixed_ReachStandardOutputInTheScriptsOrder()
    {
        ChildRun run = AquariumProcess.RunLua("""
            io.write("line 1\n")
            print("line 2")
            io.stdout:write("line 3\n")
            print("line 4")
            io.write("line 5\n")
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] lines = run.Output.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.StartsWith("line ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["line 1", "line 2", "line 3", "line 4", "line 5"], lines);
    }
}
