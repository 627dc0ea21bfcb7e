using System.Diagnostics;

namespace Aquarium.Tests.Support;

/// <summary>Runs the `aquarium` program as a child process, so a crash or a hang fails the test instead of ending the test run.</summary>
/// <remarks>
/// The program is the aquarium.dll beside the test assembly: a test project that uses this references
/// src/Aquarium.Desktop. Each run gets its own temporary folder (the script file, the data and cache
/// directories), removed afterwards, so runs never share state. A child that outlives its timeout is
/// killed with its whole process tree and reported as <see cref="ChildRun.TimedOut"/>.
/// </remarks>
public static class AquariumProcess
{
    /// <summary>How long a child may run unless a test says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Runs <c>aquarium lua [options] FILE</c> on a script file made from <paramref name="script"/>.</summary>
    /// <param name="script">The Lua source of the main chunk (written to "main.lua" in the run's folder).</param>
    /// <param name="options">Options of the lua command, placed before the file (<c>--frames 5</c>).</param>
    /// <param name="timeout">How long the child may run; <see cref="DefaultTimeout"/> when null.</param>
    public static ChildRun RunLua(string script, IEnumerable<string>? options = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        using var folder = new RunFolder();
        string file = Path.Combine(folder.Path, "main.lua");
        File.WriteAllText(file, script);
        return RunIn(folder, ["lua", .. options ?? [], file], timeout);
    }

    /// <summary>Runs <c>aquarium ARGS</c> with a data and cache directory of its own.</summary>
    public static ChildRun Run(IEnumerable<string> args, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        using var folder = new RunFolder();
        return RunIn(folder, args, timeout);
    }

    private static ChildRun RunIn(RunFolder folder, IEnumerable<string> args, TimeSpan? timeout)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "aquarium.dll");
        if (!File.Exists(program))
            throw new InvalidOperationException($"{program} is missing: a test project that starts aquarium references src/Aquarium.Desktop.");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder.Path,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(folder.Path, "data"));
        start.ArgumentList.Add("--cache-dir");
        start.ArgumentList.Add(Path.Combine(folder.Path, "cache"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // A crash dump of a child that dies would only fill the disk; the exit code says enough.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        bool timedOut = !process.WaitForExit(timeout ?? DefaultTimeout);
        if (timedOut)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new ChildRun(timedOut ? -1 : process.ExitCode, output.Result, error.Result, timedOut);
    }

    /// <summary>A fresh temporary folder, removed with everything in it.</summary>
    private sealed class RunFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("aquarium-child-").FullName;

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // A child killed at its timeout may still hold a file for a moment; the temp folder is cleaned anyway.
            }
        }
    }
}

/// <summary>How a child run of `aquarium` ended.</summary>
/// <param name="ExitCode">The exit code; on Linux a child ended by a signal reports 128 plus the signal number.</param>
/// <param name="Output">Everything it wrote to standard output.</param>
/// <param name="Error">Everything it wrote to standard error.</param>
/// <param name="TimedOut">True when it was killed at its timeout.</param>
public sealed record ChildRun(int ExitCode, string Output, string Error, bool TimedOut)
{
    /// <summary>True when the child was ended by a signal (a crash: 134 abort, 139 segmentation fault) rather than by exiting.</summary>
    public bool EndedBySignal => !TimedOut && ExitCode > 128;

    /// <summary>Asserts that `aquarium lua` ended the way a script error ends it: exit code 1 and "lua: " with <paramref name="message"/> on standard error.</summary>
    public void AssertLuaError(string message)
    {
        Assert.False(TimedOut, $"the child was still running at its timeout\n{this}");
        Assert.False(EndedBySignal, $"the child crashed with exit code {ExitCode}\n{this}");
        Assert.True(ExitCode == 1, $"exit code {ExitCode}, expected 1\n{this}");
        Assert.Contains("lua: ", Error);
        Assert.Contains(message, Error);
    }

    /// <summary>The whole run for an assertion message, long outputs cut to their ends.</summary>
    public override string ToString() => $"exit code {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Tail(Output)}\n--- stderr\n{Tail(Error)}";

    private static string Tail(string text) => text.Length <= 4000 ? text : "..." + text[^4000..];
}
