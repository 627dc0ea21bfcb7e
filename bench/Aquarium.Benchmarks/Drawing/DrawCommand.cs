using System.Globalization;
using System.Text.RegularExpressions;

namespace Aquarium.Benchmarks.Drawing;

/// <summary>The tank's frame beside the raw drawing reference, measured in one run: `draw [--fish 0,200,2000] [--rounds 3] [--frames F] [--before DIR]`.</summary>
/// <remarks>
/// <para>Each round runs, as child processes on the same display, the game itself
/// (`aquarium --scene Tank --fish N --measure --frames F`) and <see cref="RawFishReference"/> with one and
/// two passes for each fish count, and the raw clear-and-present once; the order turns by one place each
/// round so no variant always runs first. Each child prints its median frame time; the table gives the
/// median over the rounds and the ratios of the tank to each reference. Each child also prints the CPU time of
/// all its threads per frame (the GL driver's rasteriser threads among them), which moves less with the load on
/// a shared machine than the wall time does; a second table gives those medians (none for a build too old to print it).</para>
/// <para>The game is whatever `aquarium` this benchmark was built with, so the comparison follows the tank
/// as its look changes. With `--before DIR`, the `aquarium.dll` in DIR (the build output of another checkout,
/// which reads that checkout's content) runs as "tank before" in the same rounds, and gets a table of its own,
/// so a change is measured against what it replaces under the same load. Needs a display: run it under
/// `xvfb-run -a -s '-screen 0 1280x720x24'`.</para>
/// </remarks>
internal static partial class DrawCommand
{
    private const string Usage = "usage: draw [--fish 0,200,2000] [--rounds 3] [--frames 300] [--before DIR]";

    private const string Tank = "tank", TankBefore = "tank before";

    /// <summary>A measured variant: its label, the fish count, the program and the child's arguments.</summary>
    private sealed record Variant(string Label, int Fish, string Program, string[] Arguments);

