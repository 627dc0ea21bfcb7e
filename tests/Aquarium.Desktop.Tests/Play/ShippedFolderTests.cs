using System.Reflection;
using Raylib_cs;

namespace Aquarium.Desktop.Tests.Play;

/// <summary>The program as a game team ships it: a copy of its built folder, far from the checkout, runs on its package alone.</summary>
public sealed class ShippedFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("aquarium-shipped-folder-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void CopyOfTheBuiltFolder_FarFromTheCheckout_BootsToTheTank()
    {
        string program = Path.Combine(_root, "aquarium");
        TestFolders.Copy(BuiltFolder(), program);
        string shot = Path.Combine(_root, "tank.png");
        // No folder above the temp folder is the checkout, and the content folder named here does not exist, so
        // whatever the program still read from content/ would be missing.
        var noContent = new Dictionary<string, string> { ["AQUARIUM_CONTENT_DIR"] = Path.Combine(_root, "no-content") };

        using RunningChild game = AquariumProcess.Start(
            ["--data-dir", Path.Combine(_root, "data"), "--cache-dir", Path.Combine(_root, "cache"), "--screenshot", shot, "--frames", "300"],
            withDisplay: true, workingDirectory: _root, environment: noContent, programFolder: program);
        ChildRun run = game.WaitForExit(120);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("The tank scene is playing", run.Output);
        Assert.DoesNotContain("Shader '", run.Output + run.Error);
        // The loading screen shows a few flat colours; the lit tank with its fish thousands.
        int colours = DistinctColours(shot);
        Assert.True(colours > 1000, $"the saved frame shows only {colours} distinct colours, not the tank\n{run}");
    }

    /// <summary>The program's output folder as its build left it (bin/CONFIGURATION/net10.0/ with the package).</summary>
    private static string BuiltFolder()
    {
        string folder = typeof(ShippedFolderTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(attribute => attribute.Key == "AquariumOutputFolder").Value!;
        Assert.True(File.Exists(Path.Combine(folder, "aquarium.dll")), $"the program is not built in '{folder}'");
        return folder;
    }

    /// <summary>How many colours, at 5 bits a channel, a PNG shows.</summary>
    private static unsafe int DistinctColours(string path)
    {
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"'{path}' is not a readable PNG");
        Color* pixels = Raylib.LoadImageColors(image);
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Width * image.Height; i++)
            colours.Add((pixels[i].R >> 3) << 10 | (pixels[i].G >> 3) << 5 | pixels[i].B >> 3);
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(image);
        return colours.Count;
    }
}
