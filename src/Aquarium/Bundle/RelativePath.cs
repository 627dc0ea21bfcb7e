namespace QXFramework.Bundle;

/// <summary>Guards the names a manifest gives to bundles and their files: they must stay inside the bundle directory.</summary>
/// <remarks>
/// A manifest can come from a content server, so its names are outside input: a name with a ".."
/// component, a rooted path, a drive or an address scheme would make the loaders and the downloader read
/// or write outside the bundle directory.
/// </remarks>
internal static class RelativePath
{
    /// <summary>Raises an argument error when <paramref name="path"/> would leave the directory it is joined to.</summary>
    public static void EnsureInside(string path, string argumentName)
    {
        if (!IsInside(path))
            throw new ArgumentException(
                $"The bundle {argumentName} '{path}' leaves the bundle directory; give a relative path without '..', a leading '/' or a drive.",
                argumentName);
    }

    /// <summary>Whether <paramref name="path"/> is relative and has no ".." component.</summary>
    public static bool IsInside(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path[0] == '\\' || path.Contains(':') || Path.IsPathRooted(path))
            return false;
        foreach (string part in path.Split('/', '\\'))
        {
            if (part == "..")
                return false;
        }
        return true;
    }
}
