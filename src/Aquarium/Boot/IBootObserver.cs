using QXFramework.Bundle.Downloader;

namespace QXFramework.Game;

/// <summary>Hears how the boot goes: the update sequence's progress and end, and a boot that cannot start the scripts.</summary>
/// <remarks>The desktop program sets one (<see cref="GameStart.Observer"/>) to show the update in the console and to choose its exit code. Called on the main thread.</remarks>
public interface IBootObserver
{
    /// <summary>The update sequence made progress (its stage, bytes, retries).</summary>
    void UpdateProgressed(UpdateProgress progress);

    /// <summary>The update sequence ended: with <paramref name="summary"/> when it succeeded, else with <paramref name="failure"/>; <paramref name="versionInForce"/> is the content version the device now boots on (null: none is there).</summary>
    void UpdateEnded(UpdateSummary? summary, string? failure, string? versionInForce);

    /// <summary>The boot could not load the script bundle, so the game will not start.</summary>
    void BootFailed(string message);
}
