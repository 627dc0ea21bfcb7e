using System.Collections;

namespace Aquarium.Engine;

public static partial class SceneManager
{
    /// <summary>Raised after a scene has loaded and its objects woke.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Loads a scene by name or path now: its objects wake (Awake, OnEnable) before this returns, and Start runs next frame.</summary>
    /// <remarks>
    /// <see cref="LoadSceneMode.Single"/> first unloads every loaded scene (OnDisable, OnDestroy of their
    /// objects); the survivors of <see cref="EngineObject.DontDestroyOnLoad"/> stay. The new scene becomes the
    /// active one in single mode; in additive mode the active scene stays.
    /// </remarks>
    /// <exception cref="ArgumentException">No scene source has the scene.</exception>
    /// <exception cref="SceneFileException">The scene file cannot be built.</exception>
    public static Scene LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneRecord record = ReadScene(nameOrPath);
        Activate(record, mode);
        return new Scene(record);
    }

    /// <summary>Loads a scene over the coming frames; the operation holds at progress 0.9 while <see cref="AsyncOperation.allowSceneActivation"/> is false.</summary>
    /// <remarks>
    /// The file is found at once (a missing scene throws here); it is read and built on the next frame's
    /// routine phase and activated, as by <see cref="LoadScene"/>, in the first routine phase that allows
    /// it. A file that fails to build is logged, and the operation completes without a scene.
    /// </remarks>
    public static AsyncOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        (Stream data, string path) = OpenScene(nameOrPath);
        var operation = new SceneOperation();
        Coroutines.Start(LoadOverFrames(operation, data, path, mode));
        return operation;
    }

    private static IEnumerator LoadOverFrames(SceneOperation operation, Stream data, string path, LoadSceneMode mode)
    {
        yield return null;
        SceneRecord record;
        try
        {
            record = BuildScene(data, path);
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
            operation.Finish();
            yield break;
        }
        operation.Report(0.9f);
        while (!operation.allowSceneActivation) yield return null;
        Activate(record, mode);
        operation.Finish();
    }

    private static SceneRecord ReadScene(string nameOrPath)
    {
        (Stream data, string path) = OpenScene(nameOrPath);
        return BuildScene(data, path);
    }

    private static (Stream Data, string Path) OpenScene(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        for (int i = s_sources.Count - 1; i >= 0; i--)
        {
            if (s_sources[i].TryOpenScene(nameOrPath, out Stream? data, out string? path)) return (data, path);
        }
        throw new ArgumentException(
            $"Scene \"{nameOrPath}\" was not found in any of the {s_sources.Count} scene sources; add one that has it with {nameof(AddSceneSource)}.",
            nameof(nameOrPath));
    }

    private static SceneRecord BuildScene(Stream data, string path)
    {
        using (data)
        {
            var record = new SceneRecord(NameFromPath(path), path);
            string? name = SceneFileReader.ReadScene(data, path, AssetResolver.Current, record);
            if (!string.IsNullOrEmpty(name)) record.Name = name;
            return record;
        }
    }

    private static string NameFromPath(string path)
    {
        string file = System.IO.Path.GetFileName(path);
        foreach (string extension in new[] { ContentFolderSceneSource.Extension, ".json" })
        {
            if (file.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return file[..^extension.Length];
        }
        return file;
    }

    /// <summary>Makes a built scene live: unloads the others in single mode, then wakes its objects and raises the events.</summary>
    private static void Activate(SceneRecord record, LoadSceneMode mode)
    {
        Scene previousActive = new(s_active);
        if (mode == LoadSceneMode.Single)
        {
            s_active = record;
            foreach (SceneRecord old in s_loaded.ToArray()) Unload(old);
        }
        s_loaded.Add(record);
        record.IsLoaded = true;
        foreach (GameObject root in record.Roots.ToArray()) root.RefreshActiveState();
        if (mode == LoadSceneMode.Single) Raise(activeSceneChanged, previousActive, new Scene(record));
        Raise(sceneLoaded, new Scene(record), mode);
    }

    private static void ResetLoading() => sceneLoaded = null;
}
