using System.Diagnostics;
using System.Text;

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
        using RunningChild child = Start(args, withDisplay);
        ChildRun run = child.WaitForExit(timeoutSeconds);
        return run.TimedOut ? (-1, "timed out") : (run.ExitCode, run.Output + run.Error);
    }

    /// <summary>Runs <c>aquarium lua [options] FILE</c> headless on a script file made from <paramref name="script"/>, with data and cache directories of its own.</summary>
    /// <param name="script">The Lua source of the main chunk, written to "main.lua" in a fresh temporary folder (removed afterwards).</param>
    /// <param name="options">Options placed before the file (<c>--frames 5</c>).</param>
    /// <param name="environment">Variables to set for the child, or null.</param>
    public static ChildRun RunLua(string script, IEnumerable<string>? options = null, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string folder = Directory.CreateTempSubdirectory("aquarium-lua-child-").FullName;
        try
        {
            string file = Path.Combine(folder, "main.lua");
            File.WriteAllText(file, script);
            string[] args = ["--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "lua", .. options ?? [], file];
            using RunningChild child = Start(args, withDisplay: false, folder, environment);
            return child.WaitForExit(timeoutSeconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts <c>aquarium ARGS</c> and returns at once, for a test that acts while it runs; disposing the handle kills a child still running.</summary>
    /// <param name="environment">Variables to set for the child, or null.</param>
    /// <param name="programFolder">The folder of the <c>aquarium.dll</c> to run, or null for the one built beside the tests.</param>
    public static RunningChild Start(IEnumerable<string> args, bool withDisplay, string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null, string? programFolder = null)
    {
        string program = Path.Combine(programFolder ?? AppContext.BaseDirectory, "aquarium.dll");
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
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return new RunningChild(Process.Start(start)!);
    }
}

/// <summary>A child <c>aquarium</c> that is still running: its output so far, and its end.</summary>
public sealed class RunningChild : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    internal RunningChild(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, line) => Append(_output, line.Data);
        process.ErrorDataReceived += (_, line) => Append(_error, line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Waits until the child has written <paramref name="text"/> to standard output; false when it exited or the time ran out first.</summary>
    public bool WaitForOutput(string text, int timeoutSeconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            lock (_output)
            {
                if (_output.ToString().Contains(text, StringComparison.Ordinal))
                    return true;
            }
            if (_process.HasExited)
                return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits for the child to exit, killing it with its whole process tree at the timeout.</summary>
    public ChildRun WaitForExit(int timeoutSeconds)
    {
        bool timedOut = !_process.WaitForExit(timeoutSeconds * 1000);
        if (timedOut)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit(); // also drains the output
        lock (_output)
        lock (_error)
            return new ChildRun(timedOut ? -1 : _process.ExitCode, _output.ToString(), _error.ToString(), timedOut);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line == null)
            return;
        lock (text)
            text.AppendLine(line);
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
