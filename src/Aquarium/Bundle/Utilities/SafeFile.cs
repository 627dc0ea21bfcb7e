namespace QXFramework.Utilities;

/// <summary>Writes files so that a failed write leaves the previous file whole.</summary>
/// <remarks>
/// The bytes go to a temporary file beside the target, which is then moved over it; a move within one
/// directory replaces the target in one step, so readers see the old file or the new one, never half.
/// </remarks>
public static class SafeFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its directory.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = BeginWrite(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                stream.Write(bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Writes through <paramref name="write"/>, which fills the stream it is given.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string temporary = BeginWrite(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.ReadWrite))
                write(stream);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static string BeginWrite(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
    }
}
