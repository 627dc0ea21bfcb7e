namespace Aquarium.Engine;

public static partial class SceneManager
{
    private static readonly List<ISceneSource> s_sources = new();

    /// <summary>Adds a place to find scene files; sources added later are asked first.</summary>
    public static void AddSceneSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        s_sources.Remove(source);
        s_sources.Add(source);
    }

    /// <summary>Removes a scene source; false when it was not added.</summary>
    public static bool RemoveSceneSource(ISceneSource source) => s_sources.Remove(source);

    private static void ResetSources() => s_sources.Clear();
}
