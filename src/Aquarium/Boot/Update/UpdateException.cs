namespace QXFramework.Bundle.Downloader;

/// <summary>A content update that failed, with the stage it failed in; the version in force is unchanged.</summary>
public sealed class UpdateException : Exception
{
    /// <summary>A failure of <paramref name="stage"/> whose reason is <paramref name="message"/>.</summary>
    public UpdateException(UpdateStage stage, string message, Exception? inner = null) : base(message, inner)
    {
        Stage = stage;
    }

    /// <summary>The stage that failed.</summary>
    public UpdateStage Stage { get; }
}
