using System.Text;
using System.Text.RegularExpressions;
using QXFramework.Log;

namespace QXFramework.Utilities;

/// <summary>Reads plain files and archive entries alike, and a few file-system chores.</summary>
/// <remarks>
/// A path that <see cref="IsZipArchive"/> recognises is read through the first registered
/// <see cref="IZipReader"/> that accepts it. Register readers on the main thread at start-up.
/// </remarks>
public static partial class FileUtil
{
    private static readonly ILog log = LogManager.GetLogger(typeof(FileUtil));

    private static readonly List<IZipReader> zipReaders = new();

    [GeneratedRegex(@"(jar:file:///)|(\.jar)|(\.apk)|(\.obb)|(\.zip)", RegexOptions.IgnoreCase)]
    private static partial Regex ArchivePattern();

    /// <summary>Adds a reader (once).</summary>
    public static void Register(IZipReader zipReader)
    {
        if (!zipReaders.Contains(zipReader))
            zipReaders.Add(zipReader);
    }

    /// <summary>Removes a reader.</summary>
    public static void UnRegister(IZipReader zipReader) => zipReaders.Remove(zipReader);

    /// <summary>Whether the path points into an archive ("jar:file:///", ".jar", ".apk", ".obb" or ".zip", any case).</summary>
    public static bool IsZipArchive(string path) => !string.IsNullOrEmpty(path) && ArchivePattern().IsMatch(path);

    /// <summary>The whole text of a file or archive entry, as UTF-8.</summary>
    public static string ReadAllText(string path) => ReadAllText(path, Encoding.UTF8);

    /// <summary>The whole text of a file or archive entry.</summary>
    public static string ReadAllText(string path, Encoding encoding)
    {
        if (!IsZipArchive(path))
            return File.ReadAllText(path, encoding);
        using var reader = new StreamReader(OpenArchiveEntry(path), encoding);
        return reader.ReadToEnd();
    }

    /// <summary>The lines of a file or archive entry, as UTF-8.</summary>
    public static string[] ReadAllLines(string path) => ReadAllLines(path, Encoding.UTF8);

    /// <summary>The lines of a file or archive entry.</summary>
    public static string[] ReadAllLines(string path, Encoding encoding)
    {
        if (!IsZipArchive(path))
            return File.ReadAllLines(path, encoding);
        using var reader = new StreamReader(OpenArchiveEntry(path), encoding);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>The bytes of a file or archive entry.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        if (!IsZipArchive(path))
            return File.ReadAllBytes(path);
        // Entry streams do not report a length, so the bytes are gathered rather than read in one call.
        using Stream stream = OpenArchiveEntry(path);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Whether the file, or the archive entry, exists.</summary>
    public static bool IsExist(string path)
    {
        if (!IsZipArchive(path))
            return File.Exists(path);
        IZipReader? reader = FindReader(path);
        return reader != null && reader.IsExist(path);
    }

    /// <summary>Writes UTF-8 text through a temporary file moved into place; archive paths are refused.</summary>
    /// <returns>Whether the text was written; failures are logged.</returns>
    public static bool WriteString(string path, string content)
    {
        if (IsZipArchive(path))
        {
            log.ErrorFormat("illegal path:{0}", path);
            return false;
        }
        try
        {
            SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(content));
            return true;
        }
        catch (Exception e)
        {
            log.Error(string.Format("error write to path:{0}", path), e);
            return false;
        }
    }

    /// <summary>Deletes a directory tree, read-only files included; nothing when it does not exist.</summary>
    public static void DeleteDirectory(string dir)
    {
        if (!Directory.Exists(dir))
            return;
        foreach (string file in Directory.GetFiles(dir))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (string subdirectory in Directory.GetDirectories(dir))
            DeleteDirectory(subdirectory);
        Directory.Delete(dir, false);
    }

    /// <summary>The extension of the path with its dot, lower-cased.</summary>
    public static string GetFileExtension(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>All files below <paramref name="path"/> whose extension is (or, with <paramref name="exclude"/>, is not) listed; null for an empty path.</summary>
    public static string[]? GetSpecifyFilesInFolder(string path, string[]? extensions, bool exclude = false)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string[] files = Directory.GetFiles(path, "*", SearchOption.AllDirectories);
        if (extensions == null)
            return files;
        return files.Where(file => extensions.Contains(GetFileExtension(file)) != exclude).ToArray();
    }

    /// <summary>All files below <paramref name="path"/> matching the pattern; null for an empty path.</summary>
    public static string[]? GetSpecifyFilesInFolder(string path, string pattern)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        return Directory.GetFiles(path, pattern, SearchOption.AllDirectories);
    }

    /// <summary>All files below <paramref name="path"/>.</summary>
    public static string[]? GetAllFilesInFolder(string path) => GetSpecifyFilesInFolder(path, (string[]?)null);

    /// <summary>All directories below <paramref name="path"/>.</summary>
    public static string[] GetAllDirsInFolder(string path) => Directory.GetDirectories(path, "*", SearchOption.AllDirectories);

    private static Stream OpenArchiveEntry(string path)
    {
        IZipReader reader = FindReader(path) ?? throw new NotSupportedException(path);
        return reader.OpenReader(path);
    }

    private static IZipReader? FindReader(string path)
    {
        foreach (IZipReader reader in zipReaders)
        {
            if (reader.IsValid(path))
                return reader;
        }
        return null;
    }
}
