using System.Diagnostics;

namespace Aquarium.Benchmarks;

/// <summary>Runs a program of this benchmark's build output as a child process and collects what it printed.</summary>
/// <remarks>Children run on the same dotnet host as the benchmark and inherit its environment (DISPLAY included).</remarks>
internal static class ChildRun
{
    /// <summary>The game, `aquarium`, as built beside this benchmark.</summary>
    public static string Aquarium => Path.Combine(AppContext.BaseDirectory, "aquarium.dll");

    /// <summary>This benchmark program, for its own quick commands.</summary>
    public static string Benchmarks => typeof(ChildRun).Assembly.Location;

    /// <summary>Runs <paramref name="assembly"/> with <paramref name="arguments"/> and waits for it to end.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string assembly, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {assembly}");
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output, errors.Result);
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes, or "unknown".</summary>
    public static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
