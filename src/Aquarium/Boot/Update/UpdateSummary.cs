namespace QXFramework.Bundle.Downloader;

/// <summary>What a finished content update did.</summary>
/// <param name="Manifest">The manifest now in force.</param>
/// <param name="FetchedCount">Bundles fetched from the server.</param>
/// <param name="FetchedBytes">Their bytes.</param>
/// <param name="Seconds">How long the update took, in seconds of real time.</param>
/// <param name="Retries">How many failed transfers were tried again.</param>
public sealed record UpdateSummary(BundleManifest Manifest, int FetchedCount, long FetchedBytes, double Seconds, int Retries)
{
    /// <summary>The version text of the manifest now in force.</summary>
    public string Version => Manifest.Version;
}
