using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine;

/// <summary>Resolves asset paths to files of a content folder: the asset "Assets/Res/x.prefab.json" is the file root/Assets/Res/x.prefab.json.</summary>
/// <remarks>
/// Each asset kind is made by an <see cref="IAssetReader"/>; templates are built in, others are added with
/// <see cref="AddReader"/>. Loaded assets are kept, so a path always gives the same object. Paths that
/// would leave the folder ("../x", absolute paths) are refused. Main thread only.
/// </remarks>
public sealed class ContentFolderAssetResolver : IAssetResolver
{
    private readonly string _root;
    private readonly List<IAssetReader> _readers = [new TemplateAssetReader()];
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>A resolver over the folder <paramref name="root"/>.</summary>
    public ContentFolderAssetResolver(string root)
    {
        _root = Path.GetFullPath(root ?? throw new ArgumentNullException(nameof(root)));
    }

    /// <summary>The content folder.</summary>
    public string Root => _root;

    /// <summary>Adds a reader for another asset kind; readers added later are asked first.</summary>
    public void AddReader(IAssetReader reader) => _readers.Insert(0, reader ?? throw new ArgumentNullException(nameof(reader)));

    /// <summary>Forgets the loaded assets, so the next load reads the files again.</summary>
    public void ClearCache() => _loaded.Clear();

    /// <summary>The file of an asset path, or null when the path would leave the folder.</summary>
    public string? GetFilePath(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath) || Path.IsPathRooted(assetPath)) return null;
        string full = Path.GetFullPath(Path.Combine(_root, assetPath));
        string rootWithSeparator = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    /// <inheritdoc/>
    public bool TryLoadAsset(string assetPath, Type type, [NotNullWhen(true)] out EngineObject? asset)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        if (_loaded.TryGetValue(assetPath, out asset) && EngineObject.IsAlive(asset)) return true;
        asset = null;
        string? file = GetFilePath(assetPath);
        if (file is null || !File.Exists(file)) return false;
        IAssetReader? reader = _readers.Find(r => r.CanRead(assetPath, type));
        if (reader is null) return false;
        if (!_loading.Add(assetPath))
            throw new SceneFileException(assetPath, "", "the asset refers to itself through its own references; break the cycle.");
        try
        {
            using FileStream data = File.OpenRead(file);
            asset = reader.Read(data, assetPath, type, this);
        }
        finally
        {
            _loading.Remove(assetPath);
        }
        _loaded[assetPath] = asset;
        return true;
    }
}
