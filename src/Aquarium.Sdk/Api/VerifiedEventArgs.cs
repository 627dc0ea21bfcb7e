namespace QxSdk.Api;

/// <summary>The player's real-name verification, as the SDK reports it.</summary>
public sealed class VerifiedEventArgs : EventArgs
{
    /// <summary>Whether the player is verified.</summary>
    public bool Varified { get; set; }

    /// <summary>Whether the player is an adult, as the SDK numbers it.</summary>
    public int Adult { get; set; }

    /// <summary>The player's age in years.</summary>
    public int Age { get; set; }
}
