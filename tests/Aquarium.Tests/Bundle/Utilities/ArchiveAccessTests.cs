using System.Text;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Utilities;

namespace Aquarium.Tests.Bundle.Utilities;

public sealed class ArchiveAccessTests
{
    private const string Manifest = "{\"bundleInfos\":[],\"defaultVariant\":\"hd\",\"version\":\"9.9\"}";

    [Fact]
    public void CompressedNames_PackageAddress_SplitAtLastBang()
    {
        const string url = "jar:file:///data/app/x/base.apk!/assets/bundles/manifest.dat";

        Assert.Equal("data/app/x/base.apk", BundleUtils.GetCompressedFileName(url));
        Assert.Equal("/assets/bundles/manifest.dat", BundleUtils.GetCompressedEntryName(url));
    }

    [Theory]
    [InlineData("jar:file:///data/app/base.apk!/assets/lua/main.lua", true)]
    [InlineData("/data/main.obb!/assets/x", true)]
    [InlineData("/data/app/base.apk/assets/x", false)]
    [InlineData(".apk!/assets/x", false)]
    [InlineData("/data/app/base.zip!/assets/x", false)]
    [InlineData("", false)]
    public void IsValid_Path_NeedsPackageAndAssetsEntry(string path, bool expected)
    {
        Assert.Equal(expected, new DotZipReader().IsValid(path));
    }

    [Theory]
    [InlineData("/sdcard/manifest.dat", false)]
    [InlineData("jar:file:///x", true)]
    [InlineData("/a/B.APK!/assets", true)]
    [InlineData("/a/b.obb", true)]
    [InlineData("/a/b.Zip", true)]
    [InlineData("/a/b.jar", true)]
    public void IsZipArchive_Path_MatchesArchiveMarkers(string path, bool expected)
    {
        Assert.Equal(expected, FileUtil.IsZipArchive(path));
    }

    [Fact]
    public void DotZipReader_EntriesOfRealPackage_ReadAndTestedForExistence()
    {
        using var package = new PackageArchive(("assets/lua/main.lua", "print(1)\nprint(2)"), ("/assets/slashed.txt", "slash"));
        var reader = new DotZipReader();

        Assert.True(reader.IsExist(package.JarAddress("assets/lua/main.lua")));
        Assert.True(reader.IsExist(package.FilePath + "!/assets/slashed.txt"));
        Assert.False(reader.IsExist(package.JarAddress("assets/none.lua")));
        using (var text = new StreamReader(reader.OpenReader(package.JarAddress("assets/lua/main.lua"))))
            Assert.Equal("print(1)\nprint(2)", text.ReadToEnd());
        var missing = Assert.Throws<FileNotFoundException>(() => reader.OpenReader(package.JarAddress("assets/none.lua")));
        Assert.Equal(package.JarAddress("assets/none.lua"), missing.FileName);
        Assert.Throws<ArgumentNullException>(() => reader.OpenReader(null!));
    }

    [Fact]
    public void DotZipReader_MissingArchive_LogsErrorAndIsNotExist()
    {
        using var log = new ConsoleLogCapture();

        Assert.False(new DotZipReader().IsExist("/no/such/base.apk!/assets/x"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error);
        Assert.Throws<FileNotFoundException>(() => new DotZipReader().OpenReader("/no/such/base.apk!/assets/x"));
    }

    [Fact]
    public void FileUtil_ArchivePathWithRegisteredReader_ReadsEntry()
    {
        using var package = new PackageArchive(("assets/lua/main.lua", "a\nb"));
        var reader = new DotZipReader();
        FileUtil.Register(reader);
        try
        {
            string address = package.JarAddress("assets/lua/main.lua");
            Assert.Equal("a\nb", FileUtil.ReadAllText(address));
            Assert.Equal(new[] { "a", "b" }, FileUtil.ReadAllLines(address));
            Assert.Equal(Encoding.UTF8.GetBytes("a\nb"), FileUtil.ReadAllBytes(address));
            Assert.True(FileUtil.IsExist(address));
        }
        finally
        {
            FileUtil.UnRegister(reader);
        }
        var error = Assert.Throws<NotSupportedException>(() => FileUtil.ReadAllText(package.JarAddress("assets/lua/main.lua")));
        Assert.Equal(package.JarAddress("assets/lua/main.lua"), error.Message);
    }

    [Fact]
    public void FileUtil_WriteString_ReplacesFileAndRefusesArchives()
    {
        using var package = new PackageArchive();
        string path = Path.Combine(package.Folder, "new", "dir", "a.txt");
        using var log = new ConsoleLogCapture();

        Assert.True(FileUtil.WriteString(path, "one"));
        Assert.True(FileUtil.WriteString(path, "two"));
        Assert.False(FileUtil.WriteString(package.FilePath + "!/assets/a.txt", "x"));

        Assert.Equal("two", FileUtil.ReadAllText(path));
        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Contains(log.Messages, m => m.EndsWith("illegal path:" + package.FilePath + "!/assets/a.txt"));
    }

    [Fact]
    public void SafeFile_FailedWrite_LeavesPreviousFileWhole()
    {
        using var package = new PackageArchive();
        string path = Path.Combine(package.Folder, "manifest.dat");
        File.WriteAllText(path, "previous");

        Assert.Throws<InvalidOperationException>(() => SafeFile.Write(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("half"));
            throw new InvalidOperationException("disk full");
        }));

