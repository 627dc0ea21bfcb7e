namespace QXFramework.Bundle.Downloader;

/// <summary>The progress of a content update: its stage and the bytes of the whole download.</summary>
public sealed class UpdateProgress
{
    /// <summary>The current stage.</summary>
    public UpdateStage Stage { get; set; }

    /// <summary>Bytes and bundles of the whole download (every try counted once), with the speed.</summary>
    public Progress Download { get; } = new();

    /// <summary>How many times a failed transfer has been tried again so far.</summary>
    public int Retries { get; set; }

    /// <summary>The latest retry notice ("Retry 1 of 3 for res/tank in 1 s: …"), or null before any.</summary>
    public string? Notice { get; set; }
}
