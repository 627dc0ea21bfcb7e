using System.Diagnostics;

namespace Aquarium.Desktop.Tests.Commands;

/// <summary>
/// Hostile patterns through `aquarium lua`, each in its own process so a crash fails the test instead of ending
/// the run: every one must end as a Lua error with a message and exit code 1, never a signal.
/// </summary>
public sealed class LpegCrashTests
{
    [Theory]
    // A grammar table nested 1,000 deep: the rule is a table, not a pattern.
    [InlineData("local g = {} local t = g for i = 1, 1000 do t[1] = {} t = t[1] end t[1] = 'a' lpeg.P(g)", "is not a pattern")]
    // A grammar whose initial rule is the table itself, and one whose rule calls itself straight away.
    [InlineData("local g = {} g[1] = g lpeg.P(g)", "is not a pattern")]
    [InlineData("local g = {} g[1] = lpeg.V(1) lpeg.P(g)", "may be left recursive")]
    // Grammars nested in grammars 100,000 deep, and choices inside sequences nested as deep.
    [InlineData("local p = lpeg.P'a' for i = 1, 100000 do p = lpeg.P{ p } end lpeg.match(p, 'a')", "")]
    [InlineData("local p = lpeg.P'x' for i = 1, 100000 do p = lpeg.P'a' * (p + 'b') end lpeg.match(p, 'ax')", "")]
    // Captures nested 100,000 deep in the subject, and a million values for the Lua stack.
    [InlineData("local p = lpeg.P{ lpeg.Ct('(' * lpeg.V(1)^-1 * ')') } lpeg.setmaxstack(1000000) lpeg.match(p, ('('):rep(100000) .. (')'):rep(100000))", "")]
    [InlineData("lpeg.match(lpeg.C(1)^0, ('a'):rep(2000000))", "too many captures")]
    public void HostilePattern_EndsAsALuaError(string script, string expected)
    {
        string folder = Directory.CreateTempSubdirectory("aquarium-lpeg-").FullName;
        try
        {
            string file = Path.Combine(folder, "hostile.lua");
            File.WriteAllText(file, "local lpeg = require 'lpeg'\n" + script + "\nerror('survived without an error')\n");
            (int code, string output) = RunLua(file);
            Assert.True(code == 1, $"exit code {code}, output:\n{output}");
            Assert.DoesNotContain("survived without an error", output);
            Assert.Contains(expected, output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int code, string output) RunLua(string file)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "aquarium.dll"));
        start.ArgumentList.Add("lua");
        start.ArgumentList.Add(file);
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
