using System.Text;

namespace Aquarium.Tests.Bundle;

/// <summary>A temporary content folder with a bundle layout, and a package directory to build it into.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Key = "QMb8BZKL3GZ6CRnGm1GGZ8FVJ3OSuX0E";
    public const string Iv = "4qGbPUt33GLFGarr";

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "aquarium-tests", Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Package = Path.Combine(Root, "package");
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    public string Content { get; }

    public string Package { get; }

    /// <summary>Writes a content file by its authored path.</summary>
    public ContentFolder Add(string authoredPath, string text)
    {
        string path = Path.Combine(Content, authoredPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return this;
    }

    public ContentFolder Layout(string json) => Add("bundles.json", json);

    public ContentFolder Cipher() => Add("cipher.json", $"{{\"key\":\"{Key}\",\"iv\":\"{Iv}\"}}");

    public string BundlePath(string fileName) => Path.Combine(Package, "bundles", fileName);

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, true);
    }
}
