using Aquarium.Boot;
using QXFramework.Bundle;

namespace Aquarium.Desktop.Tests.Update;

/// <summary>An update killed mid-transfer (SIGKILL, no chance to tidy up): the next boot works on the old version, the next update continues the cut body.</summary>
public sealed class KilledUpdateTests
{
    [Fact]
    public void Update_KilledMidTransfer_TheNextBootPlaysTheOldVersionAndTheNextUpdateResumes()
    {
        using var site = new GameContentSite();
        site.SetVersion("0.1");
        site.Publish();
        var requests = new StringWriter();
        using var server = new ContentServer(site.SiteRoot, 0, requests);
        server.Start();
        (int code, string output) = site.Update(server.BaseUrl);
        Assert.True(code == 0, output);

        // The next version adds a bundle large enough to be cut part-way through, served slowly.
        byte[] noise = new byte[2 << 20];
        new Random(9).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(site.Content, "Assets", "Res", "extra"));
        File.WriteAllBytes(Path.Combine(site.Content, "Assets", "Res", "extra", "noise.bin"), noise);
        site.Edit("bundles.json", text => text.Replace("\"bundles\": [", "\"bundles\": [\n    { \"name\": \"res/extra\", \"assets\": [\"Assets/Res/extra/*.bin\"] },"));
        site.SetVersion("0.2");
        BundleManifest second = site.Publish();
        string extra = second.GetBundleInfo("res/extra")!.FileName;
        server.BytesPerSecond = 256 << 10;

        // Disposing the running child kills it (SIGKILL) in the middle of the slow transfer.
        using (RunningChild update = AquariumProcess.Start(site.DeviceArgs("--update", "--headless", "--host", server.BaseUrl), withDisplay: false))
        {
            string partial = Path.Combine(site.StoreBundles, extra + ContentStore.PARTIAL_EXTENSION);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(partial) && new FileInfo(partial).Length > 200_000) && DateTime.UtcNow < deadline)
                Thread.Sleep(20);
            Assert.True(File.Exists(partial) && new FileInfo(partial).Length > 200_000, "the transfer of the large bundle never got under way");
        }

        Assert.Equal("0.1", BundleManifest.ParseJson(File.ReadAllText(Path.Combine(site.StoreBundles, BundleSetting.ManifestFilename))).Version);
        (code, output) = site.Boot();
        Assert.True(code == 0, output);
        Assert.Contains("The tank scene is playing", output);

        server.BytesPerSecond = 0;
        int before = Lines(requests).Length;
        (code, output) = site.Update(server.BaseUrl);

        Assert.True(code == 0, output);
        Assert.Contains("content 0.2 is in force", output);
        string[] later = Lines(requests)[before..];
        Assert.Contains(later, line => line.StartsWith($"GET /0.1/{extra} 206 ", StringComparison.Ordinal));
        Assert.Equal(3, later.Length);
        Assert.Contains(extra, site.StoredFiles());
        (code, output) = site.Boot();
        Assert.True(code == 0, output);
        Assert.Contains("The tank scene is playing", output);
    }

    private static string[] Lines(StringWriter log)
    {
        lock (log)
            return log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
