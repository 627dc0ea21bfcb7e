using System.Diagnostics;

namespace Aquarium.Desktop.Tests;

/// <summary>Runs the built <c>aquarium</c> program in a child process, so a crash or a window never touches the test host.</summary>
public static class AquariumProcess
{
    /// <summary>The exit code and everything the program wrote (standard output, then standard error); -1 and
    /// "timed out" when it ran past <paramref name="timeoutSeconds"/> and was killed.</summary>
    /// <param name="withDisplay">False runs it as on a machine without a display.</param>
    public static (int code, string output) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 60)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "aquarium.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
