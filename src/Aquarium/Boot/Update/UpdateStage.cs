namespace QXFramework.Bundle.Downloader;

/// <summary>Where a content update is: the stage names the loading screen shows.</summary>
public enum UpdateStage
{
    /// <summary>Fetching the server's manifest and working out which bundles the device lacks.</summary>
    Checking,

    /// <summary>Fetching the bundles the device lacks.</summary>
    Downloading,
}
