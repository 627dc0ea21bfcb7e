using System.Runtime.CompilerServices;
using Aquarium.Desktop.Commands;
using QXFramework.Bundle;

namespace Aquarium.Desktop.Tests.Update;

/// <summary>A copy of the game's content published as a signed static site ("0.1/" under <see cref="SiteRoot"/>), and a device for it: a package without bundles (the settings, the first scene and the shaders), an empty store.</summary>
/// <remarks>Every step runs the built `aquarium` program as a child process, as a studio and a device would.</remarks>
internal sealed class GameContentSite : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("aquarium-update-site-").FullName;

    public GameContentSite()
    {
        TestFolders.Copy(GameContent(), Content);
        Assert.Equal(0, KeygenCommand.Run(["--out", Keys]));
        // Replaces the key a studio may have put into the checkout's content/.
        File.Copy(Path.Combine(Keys, ManifestSignature.KEY_FILE_NAME), Path.Combine(Content, ManifestSignature.KEY_FILE_NAME), overwrite: true);
    }

    /// <summary>The content folder the site is built from.</summary>
    public string Content => Path.Combine(root, "content");

    /// <summary>What a web server serves: the built bundle folder as "0.1/".</summary>
    public string SiteRoot => Path.Combine(root, "site");

    /// <summary>The device's writable store.</summary>
    public string Data => Path.Combine(root, "data");

    private string Keys => Path.Combine(root, "keys");

    private string Package => Path.Combine(root, "package");

    /// <summary>The store's bundle directory.</summary>
    public string StoreBundles => Path.Combine(Data, "bundles");

    /// <summary>Rewrites a content file.</summary>
    public void Edit(string authoredPath, Func<string, string> change)
    {
        string path = Path.Combine(Content, authoredPath);
        string before = File.ReadAllText(path);
        string after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>Sets the manifest's version text of the next build.</summary>
    public void SetVersion(string version) =>
        Edit("bundles.json", text => System.Text.RegularExpressions.Regex.Replace(text, "\"version\": *\"[^\"]*\"", $"\"version\": \"{version}\""));

    /// <summary>Builds the content, signed, into the site (replacing what it served) and gives the device its package without the bundles; returns the manifest.</summary>
    public BundleManifest Publish()
    {
        string built = Path.Combine(root, "built");
        (int code, string output) = AquariumProcess.Run(["build-content", "--content", Content, "--out", built,
            "--signing-key", Path.Combine(Keys, ManifestSignature.PRIVATE_KEY_FILE_NAME)], withDisplay: false);
        Assert.True(code == 0, output);
        string version = Path.Combine(SiteRoot, "0.1");
        if (Directory.Exists(version))
            Directory.Delete(version, true);
        Directory.CreateDirectory(SiteRoot);
        Directory.Move(Path.Combine(built, BundleSetting.BundleRoot), version);
        if (Directory.Exists(Package))
            Directory.Delete(Package, true);
        TestFolders.Copy(built, Package, BundleSetting.BundleRoot);
        return BundleManifest.ParseJson(File.ReadAllText(Path.Combine(version, BundleSetting.ManifestFilename)));
    }

    /// <summary>The device's program with its package, store and cache, and <paramref name="args"/>.</summary>
    public string[] DeviceArgs(params string[] args) =>
        [.. args, "--package-dir", Package, "--data-dir", Data, "--cache-dir", Path.Combine(root, "cache")];

    /// <summary>Runs `aquarium --update --headless` against <paramref name="host"/>.</summary>
    public (int Code, string Output) Update(string host) =>
        AquariumProcess.Run(DeviceArgs("--update", "--headless", "--host", host), withDisplay: false);

    /// <summary>Boots the device headless for <paramref name="frames"/> frames.</summary>
    public (int Code, string Output) Boot(int frames = 300) =>
        AquariumProcess.Run(DeviceArgs("--headless", "--frames", frames.ToString()), withDisplay: false);

    /// <summary>The files in the store's bundle directory, relative to it.</summary>
    public string[] StoredFiles() =>
        Directory.GetFiles(StoreBundles, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(StoreBundles, f)).Order().ToArray();

    public void Dispose() => Directory.Delete(root, true);

    private static string GameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
