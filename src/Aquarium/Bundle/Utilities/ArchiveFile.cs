namespace QXFramework.Utilities;

/// <summary>Turns the archive part of an archive address into a file path that can be opened.</summary>
/// <remarks>
/// "jar:file:///data/app/base.apk" names the file /data/app/base.apk. Cutting "jar:file:///" leaves
/// "data/app/base.apk", which on the phone opens right only because the working directory there is the
/// file-system root; here the root is put back, so the archive opens from any working directory.
/// </remarks>
internal static class ArchiveFile
{
    /// <summary>The address prefix of files inside an archive.</summary>
    public const string JarPrefix = "jar:file:///";

    /// <summary>The archive text with a leading "jar:file:///" removed, as the address helpers report it.</summary>
    public static string StripJarPrefix(string archive) =>
        archive.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase) ? archive[JarPrefix.Length..] : archive;

    /// <summary>The openable file path of the archive text before the "!".</summary>
    public static string FromAddress(string archive)
    {
        if (!archive.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
            return archive;
        string stripped = StripJarPrefix(archive);
        return Path.IsPathRooted(stripped) ? stripped : "/" + stripped;
    }
}
