namespace QXFramework.Bundle.Downloader;

/// <summary>The progress of a content update: its stage and the bytes of the whole download.</summary>
public sealed class UpdateProgress
{
    /// <summary>The current stage.</summary>
    public UpdateStage Stage { get; internal set; }

    /// <summary>Bytes and bundles of the whole download (every try counted once), with the speed.</summary>
    public Progress Download { get; } = new();
}
