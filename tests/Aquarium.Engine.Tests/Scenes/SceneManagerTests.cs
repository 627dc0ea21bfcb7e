using System.Collections;

namespace Aquarium.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly EngineLoop _loop = new();

    public SceneManagerTests()
    {
        RecordingBehaviour.Order.Clear();
        FixtureContent.Use();
    }

    [Fact]
    public void LoadScene_Single_ReplacesScenesButKeepsSurvivors()
    {
        FixtureTank first = SceneManager.LoadScene("Tank").GetRootGameObjects()[0].GetComponent<FixtureTank>()!;
        var survivor = new GameObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var events = new List<string>();
        SceneManager.sceneLoaded += (scene, mode) => events.Add($"loaded {scene.name} {mode}");
        SceneManager.sceneUnloaded += scene => events.Add($"unloaded {scene.name}");

        Scene lobby = SceneManager.LoadScene("Lobby");

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], first.Hooks);
        Assert.Equal(["unloaded Tank", "loaded Lobby Single"], events);
        Assert.Equal(lobby, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Assets/Scenes/Lobby.scene.json", lobby.path);
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.Equal("DontDestroyOnLoad", survivor.scene.name);
        Assert.Same(survivor, GameObject.Find("Survivor"));
    }

    [Fact]
    public void LoadScene_Additive_KeepsTheActiveScene()
    {
        Scene tank = SceneManager.LoadScene("Assets/Scenes/Tank.scene.json");
        Scene lobby = SceneManager.LoadScene("Lobby", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(tank, SceneManager.GetActiveScene());
        Assert.Equal(lobby, SceneManager.GetSceneByName("Lobby"));
        Assert.True(SceneManager.SetActiveScene(lobby));
        Assert.Equal(lobby, new GameObject("new").scene);

        FixtureFish door = lobby.GetRootGameObjects()[0].GetComponent<FixtureFish>()!;
        SceneManager.UnloadSceneAsync("Lobby");
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], door.Hooks);
        Assert.Equal(tank, SceneManager.GetActiveScene());
        Assert.False(lobby.isLoaded);
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadSceneAsync(tank));
    }

    [Fact]
    public void LoadSceneAsync_HoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        AsyncOperation operation = SceneManager.LoadSceneAsync("Lobby");
        operation.allowSceneActivation = false;
        int completions = 0;
        operation.completed += _ => completions++;
        Assert.Equal(0f, operation.progress);

        for (int frame = 0; frame < 3; frame++) _loop.Step(0.1);
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        Assert.False(SceneManager.GetSceneByName("Lobby").IsValid());
        Assert.Empty(RecordingBehaviour.Order);

        operation.allowSceneActivation = true;
        _loop.Step(0.1);
        Assert.True(operation.isDone);
        Assert.Equal(1, completions);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.Equal(["Door.Awake", "Door.OnEnable"], RecordingBehaviour.Order);
    }

    [Fact]
    public void LoadSceneAsync_YieldedFromARoutine_ResumesOnceLoaded()
    {
        string? seen = null;
        IEnumerator Loader()
        {
            yield return SceneManager.LoadSceneAsync("Lobby");
            seen = SceneManager.GetActiveScene().name;
        }
        Coroutines.Start(Loader());
        for (int frame = 0; frame < 3 && seen is null; frame++) _loop.Step(0.1);
        Assert.Equal("Lobby", seen);
    }

    [Fact]
    public void LoadScene_Unknown_ThrowsNamingTheScene()
    {
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("\"Nowhere\"", error.Message);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("../Fixtures/content/Assets/Scenes/Lobby.scene.json"));
    }

    [Fact]
    public void CreateSceneAndMove_MovesRootObjectsBetweenScenes()
    {
        Scene extra = SceneManager.CreateScene("Extra");
        var thing = new GameObject("thing");
        SceneManager.MoveGameObjectToScene(thing, extra);
        Assert.Equal(extra, thing.scene);
        Assert.Single(extra.GetRootGameObjects());
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }
}
