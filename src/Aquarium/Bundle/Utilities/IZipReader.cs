namespace QXFramework.Utilities;

/// <summary>Reads entries of archives addressed as archive-path "!/" entry-path.</summary>
public interface IZipReader
{
    /// <summary>Whether this reader serves <paramref name="path"/>.</summary>
    bool IsValid(string path);

    /// <summary>The reader's priority (informational; readers are tried in registration order).</summary>
    int Priority { get; }

    /// <summary>Whether the archive named by <paramref name="path"/> has the entry it names.</summary>
    bool IsExist(string path);

    /// <summary>Opens the entry named by <paramref name="path"/> for reading its uncompressed bytes.</summary>
    Stream OpenReader(string path);
}
