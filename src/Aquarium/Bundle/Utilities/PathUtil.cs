namespace QXFramework.Utilities;

/// <summary>Path helpers for bundle names and asset paths.</summary>
/// <remarks>
/// Bundle names are cut at their first "." (<see cref="GetFilePathWithoutExtension"/>): everything from
/// there on is a variant or an extension, so ui/main.hd and ui/main.bundle both name ui/main.
/// </remarks>
public static partial class PathUtil
{
    /// <summary>The platform folder under which bundles are addressed.</summary>
    public const string Platform = "android";

    /// <summary>The text after the first "."; "" when there is none.</summary>
    public static string GetExtension(string path)
    {
        int dot = path.IndexOf('.');
        return dot < 0 ? "" : path[(dot + 1)..];
    }

    /// <summary>The text before the first "."; the whole path when there is none.</summary>
    public static string GetFilePathWithoutExtension(string path)
    {
        int dot = path.IndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>The last path component.</summary>
    public static string GetFileName(string path) => Path.GetFileName(path);

    /// <summary>The last path component without its last extension.</summary>
    public static string GetFileNameWithoutExtension(string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>The address of a path: an absolute address as it is, a file path as a file address.</summary>
    public static Uri GetUriByPath(string path) =>
        Uri.TryCreate(path, UriKind.Absolute, out Uri? uri) ? uri : new Uri(Path.GetFullPath(path));

    /// <summary>"android/" followed by <paramref name="name"/>.</summary>
    public static string GetAssetPath(string name) => Platform + "/" + name;
}
