using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine;

/// <summary>Somewhere scene files come from: a content folder, an asset bundle.</summary>
public interface ISceneSource
{
    /// <summary>Opens the scene file for a scene name ("Main") or path ("Assets/Scenes/Main.scene.json"); false when this source does not have it.</summary>
    /// <param name="nameOrPath">The name or path the caller asked for.</param>
    /// <param name="data">The file's bytes; the caller disposes the stream.</param>
    /// <param name="scenePath">The scene's full asset path, which becomes <see cref="Scene.path"/>.</param>
    bool TryOpenScene(string nameOrPath, [NotNullWhen(true)] out Stream? data, [NotNullWhen(true)] out string? scenePath);
}
