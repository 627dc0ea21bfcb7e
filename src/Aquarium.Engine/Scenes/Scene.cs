namespace Aquarium.Engine;

/// <summary>A handle to a scene: a set of root objects loaded together. The default handle is invalid.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(SceneRecord? record)
    {
        Record = record;
    }

    internal SceneRecord? Record { get; }

    /// <summary>The scene's name; "" for an invalid handle.</summary>
    public string name => Record?.Name ?? "";

    /// <summary>The path the scene was loaded from; "" for scenes made in code.</summary>
    public string path => Record?.Path ?? "";

    /// <summary>True while the scene is loaded.</summary>
    public bool isLoaded => Record is { IsLoaded: true };

    /// <summary>A number unique to the scene for the life of the process; 0 for an invalid handle.</summary>
    public int handle => Record?.Handle ?? 0;

    /// <summary>The number of root objects.</summary>
    public int rootCount => Record?.Roots.Count ?? 0;

    /// <summary>True for a handle to a scene that exists (loaded or not).</summary>
    public bool IsValid() => Record is not null;

    /// <summary>The root objects in order.</summary>
    public GameObject[] GetRootGameObjects() => Record?.Roots.ToArray() ?? [];

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (Record is not null) results.AddRange(Record.Roots);
    }

    /// <summary>True when both handles refer to the same scene.</summary>
    public static bool operator ==(Scene left, Scene right) => ReferenceEquals(left.Record, right.Record);

    /// <summary>True when the handles refer to different scenes.</summary>
    public static bool operator !=(Scene left, Scene right) => !(left == right);

    /// <inheritdoc/>
    public bool Equals(Scene other) => this == other;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Scene other && this == other;

    /// <inheritdoc/>
    public override int GetHashCode() => handle;

    /// <inheritdoc/>
    public override string ToString() => name;
}
