using System.Diagnostics;

namespace Aquarium.Desktop.Tests;

/// <summary>Runs the built <c>aquarium</c> program in a child process, so a crash, a hang or a window never touches the test host.</summary>
/// <remarks>A child that outlives its timeout is killed with its whole process tree.</remarks>
public static class AquariumProcess
{
    /// <summary>The exit code and everything the program wrote (standard output, then standard error); -1 and
    /// "timed out" when it ran past <paramref name="timeoutSeconds"/> and was killed.</summary>
    /// <param name="withDisplay">False runs it as on a machine without a display.</param>
    public static (int code, string output) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 60)
    {
        ChildRun run = Start(args, withDisplay, workingDirectory: null, timeoutSeconds);
        return run.TimedOut ? (-1, "timed out") : (run.ExitCode, run.Output + run.Error);
    }

    /// <summary>Runs <c>aquarium lua [options] FILE</c> headless on a script file made from <paramref name="script"/>, with data and cache directories of its own.</summary>
    /// <param name="script">The Lua source of the main chunk, written to "main.lua" in a fresh temporary folder (removed afterwards).</param>
    /// <param name="options">Options placed before the file (<c>--frames 5</c>).</param>
    public static ChildRun RunLua(string script, IEnumerable<string>? options = null, int timeoutSeconds = 120)
    {
        string folder = Directory.CreateTempSubdirectory("aquarium-lua-child-").FullName;
        try
        {
            string file = Path.Combine(folder, "main.lua");
            File.WriteAllText(file, script);
            string[] args = ["--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "lua", .. options ?? [], file];
            return Start(args, withDisplay: false, folder, timeoutSeconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the program without waiting for it (a test that kills it mid-run); what it writes is read and dropped.</summary>
    public static Process Launch(IEnumerable<string> args, bool withDisplay = true)
    {
        Process process = Process.Start(StartInfo(args, withDisplay, workingDirectory: null))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static ChildRun Start(IEnumerable<string> args, bool withDisplay, string? workingDirectory, int timeoutSeconds)
    {
        using Process process = Process.Start(StartInfo(args, withDisplay, workingDirectory))!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        bool timedOut = !process.WaitForExit(timeoutSeconds * 1000);
        if (timedOut)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new ChildRun(timedOut ? -1 : process.ExitCode, stdout.Result, stderr.Result, timedOut);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay, string? workingDirectory)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "aquarium.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null)
            start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(program);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // A child that crashes must not leave a dump behind; its exit code says enough.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return start;
    }
}

/// <summary>How a child run of <c>aquarium</c> ended.</summary>
/// <param name="ExitCode">The exit code; on Linux a child ended by a signal reports 128 plus the signal number; -1 when it timed out.</param>
/// <param name="Output">Everything it wrote to standard output.</param>
/// <param name="Error">Everything it wrote to standard error.</param>
/// <param name="TimedOut">True when it was killed at its timeout.</param>
public sealed record ChildRun(int ExitCode, string Output, string Error, bool TimedOut)
{
    /// <summary>True when a signal ended the child (a crash: 134 abort, 139 segmentation fault) rather than an exit.</summary>
    public bool EndedBySignal => !TimedOut && ExitCode > 128;

    /// <summary>Asserts that `aquarium lua` ended the way a script error ends it: exit code 1 and "lua: " with <paramref name="message"/> on standard error.</summary>
    public void AssertLuaError(string message)
    {
        Assert.False(TimedOut, $"the child was still running at its timeout\n{this}");
        Assert.False(EndedBySignal, $"the child crashed\n{this}");
        Assert.True(ExitCode == 1, $"expected exit code 1\n{this}");
        Assert.True(Error.Contains("lua: ", StringComparison.Ordinal) && Error.Contains(message, StringComparison.Ordinal),
            $"expected a Lua error with \"{message}\" on standard error\n{this}");
    }

    /// <summary>The whole run, for an assertion message; long outputs are cut to their ends.</summary>
    public override string ToString() =>
        $"exit code {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Tail(Output)}\n--- stderr\n{Tail(Error)}";

    private static string Tail(string text) => text.Length <= 4000 ? text : "..." + text[^4000..];
}
