using Aquarium.Lua.Tooling;

namespace Aquarium.Tests.Lua.Tooling;

public class LuaTestRunnerTests
{
    private static (LuaTestSummary Summary, string[] Lines) RunFixtureTests(int maxFrames = 60)
    {
        var output = new StringWriter();
        LuaTestSummary summary = LuaTestRunner.Run(ToolingFixtures.Tests, ToolingFixtures.Content, maxFrames, output);
        return (summary, output.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Run_FixtureFolder_CountsEveryTestOneLinePerFailureAndEndsWithSummary()
    {
        (LuaTestSummary summary, string[] lines) = RunFixtureTests();

        // Passing: test_pass.lua's three, test_fail.lua's right sum, the fresh-environment check.
        // Failing: the wrong sum, the routine error, the endless routine, the missing module, the file with a syntax error.
        Assert.Equal(new LuaTestSummary(5, 5), summary);
        Assert.Equal("5 passed, 5 failed", lines[^1]);
        Assert.All(lines[..^1], line => Assert.StartsWith("FAIL ", line));
        Assert.Equal(5, lines.Length - 1);
    }

    [Fact]
    public void Run_FailingAssertion_PrintsFileTestAndExpectedAndActual()
    {
        (_, string[] lines) = RunFixtureTests();

        string file = ToolingFixtures.Tests.Replace('\\', '/') + "/test_fail.lua";
        // Lua shortens long chunk names in messages, so only the end of the position is certain.
        Assert.Single(lines, line => line.StartsWith($"FAIL {file} test_wrong_sum: ", StringComparison.Ordinal)
                                     && line.EndsWith("test_fail.lua:2: expected 4, got 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_SyntaxError_IsOneFailureOfTheFileAndOtherFilesStillRun()
    {
        (_, string[] lines) = RunFixtureTests();

        string file = ToolingFixtures.Tests.Replace('\\', '/') + "/sub/test_syntax.lua";
        string failure = Assert.Single(lines, line => line.StartsWith($"FAIL {file} {LuaTestRunner.LoadTestName}: ", StringComparison.Ordinal));
        Assert.Contains("test_syntax.lua:3:", failure);
        Assert.DoesNotContain(lines, line => line.Contains("test_fresh_environment.lua"));
    }

    [Fact]
    public void Run_Routines_ErrorOrEndlessRoutineFailsItsTest()
    {
        (_, string[] lines) = RunFixtureTests(maxFrames: 30);

        Assert.Single(lines, line => line.Contains(" test_routine_error: ") && line.EndsWith("test_fail.lua:12: routine broke"));
        Assert.Single(lines, line => line.Contains(" test_endless_routine: 1 routine(s) still running after 30 frames"));
    }

    [Fact]
    public void Run_MissingFolder_Throws()
    {
        string missing = Path.Combine(ToolingFixtures.Folder, "no such folder");

        Assert.Throws<DirectoryNotFoundException>(() => LuaTestRunner.Run(missing, ToolingFixtures.Content, 60, TextWriter.Null));
    }

    [Fact]
    public void FindTestFiles_Folder_FindsOnlyTestFilesInSubfoldersInPathOrder()
    {
        IReadOnlyList<string> files = LuaTestRunner.FindTestFiles(ToolingFixtures.Tests);

        string folder = ToolingFixtures.Tests.Replace('\\', '/');
        Assert.Equal(
            [folder + "/sub/test_fresh_environment.lua", folder + "/sub/test_syntax.lua", folder + "/test_fail.lua", folder + "/test_pass.lua"],
            files);
    }
}
