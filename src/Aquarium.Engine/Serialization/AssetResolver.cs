namespace Aquarium.Engine;

/// <summary>Holds the asset resolver that scene files and templates use.</summary>
/// <remarks>A new world (a new <see cref="EngineLoop"/>) starts with a <see cref="ContentFolderAssetResolver"/> on <see cref="Application.contentPath"/>; hosts set theirs after making the loop.</remarks>
public static class AssetResolver
{
    private static IAssetResolver? s_current;

    /// <summary>The resolver in use.</summary>
    public static IAssetResolver Current
    {
        get => s_current ??= new ContentFolderAssetResolver(Application.contentPath);
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to the default resolver.</summary>
    internal static void Reset() => s_current = null;
}
