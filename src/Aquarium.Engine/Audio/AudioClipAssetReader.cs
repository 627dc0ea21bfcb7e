namespace Aquarium.Engine;

/// <summary>Reads ".wav" and ".ogg" files as <see cref="AudioClip"/> assets.</summary>
public sealed class AudioClipAssetReader : IAssetReader
{
    /// <inheritdoc/>
    public bool CanRead(string assetPath, Type type) =>
        (assetPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || assetPath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        && type.IsAssignableFrom(typeof(AudioClip));

    /// <inheritdoc/>
    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver)
    {
        using var buffer = new MemoryStream();
        data.CopyTo(buffer);
        if (!AudioClip.TryLoad(Path.GetFileNameWithoutExtension(assetPath), buffer.ToArray(), out AudioClip? clip, out string error))
            throw new SceneFileException(assetPath, "", error);
        return clip;
    }
}
