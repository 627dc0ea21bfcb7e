namespace Aquarium.Desktop.Tests;

/// <summary>Copies of folders for tests that stage a content folder, a package or a program of their own.</summary>
internal static class TestFolders
{
    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, leaving out
    /// the folders <paramref name="except"/> names (paths relative to <paramref name="from"/>).</summary>
    public static void Copy(string from, string to, params string[] except)
    {
        string[] left = [.. except.Select(folder => Path.GetFullPath(Path.Combine(from, folder)) + Path.DirectorySeparatorChar)];
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (left.Any(folder => file.StartsWith(folder, StringComparison.Ordinal)))
                continue;
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