    public static int Run(string[] args)
    {
        if (!TryParse(args, out int[] fishCounts, out int rounds, out int frames, out string? before, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!Aquarium.Desktop.DesktopWindow.HasDisplay())
        {
            Console.Error.WriteLine("draw needs a display; run it under xvfb-run -a -s '-screen 0 1280x720x24'.");
            return 1;
        }

        string? beforeProgram = before is null ? null : Path.Combine(Path.GetFullPath(before), "aquarium.dll");
        if (beforeProgram is not null && !File.Exists(beforeProgram))
        {
            Console.Error.WriteLine($"--before: no aquarium.dll in {before}");
            return 2;
        }
        List<Variant> variants = [new("raw clear and present", 0, ChildRun.Benchmarks, ["draw-raw", "--fish", "0", "--passes", "0", "--frames", $"{frames}"])];
        foreach (int fish in fishCounts)
        {
            string[] tankArguments = ["--scene", "Tank", "--fish", $"{fish}", "--measure", "--frames", $"{frames}"];
            variants.Add(new(Tank, fish, ChildRun.Aquarium, tankArguments));
            if (beforeProgram is not null)
                variants.Add(new(TankBefore, fish, beforeProgram, tankArguments));
            if (fish == 0)
                continue;
            variants.Add(new("raw, one pass", fish, ChildRun.Benchmarks, ["draw-raw", "--fish", $"{fish}", "--passes", "1", "--frames", $"{frames}"]));
            variants.Add(new("raw, two passes", fish, ChildRun.Benchmarks, ["draw-raw", "--fish", $"{fish}", "--passes", "2", "--frames", $"{frames}"]));
        }

        string loadBefore = ChildRun.LoadAverage();
        var medians = variants.ToDictionary(v => v, _ => new List<double>());
        var cpuMedians = variants.ToDictionary(v => v, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < variants.Count; k++)
            {
                Variant variant = variants[(k + round) % variants.Count];
                (double median, double? cpu) = RunChild(variant);
                medians[variant].Add(median);
                if (cpu is { } cpuPerFrame)
                    cpuMedians[variant].Add(cpuPerFrame);
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "round {0}: {1}, {2} fish: {3:F2} ms, CPU a frame {4}", round + 1, variant.Label, variant.Fish, median, cpu is { } ms ? Ms(ms) : "not printed"));
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Median frame time over {0} rounds of {1} frames (each round's figure a child's median), load average {2} before, {3} after.",
            rounds, frames, loadBefore, ChildRun.LoadAverage()));
        PrintTable(Tank, variants, medians, fishCounts);
        if (beforeProgram is not null)
            PrintTable(TankBefore, variants, medians, fishCounts);
        PrintProcessorTable(variants, cpuMedians, fishCounts, beforeProgram is not null);
        return 0;
    }

    private static void PrintProcessorTable(List<Variant> variants, Dictionary<Variant, List<double>> cpuMedians, int[] fishCounts, bool withBefore)
    {
        string Of(string label, int fish) =>
            variants.FirstOrDefault(v => v.Label == label && v.Fish == (label == "raw clear and present" ? 0 : fish)) is { } variant && cpuMedians[variant].Count > 0
                ? Median(cpuMedians[variant]).ToString("F1", CultureInfo.InvariantCulture) + " ms"
                : "—";
        Console.WriteLine();
        Console.WriteLine($"CPU time a frame, all threads of the child (median over the rounds):");
        Console.WriteLine();
        Console.WriteLine($"| Fish | {Tank} |{(withBefore ? $" {TankBefore} |" : "")} raw, one pass | raw, two passes | raw clear and present |");
        Console.WriteLine($"|---:|---:|{(withBefore ? "---:|" : "")}---:|---:|---:|");
        foreach (int fish in fishCounts)
            Console.WriteLine($"| {fish:N0} | {Of(Tank, fish)} |{(withBefore ? $" {Of(TankBefore, fish)} |" : "")} {Of("raw, one pass", fish)} | {Of("raw, two passes", fish)} | {Of("raw clear and present", fish)} |");
    }

    private static void PrintTable(string tankLabel, List<Variant> variants, Dictionary<Variant, List<double>> medians, int[] fishCounts)
    {
        double Of(string label, int fish) => Median(medians[variants.First(v => v.Label == label && v.Fish == fish)]);
        double clear = Of("raw clear and present", 0);
        Console.WriteLine();
        Console.WriteLine($"| Fish | {tankLabel} | raw, one pass | raw, two passes | raw clear and present | {tankLabel} / one pass | {tankLabel} / two passes | {tankLabel} / clear |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int fish in fishCounts)
        {
            double tank = Of(tankLabel, fish);
            string onePass = "—", twoPasses = "—", toOne = "—", toTwo = "—";
            if (fish > 0)
            {
                double one = Of("raw, one pass", fish), two = Of("raw, two passes", fish);
                onePass = Ms(one);
                twoPasses = Ms(two);
                toOne = Ratio(tank / one);
                toTwo = Ratio(tank / two);
            }
            Console.WriteLine($"| {fish:N0} | {Ms(tank)} | {onePass} | {twoPasses} | {Ms(clear)} | {toOne} | {toTwo} | {Ratio(tank / clear)} |");
        }
    }

    // Runs one child and reads its median frame time and, when it prints one, its CPU time a frame: the game prints
    // "median frame time X ms" and "Y ms of CPU a frame", the reference a JSON line with "median_frame_ms" and "cpu_frame_ms".
    private static (double median, double? cpu) RunChild(Variant variant)
    {
        (int exitCode, string output, string errors) = ChildRun.Run(variant.Program, variant.Arguments);
        Match match = MedianPattern().Match(output);
        if (exitCode != 0 || !match.Success)
            throw new InvalidOperationException(
                $"{variant.Label} with {variant.Fish} fish ended with exit code {exitCode} and no median frame time:\n{output}\n{errors}");
        Match cpu = ProcessorPattern().Match(output);
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture),
            cpu.Success ? double.Parse(cpu.Groups[cpu.Groups[1].Success ? 1 : 2].Value, CultureInfo.InvariantCulture) : null);
    }

    [GeneratedRegex(@"(?:median frame time |""median_frame_ms"":)([0-9.]+)")]
    private static partial Regex MedianPattern();

    [GeneratedRegex(@"(?:([0-9.]+) ms of CPU a frame|""cpu_frame_ms"":([0-9.]+))")]
    private static partial Regex ProcessorPattern();

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Ms(double milliseconds) => milliseconds.ToString("F1", CultureInfo.InvariantCulture) + " ms";

    private static string Ratio(double ratio) => ratio.ToString("F2", CultureInfo.InvariantCulture);

    private static bool TryParse(string[] args, out int[] fishCounts, out int rounds, out int frames, out string? before, out string? error)
    {
        fishCounts = [0, 200, 2000];
        rounds = 3;
        frames = 300;
        before = null;
        error = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--fish" => TryParseCounts(value, out fishCounts),
                "--rounds" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out rounds) && rounds > 0,
                "--frames" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) && frames > 10,
                "--before" => (before = value) is not null,
                _ => false,
            };
            if (!ok)
            {
                error = $"bad option {args[i]} {value}: --fish takes counts like 0,200,2000, --rounds a number above 0, --frames a number above 10, --before a folder";
                return false;
            }
        }
        return true;
    }

    private static bool TryParseCounts(string? text, out int[] counts)
    {
        counts = [];
        if (string.IsNullOrEmpty(text))
            return false;
        var parsed = new List<int>();
        foreach (string part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0)
                return false;
            parsed.Add(count);
        }
        counts = [.. parsed];
        return true;
    }
}
