using QXFramework.Bundle;

namespace Aquarium.Desktop.Tests.Update;

/// <summary>The hot update as a studio ships it: signed content on a real web server (Debian's nginx), a device updating and booting on it.</summary>
public sealed class NginxUpdateTests
{
    [NginxFact]
    public void Update_NextVersionOnNginx_FetchesExactlyTheChangedBundlesAndTheGameBootsOnIt()
    {
        using var site = new GameContentSite();
        site.SetVersion("0.1");
        BundleManifest first = site.Publish();
        using var nginx = NginxServer.Start(site.SiteRoot);

        (int code, string output) = site.Update(nginx.BaseUrl);
        Assert.True(code == 0, output);
        Assert.Contains($"update done: {first.GetAllBundleInfos().Length} bundles fetched", output);
        Assert.Contains("content 0.1 is in force", output);
        (code, output) = site.Boot();
        Assert.True(code == 0, output);
        Assert.Contains("The tank scene is playing", output);

        // The next version changes one script and one scene.
        site.Edit("Assets/Res/lua/Launcher.bytes", text => text
            .Replace("local Launcher = {}", "local Launcher = {}\nLauncher.CONTENT_NOTE = \"second version\"")
            .Replace("print(\"The tank scene is playing\")",
                "print(\"The tank scene is playing\")\n        print(\"content note: \" .. Launcher.CONTENT_NOTE .. \", marker: \" .. tostring(Aquarium.Engine.GameObject.Find(\"Update Marker\") ~= nil))"));
        site.Edit("Assets/Res/tank/Tank.scene.json", text => text.Replace("\"objects\": [", "\"objects\": [\n    { \"name\": \"Update Marker\" },"));
        site.SetVersion("0.2");
        BundleManifest second = site.Publish();
        string[] changed = second.GetAllBundleInfos().Where(b => first.GetBundleInfo(b.Name)!.FileName != b.FileName).Select(b => b.Name).Order().ToArray();
        Assert.Equal(["res/luapack", "scenes/tank"], changed);
        int before = nginx.Requests().Length;

        (code, output) = site.Update(nginx.BaseUrl);

        Assert.True(code == 0, output);
        Assert.Contains("update done: 2 bundles fetched", output);
        Assert.Contains("content 0.2 is in force", output);
        string[] expected = ["/0.1/manifest.dat", "/0.1/manifest.dat.sig", .. changed.Select(name => "/0.1/" + second.GetBundleInfo(name)!.FileName)];
        Assert.Equal(expected.Order(), nginx.Requests()[before..].Select(r => r.Path).Order());
        Assert.All(nginx.Requests()[before..], r => Assert.Equal(200, r.Status));
        Assert.Equal(second.GetAllBundleInfos().Select(b => b.FileName).Append("manifest.dat").Append("manifest.dat.bak").Order(), site.StoredFiles());
        (code, output) = site.Boot();
        Assert.True(code == 0, output);
        Assert.Contains("content note: second version, marker: true", output);
    }
}
