using System.Diagnostics.CodeAnalysis;

namespace Aquarium.Engine.Tests.Scenes;

/// <summary>Where the test content folder is, and the small asset kind the fixtures use.</summary>
public static class FixtureContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>Points scene loading and asset resolution at the fixture folder.</summary>
    public static void Use()
    {
        SceneManager.AddSceneSource(new ContentFolderSceneSource(Root));
        var resolver = new ContentFolderAssetResolver(Root);
        resolver.AddReader(new NoteReader());
        AssetResolver.Current = resolver;
    }
}

/// <summary>A text asset, standing in for the real asset kinds.</summary>
public sealed class Note : EngineObject
{
    public string Text = "";
}

/// <summary>Reads "*.txt" files as <see cref="Note"/>s.</summary>
public sealed class NoteReader : IAssetReader
{
    public bool CanRead(string assetPath, Type type) => assetPath.EndsWith(".txt") && type.IsAssignableFrom(typeof(Note));

    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver) =>
        new Note { name = Path.GetFileNameWithoutExtension(assetPath), Text = new StreamReader(data).ReadToEnd().Trim() };
}

/// <summary>Records its hooks, per instance and into one ordered log shared by all recorders.</summary>
public abstract class RecordingBehaviour : Behaviour
{
    public static List<string> Order { get; } = new();

    public List<string> Hooks { get; } = new();

    public string Label = "";

    private void Record(string hook)
    {
        Hooks.Add(hook);
        Order.Add($"{(Label.Length > 0 ? Label : name)}.{hook}");
    }

    protected internal override void Awake() => Record(nameof(Awake));
    protected internal override void OnEnable() => Record(nameof(OnEnable));
    protected internal override void Start() => Record(nameof(Start));
    protected internal override void FixedUpdate() => Record(nameof(FixedUpdate));
    protected internal override void Update() => Record(nameof(Update));
    protected internal override void LateUpdate() => Record(nameof(LateUpdate));
    protected internal override void OnDisable() => Record(nameof(OnDisable));
    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    /// <summary>How many times <paramref name="hook"/> ran on this instance.</summary>
    public int Count(string hook) => Hooks.Count(h => h == hook);
}

public sealed class FixtureTank : RecordingBehaviour
{
    public Transform? corner;
    public GameObject? fishTemplate;
    public Note? note;
}

public enum FishMood { Calm, Scared }

public sealed class FixtureFish : RecordingBehaviour
{
    public Transform? tail;
    public float speed;
    public FishMood mood = FishMood.Scared;
}
