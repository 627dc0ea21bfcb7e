using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;
using QXFramework.Bundle.Downloader;
using QXFramework.Core.Async;
using Aquarium.Tests.Bundle;

namespace Aquarium.Tests.Boot;

/// <summary>A world with an empty package and store, and five bundles built into a folder that a test server serves.</summary>
public abstract class DownloaderWorld : BundleWorld
{
    /// <summary>The five bundles' names, in manifest order.</summary>
    protected static readonly string[] BundleNames = ["res/b1", "res/b2", "res/b3", "res/b4", "res/b5"];

    protected DownloaderWorld()
    {
        Content.Layout("""
            { "version": "1.0.0",
              "bundles": [
                { "name": "res/b1", "assets": ["Assets/Res/b1/*.txt"] },
                { "name": "res/b2", "assets": ["Assets/Res/b2/*.txt"] },
                { "name": "res/b3", "assets": ["Assets/Res/b3/*.txt"] },
                { "name": "res/b4", "assets": ["Assets/Res/b4/*.txt"] },
                { "name": "res/b5", "assets": ["Assets/Res/b5/*.txt"] } ] }
            """);
        for (int i = 1; i <= 5; i++)
            Content.Add($"Assets/Res/b{i}/text.txt", new string((char)('a' + i), 20_000 * i));
        ServedRoot = Path.Combine(Content.Root, "served");
        Publish();
        Server = new FaultyContentServer(ServedBundles);
    }

    /// <summary>Builds the content folder as it is now into the served folder (a new version of the site), signed with <paramref name="signingKey"/> when given, and returns its manifest.</summary>
    protected BundleManifest Publish(System.Security.Cryptography.ECDsa? signingKey = null) =>
        RemoteManifest = new ContentBuilder(Content.Content, ServedRoot, new StringWriter()) { SigningKey = signingKey }.Build();

    /// <summary>The folder the content was built into.</summary>
    protected string ServedRoot { get; }

    /// <summary>The served bundle folder: the server's root.</summary>
    protected string ServedBundles => Path.Combine(ServedRoot, "bundles");

    protected BundleManifest RemoteManifest { get; private set; } = null!;

    protected FaultyContentServer Server { get; }

    protected WWWDownloader Downloader(int limit = 2) => new(new Uri(Server.BaseUrl), limit, false);

    /// <summary>The path of a bundle file in the writable store.</summary>
    protected string Stored(string fileName) => Path.Combine(StoreBundles, fileName);

    protected T Finish<T>(T result) where T : AsyncResult
    {
        StepUntil(() => result.IsDone);
        return result;
    }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}
