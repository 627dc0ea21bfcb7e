using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine;

/// <summary>Finds scene files ("*.scene.json") in a content folder, by asset path ("Assets/Scenes/Main.scene.json") or by name ("Main").</summary>
/// <remarks>A name matches the first file named "&lt;name&gt;.scene.json" anywhere under the folder, in ordinal path order. Paths that would leave the folder are refused.</remarks>
public sealed class ContentFolderSceneSource : ISceneSource
{
    /// <summary>The extension of scene files.</summary>
    public const string Extension = ".scene.json";

    private readonly ContentFolderAssetResolver _paths;

    /// <summary>A source over the folder <paramref name="root"/>.</summary>
    public ContentFolderSceneSource(string root)
    {
        _paths = new ContentFolderAssetResolver(root);
    }

    /// <inheritdoc/>
    public bool TryOpenScene(string nameOrPath, [NotNullWhen(true)] out Stream? data, [NotNullWhen(true)] out string? scenePath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        data = null;
        scenePath = null;
        string? file = IsPath(nameOrPath) ? _paths.GetFilePath(nameOrPath) : FindByName(nameOrPath);
        if (file is null || !File.Exists(file)) return false;
        scenePath = Path.GetRelativePath(_paths.Root, file).Replace(Path.DirectorySeparatorChar, '/');
        data = File.OpenRead(file);
        return true;
    }

    private static bool IsPath(string nameOrPath) => nameOrPath.Contains('/') || nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private string? FindByName(string name)
    {
        if (!Directory.Exists(_paths.Root) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('*') || name.Contains('?')) return null;
        string[] matches = Directory.GetFiles(_paths.Root, name + Extension, SearchOption.AllDirectories);
        if (matches.Length == 0) return null;
        Array.Sort(matches, StringComparer.Ordinal);
        return matches[0];
    }
}
