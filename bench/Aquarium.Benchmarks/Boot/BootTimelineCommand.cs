using System.Globalization;
using System.Text.RegularExpressions;

namespace Aquarium.Benchmarks.Boot;

/// <summary>The start-up timeline of the shipped path, over several runs: `boot [--runs 5] [--aquarium DIR]`.</summary>
/// <remarks>
/// Builds content/ into a package of its own (`aquarium build-content`), then starts `aquarium --measure-boot`
/// on it that many times, one after another, each with fresh data and cache folders, and prints each
/// stamp's median, lowest and highest time since process start. Needs a display: run it under
/// `xvfb-run -a -s '-screen 0 1280x720x24'`. Environment variables (DOTNET_TieredPGO=0, say) reach the children.
/// The game is the `aquarium` built beside this benchmark, or the one in --aquarium DIR (a published build).
/// </remarks>
internal static partial class BootTimelineCommand
{
    private const string Usage = "usage: boot [--runs 5] [--aquarium DIR]";

    public static int Run(string[] args)
    {
        int runs = 5;
        string aquarium = ChildRun.Aquarium;
        for (int i = 0; i < args.Length; i += 2)
        {
            bool ok = i + 1 < args.Length && args[i] switch
            {
                "--runs" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out runs) && runs > 0,
                "--aquarium" => File.Exists(aquarium = Path.Combine(Path.GetFullPath(args[i + 1]), "aquarium.dll")),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        string work = Directory.CreateTempSubdirectory("aquarium-boot-").FullName;
        try
        {
            string package = Path.Combine(work, "package");
            (int built, string buildOutput, string buildErrors) = ChildRun.Run(aquarium, ["build-content", "--out", package]);
            if (built != 0)
            {
                Console.Error.WriteLine($"build-content failed:\n{buildOutput}\n{buildErrors}");
                return 1;
            }

            string loadBefore = ChildRun.LoadAverage();
            var stamps = new List<(string What, List<double> Times)>();
            for (int run = 0; run < runs; run++)
            {
                string folder = Path.Combine(work, $"run{run}");
                (int exitCode, string output, string errors) = ChildRun.Run(aquarium,
                    ["--package-dir", package, "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--measure-boot"]);
                MatchCollection lines = StampPattern().Matches(output);
                if (exitCode != 0 || lines.Count == 0)
                {
                    Console.Error.WriteLine($"run {run + 1} ended with exit code {exitCode} and no timeline:\n{output}\n{errors}");
                    return 1;
                }
                foreach (Match line in lines)
                {
                    string what = line.Groups[2].Value.Trim();
                    int index = stamps.FindIndex(s => s.What == what);
                    if (index < 0)
                        stamps.Add((what, []));
                    stamps[index < 0 ? ^1 : index].Times.Add(double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                Console.Error.WriteLine($"run {run + 1}: first frame of the loaded scene at {lines[^1].Groups[1].Value} ms");
            }

            Console.WriteLine($"Boot timeline of {aquarium} over {runs} runs, milliseconds since process start; load average {loadBefore} before, {ChildRun.LoadAverage()} after.");
            Console.WriteLine();
            Console.WriteLine("| Stamp | median | lowest | highest |");
            Console.WriteLine("|---|---:|---:|---:|");
            foreach ((string what, List<double> times) in stamps)
            {
                times.Sort();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:F0} | {2:F0} | {3:F0} |",
                    what, times[times.Count / 2], times[0], times[^1]));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    // One stamp line of `aquarium --measure-boot`: the time, two blanks, what happened.
    [GeneratedRegex(@"^ *([0-9]+)  (.+)$", RegexOptions.Multiline)]
    private static partial Regex StampPattern();
}
