using System.IO.Compression;
using System.Text;

namespace Aquarium.Tests.Bundle;

/// <summary>A real zip archive named like an application package, in a temporary folder of its own.</summary>
internal sealed class PackageArchive : IDisposable
{
    public PackageArchive(params (string Entry, string Text)[] entries)
    {
        Folder = Path.Combine(Path.GetTempPath(), "aquarium-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, "base.apk");
        using ZipArchive archive = ZipFile.Open(FilePath, ZipArchiveMode.Create);
        foreach ((string entry, string text) in entries)
        {
            using Stream stream = archive.CreateEntry(entry).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    public string Folder { get; }

    /// <summary>The absolute path of the .apk file.</summary>
    public string FilePath { get; }

    /// <summary>The address of an entry, as the phone's package directory would give it.</summary>
    public string JarAddress(string entry) => "jar:file://" + FilePath + "!/" + entry;

    public void Dispose() => Directory.Delete(Folder, true);
}
