using System.Diagnostics;
using System.Runtime.CompilerServices;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaLoader;
using QXFramework.LuaBridge.Modules;

namespace Aquarium.Tests.Lua.Lpeg;

/// <summary>
/// The corpus (corpus.lua) and the random patterns of conformance.lua run under the real lpeg (Debian's lua5.4
/// with lua-lpeg, which .ci/run installs) and under ours; every case's results or error must be the same.
/// </summary>
public sealed class LpegConformanceTests
{
    private static readonly string Folder = SourceFolder();
    private static readonly string Runner = Path.Combine(Folder, "conformance.lua");
    private static readonly string Corpus = Path.Combine(Folder, "corpus.lua");

    [RealLpegFact]
    public void CorpusAndRandomPatterns_GiveWhatTheRealLpegGives()
    {
        string[] real = RunReal().Split('\n');
        string[] ours = RunOurs().Split('\n');

        var differences = new List<string>();
        for (int i = 0; i < Math.Max(real.Length, ours.Length); i++)
        {
            string expected = i < real.Length ? real[i] : "(missing)";
            string actual = i < ours.Length ? ours[i] : "(missing)";
            if (expected != actual) differences.Add($"real: {expected}\nours: {actual}");
        }
        Assert.True(real.Length > 3000, $"the real run ended early after {real.Length} lines");
        Assert.True(differences.Count == 0, $"{differences.Count} cases differ:\n" + string.Join("\n", differences.Take(20)));
    }

    private static string RunOurs()
    {
        using var env = new LuaEnv();
        LuaModules.Register(env);
        string modules = Path.GetFullPath(Path.Combine(Folder, "..", "..", "..", "..", "content", "Assets", "Res", "lua")) + "/";
        env.AddLoader(new LuaFileLoader(modules, ".bytes").Load);
        object?[] results = env.DoString($"return loadfile({Quote(Runner)})({Quote(Corpus)})", "=conformance");
        return Assert.IsType<string>(results[0]);
    }

    private static string RunReal()
    {
        var start = new ProcessStartInfo("lua5.4") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Runner);
        start.ArgumentList.Add(Corpus);
        start.ArgumentList.Add("--print");
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the real lpeg run did not finish in two minutes");
        Assert.True(process.ExitCode == 0, $"the real lpeg run failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }

    private static string Quote(string path) => "'" + path.Replace("\\", "/").Replace("'", "\\'") + "'";

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

/// <summary>A test that compares with the real lpeg; skipped, saying why, where lua5.4 or its lpeg is missing.</summary>
public sealed class RealLpegFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(FindMissing);

    public RealLpegFactAttribute()
    {
        if (Missing.Value != null) Skip = Missing.Value;
    }

    private static string? FindMissing()
    {
        try
        {
            var start = new ProcessStartInfo("lua5.4") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-e");
            start.ArgumentList.Add("require 'lpeg' require 're'");
            using Process process = Process.Start(start)!;
            process.WaitForExit(30_000);
            return process.ExitCode == 0 ? null : "lua5.4 is here but without lua-lpeg (apt-get install lua-lpeg; .ci/run installs it).";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "No lua5.4 on this machine (apt-get install lua5.4 lua-lpeg; .ci/run installs them).";
        }
    }
}
