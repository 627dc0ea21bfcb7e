using System.Text;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Assets;

/// <summary>Bundle files written into a temporary folder of their own, and a loop stepped until work is done.</summary>
internal sealed class BundleFiles : IDisposable
{
    public BundleFiles()
    {
        Folder = Path.Combine(Path.GetTempPath(), "aquarium-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Writes a bundle of text entries and returns its path.</summary>
    public string Write(string fileName, params (string Path, string Text)[] assets)
    {
        string path = System.IO.Path.Combine(Folder, fileName);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        AssetBundleWriter.Write(file, assets.Select(a => new KeyValuePair<string, byte[]>(a.Path, Encoding.UTF8.GetBytes(a.Text))));
        return path;
    }

    /// <summary>Steps the loop a frame at a time until <paramref name="isDone"/>, giving background work a moment between frames.</summary>
    public static int StepUntil(EngineLoop loop, Func<bool> isDone, int maxFrames = 2000)
    {
        int frames = 0;
        while (!isDone())
        {
            if (++frames > maxFrames)
                throw new TimeoutException($"Still not done after {maxFrames} frames.");
            loop.Step(0.02);
            if (!isDone())
                Thread.Sleep(1);
        }
        return frames;
    }

    public void Dispose() => Directory.Delete(Folder, true);
}