        Assert.Equal("previous", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(package.Folder, "*manifest*"));
    }

    [Fact]
    public void FileUtil_Listings_FilterByExtensionAndDeleteTree()
    {
        using var package = new PackageArchive();
        string root = Path.Combine(package.Folder, "tree");
        Directory.CreateDirectory(Path.Combine(root, "a", "b"));
        File.WriteAllText(Path.Combine(root, "x.LUA"), "");
        File.WriteAllText(Path.Combine(root, "a", "b", "y.txt"), "");
        File.SetAttributes(Path.Combine(root, "a", "b", "y.txt"), FileAttributes.ReadOnly);

        Assert.Equal(new[] { "x.LUA" }, FileUtil.GetSpecifyFilesInFolder(root, new[] { ".lua" })!.Select(Path.GetFileName));
        Assert.Equal(new[] { "y.txt" }, FileUtil.GetSpecifyFilesInFolder(root, new[] { ".lua" }, true)!.Select(Path.GetFileName));
        Assert.Equal(2, FileUtil.GetAllFilesInFolder(root)!.Length);
        Assert.Equal(2, FileUtil.GetAllDirsInFolder(root).Length);
        Assert.Null(FileUtil.GetAllFilesInFolder(""));

        FileUtil.DeleteDirectory(root);
        Assert.False(Directory.Exists(root));
    }

    [Theory]
    [InlineData("a/b.c/d.e", "a/b", "c/d.e")]
    [InlineData("ui/main", "ui/main", "")]
    public void PathUtil_CutsAtFirstDot(string path, string withoutExtension, string extension)
    {
        Assert.Equal(withoutExtension, PathUtil.GetFilePathWithoutExtension(path));
        Assert.Equal(extension, PathUtil.GetExtension(path));
    }

    [Fact]
    public void Load_ManifestInsidePackage_ReadsEntryAfterLastBang()
    {
        using var package = new PackageArchive(("assets/bundles/manifest.dat", Manifest));

        BundleManifest? manifest = new BundleManifestLoader().Load(package.JarAddress("assets/bundles/manifest.dat"));

        Assert.Equal("9.9", manifest!.Version);
    }

    [Fact]
    public void Load_EntryMissingInPackage_LogsErrorAndGivesNull()
    {
        using var package = new PackageArchive(("assets/other.txt", "x"));
        using var log = new ConsoleLogCapture();
        string address = package.JarAddress("assets/bundles/manifest.dat");

        Assert.Null(new BundleManifestLoader().Load(address));
        Assert.Single(log.Messages, m => m.EndsWith($"Not found the BundleManifest '{address}'."));
    }

    [Fact]
    public void Load_PlainFile_ParsesIt()
    {
        using var package = new PackageArchive();
        string path = Path.Combine(package.Folder, "manifest.dat");
        File.WriteAllText(path, Manifest);

        Assert.Equal("9.9", new BundleManifestLoader().Load(path)!.Version);
    }
}
