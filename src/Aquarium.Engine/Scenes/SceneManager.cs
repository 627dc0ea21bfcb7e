namespace Aquarium.Engine;

/// <summary>The loaded scenes: which one is active, loading and unloading, and the objects that survive scene changes.</summary>
/// <remarks>
/// <para>There is always an active scene: a new world starts with an empty one named "Untitled", and new
/// objects become roots of the active scene. Objects passed to <see cref="EngineObject.DontDestroyOnLoad"/>
/// move to a scene of their own, "DontDestroyOnLoad", which no load unloads and which is not counted in
/// <see cref="sceneCount"/>.</para>
/// <para>Scene files are read through the <see cref="ISceneSource"/>s added with <see cref="AddSceneSource"/>
/// (see Serialization/SceneFile.md for the format). A new world (a new <see cref="EngineLoop"/>) starts
/// with no sources and no event handlers, so hosts add theirs after making the loop. Main thread only.</para>
/// </remarks>
public static partial class SceneManager
{
    private static readonly List<SceneRecord> s_loaded = new();
    private static SceneRecord? s_dontDestroyOnLoad;
    private static SceneRecord s_active = CreateDefaultScene();

    /// <summary>The scene a <c>new GameObject(...)</c> joins.</summary>
    internal static SceneRecord SceneForNewObjects => s_active;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when the active scene changes, with the previous and the new one.</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The number of loaded scenes (the survivors' scene not counted).</summary>
    public static int sceneCount => s_loaded.Count;

    /// <summary>The scene new objects join and whose settings apply.</summary>
    public static Scene GetActiveScene() => new(s_active);

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Record is null || !scene.Record.IsLoaded || !s_loaded.Contains(scene.Record)) return false;
        if (ReferenceEquals(scene.Record, s_active)) return true;
        Scene previous = new(s_active);
        s_active = scene.Record;
        Raise(activeSceneChanged, previous, scene);
        return true;
    }

    /// <summary>The loaded scene at <paramref name="index"/> in load order.</summary>
    public static Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)s_loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{s_loaded.Count} scenes are loaded; pass an index below that.");
        return new Scene(s_loaded[index]);
    }

    /// <summary>The loaded scene with this name, or an invalid handle.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (SceneRecord record in s_loaded)
        {
            if (record.Name == name) return new Scene(record);
        }
        return default;
    }

    /// <summary>The loaded scene loaded from this path, or an invalid handle.</summary>
    public static Scene GetSceneByPath(string scenePath)
    {
        foreach (SceneRecord record in s_loaded)
        {
            if (record.Path == scenePath) return new Scene(record);
        }
        return default;
    }

    /// <summary>Makes a new, empty, loaded scene; the active scene stays as it was.</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var record = new SceneRecord(name, "") { IsLoaded = true };
        s_loaded.Add(record);
        return new Scene(record);
    }

    /// <summary>Moves a root object (with its hierarchy) to another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject gameObject, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.transform.parent is not null)
            throw new ArgumentException($"\"{gameObject.name}\" is not a root; only root objects move between scenes.", nameof(gameObject));
        if (scene.Record is not { IsLoaded: true })
            throw new ArgumentException("The target scene is not loaded.", nameof(scene));
        MoveRoot(gameObject, scene.Record);
    }

    /// <summary>Unloads a loaded scene, destroying its objects; the operation is done at once.</summary>
    /// <remarks>The last loaded scene cannot be unloaded: load another first.</remarks>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        if (scene.Record is null || !s_loaded.Contains(scene.Record))
            throw new ArgumentException($"Scene \"{scene.name}\" is not loaded.", nameof(scene));
        if (s_loaded.Count == 1)
            throw new InvalidOperationException($"Scene \"{scene.name}\" is the last loaded scene; load another before unloading it.");
        Unload(scene.Record);
        return SceneOperation.Done();
    }

    /// <summary>Unloads the loaded scene with this name or path.</summary>
    public static AsyncOperation UnloadSceneAsync(string nameOrPath)
    {
        Scene scene = GetSceneByName(nameOrPath);
        if (!scene.IsValid()) scene = GetSceneByPath(nameOrPath);
        return UnloadSceneAsync(scene);
    }

    /// <summary>The loaded scenes, then the survivors' scene when it exists.</summary>
    internal static IEnumerable<Scene> AllLoadedScenes()
    {
        foreach (SceneRecord record in s_loaded.ToArray()) yield return new Scene(record);
        if (s_dontDestroyOnLoad is not null) yield return new Scene(s_dontDestroyOnLoad);
    }

    /// <summary>Moves <paramref name="root"/> to the survivors' scene, made on first use.</summary>
    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        s_dontDestroyOnLoad ??= new SceneRecord("DontDestroyOnLoad", "") { IsLoaded = true };
        if (root.Scene is null)
        {
            Debug.LogWarning($"\"{root.name}\" is a template; {nameof(EngineObject.DontDestroyOnLoad)} applies to scene objects only.");
            return;
        }
        MoveRoot(root, s_dontDestroyOnLoad);
    }

    private static void MoveRoot(GameObject root, SceneRecord target) => root.MoveToScene(target);

    /// <summary>Destroys the scene's objects (OnDisable, OnDestroy), marks it unloaded and picks another active scene if needed.</summary>
    private static void Unload(SceneRecord record)
    {
        foreach (GameObject root in record.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        record.Roots.Clear();
        record.IsLoaded = false;
        s_loaded.Remove(record);
        if (ReferenceEquals(record, s_active))
        {
            SceneRecord next = s_loaded.Count > 0 ? s_loaded[0] : CreateDefaultScene();
            Scene previous = new(record);
            s_active = next;
            Raise(activeSceneChanged, previous, new Scene(next));
        }
        Raise(sceneUnloaded, new Scene(record));
    }

    /// <summary>Starts a new world with one empty active scene and no survivors.</summary>
    internal static void Reset()
    {
        s_loaded.Clear();
        s_dontDestroyOnLoad = null;
        ResetLoading();
        sceneUnloaded = null;
        activeSceneChanged = null;
        s_active = CreateDefaultScene();
        ResetSources();
    }

    private static SceneRecord CreateDefaultScene()
    {
        var record = new SceneRecord("Untitled", "") { IsLoaded = true };
        s_loaded.Add(record);
        return record;
    }

    private static void Raise<T>(Action<T>? handlers, T argument)
    {
        try { handlers?.Invoke(argument); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
    {
        try { handlers?.Invoke(first, second); }
        catch (Exception exception) { Debug.LogException(exception); }
    }
}
