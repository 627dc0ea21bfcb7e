namespace Aquarium.Engine;

/// <summary>A scene or template file that cannot be built: bad JSON, an unknown type or field, a value of the wrong shape, a missing reference.</summary>
public sealed class SceneFileException : Exception
{
    /// <summary>Describes what is wrong at <paramref name="location"/> (a path inside the file such as "objects[0].components[1].fields.speed").</summary>
    public SceneFileException(string filePath, string location, string problem, Exception? inner = null)
        : base(location.Length > 0 ? $"{filePath}: at {location}: {problem}" : $"{filePath}: {problem}", inner)
    {
        FilePath = filePath;
        Location = location;
    }

    /// <summary>The file's asset path.</summary>
    public string FilePath { get; }

    /// <summary>Where in the file the problem is.</summary>
    public string Location { get; }
}
