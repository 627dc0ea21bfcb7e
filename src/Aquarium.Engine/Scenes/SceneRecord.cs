namespace Aquarium.Engine;

/// <summary>The state behind a <see cref="Scene"/> handle: its name, path, roots and whether it is loaded.</summary>
internal sealed class SceneRecord
{
    private static int s_nextHandle;

    public SceneRecord(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public int Handle { get; } = Interlocked.Increment(ref s_nextHandle);

    public string Name { get; set; }

    public string Path { get; }

    /// <summary>The root objects in order.</summary>
    public List<GameObject> Roots { get; } = new();

    /// <summary>True while the scene is loaded: its active objects run. False while it is being built and after it is unloaded.</summary>
    public bool IsLoaded { get; set; }
}
