using System.Numerics;
using System.Text;
using Aquarium.Engine.Tests.Scenes;

namespace Aquarium.Engine.Tests.Serialization;

[Serializable]
public struct Range2
{
    public float min;
    public float max;
}

[Flags]
public enum Fins { None = 0, Top = 1, Side = 2 }

public sealed class AllKinds : Behaviour
{
    public int count;
    public byte small;
    public long big;
    public float speed;
    public double precise;
    public bool on;
    public string title = "";
    public Mood mood;
    public Fins fins;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Rect area;
    public LayerMask mask;
    public int[] numbers = [];
    public List<Vector3> points = new();
    public Range2 range;
    public FinSettings? fin;
    public List<FinSettings> fins2 = new();
    public GameObject? other;
    public Transform? otherTransform;
    public AllKinds? self;
    public Note? note;
    [SerializeField] private int _secret = -1;
    public int Secret => _secret;
}

public class SceneFileReaderTests
{
    private readonly EngineLoop _loop = new();

    public SceneFileReaderTests() => FixtureContent.Use();

    private static GameObject Read(string json) =>
        SceneFileReader.ReadTemplate(new MemoryStream(Encoding.UTF8.GetBytes(json)), "test.prefab.json", AssetResolver.Current);

    private static AllKinds ReadFields(string fields) =>
        Read("{ \"objects\": [ { \"id\": \"me\", \"components\": [ { \"type\": \"AllKinds\", \"id\": \"kinds\", \"fields\": {"
            + fields + "} } ], \"children\": [ { \"id\": \"kid\", \"name\": \"Kid\" } ] } ] }").GetComponent<AllKinds>()!;

    [Fact]
    public void Fields_OfEveryKind_AreConverted()
    {
        AllKinds k = ReadFields("""
            "count": -3, "small": 200, "big": 9000000000, "speed": 1.25, "precise": 0.1, "on": true, "title": "hi",
            "mood": "Scared", "fins": "Top, Side", "v2": [1, 2], "v3": {"x": 1, "z": 3}, "v4": [1, 2, 3, 4],
            "turn": {"euler": [0, 90, 0]}, "tint": "#FF000080", "area": [0, 1, 2, 3], "mask": ["Default", "UI"],
            "numbers": [1, 2, 3], "points": [[0, 0, 1], [0, 1, 0]], "range": {"min": 1, "max": 2},
            "fin": {"size": 2, "anchor": {"ref": "kid"}, "counts": [4]}, "fins2": [{"size": 1}, {"size": 3}],
            "other": {"ref": "kid"}, "otherTransform": {"ref": "kid"}, "self": {"ref": "kinds"},
            "note": {"asset": "Assets/Res/notes/tank.txt"}, "_secret": 42
            """);
        Transform kid = k.transform.GetChild(0);
        Assert.Equal((-3, (byte)200, 9000000000L, 1.25f, 0.1, true, "hi"), (k.count, k.small, k.big, k.speed, k.precise, k.on, k.title));
        Assert.Equal((Mood.Scared, Fins.Top | Fins.Side), (k.mood, k.fins));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), k.turn) < 0.01f);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new Rect(0, 1, 2, 3), k.area);
        Assert.Equal(1 | (1 << 5), k.mask.value);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitY], k.points);
        Assert.Equal((1f, 2f), (k.range.min, k.range.max));
        Assert.Equal((2f, kid, 4), (k.fin!.size, k.fin.anchor, k.fin.counts.Single()));
        Assert.Equal([1f, 3f], k.fins2.Select(f => f.size));
        Assert.Same(kid.gameObject, k.other);
        Assert.Same(kid, k.otherTransform);
        Assert.Same(k, k.self);
        Assert.Equal("The tank holds fresh water.", k.note!.Text);
        Assert.Equal(42, k.Secret);
    }

    [Fact]
    public void Objects_PropertiesAndTransform_AreApplied()
    {
        GameObject root = Read("""
            { "objects": [ { "name": "Root", "layer": "UI", "tag": "Player", "active": false,
                "transform": { "position": [1, 2, 3], "euler": [0, 180, 0], "scale": 2 },
                "children": [ { "name": "A" }, { "name": "B", "children": [ { "name": "C" } ] } ] } ] }
            """);
        Assert.Equal(("Root", 5, "Player", false), (root.name, root.layer, root.tag, root.activeSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 180, 0), root.transform.localRotation) < 0.01f);
        Assert.NotNull(root.transform.Find("B/C"));
        Assert.True(root.isTemplate);
    }

    [Fact]
    public void TemplateEntry_InstantiatesTheTemplateInPlace()
    {
        GameObject root = Read("""
            { "objects": [ { "name": "Tank", "children": [
                { "template": "Assets/Res/Fish.prefab.json", "name": "Nemo", "transform": { "position": [3, 0, 0] } } ] } ] }
            """);
        Transform nemo = root.transform.Find("Nemo")!;
        var fish = nemo.GetComponent<FixtureFish>()!;
        Assert.Same(nemo.Find("Tail"), fish.tail);
        Assert.Equal(new Vector3(3, 0, 0), nemo.localPosition);
        Assert.Empty(fish.Hooks);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "components": [ { "type": "NoSuchComponent" } ] } ] }""", "no component type is named")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "nope": 1 } } ] } ] }""", "has no serialized field \"nope\"")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "count": 1.5 } } ] } ] }""", "not a whole number")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "small": 300 } } ] } ] }""", "does not fit")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "mood": "Angry" } } ] } ] }""", "is not a Mood")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "v3": [1, 2] } } ] } ] }""", "array of 3 numbers")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "other": { "ref": "ghost" } } } ] } ] }""", "has the id \"ghost\"")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "note": { "asset": "Assets/none.txt" } } } ] } ] }""", "was not found")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "note": { "asset": "../../secret.txt" } } } ] } ] }""", "was not found")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "AllKinds", "fields": { "other": 3 } } ] } ] }""", "is given as {\"ref\"")]
    [InlineData("""{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "used twice")]
    [InlineData("""{ "objects": [ { "nmae": "typo" } ] }""", "unknown object property \"nmae\"")]
    [InlineData("""{ "objects": [ { }, { } ] }""", "exactly one root")]
    [InlineData("""{ "objects": [ { "name": "x", } ], """, "not valid JSON")]
    [InlineData("""[ 1, 2 ]""", "\"objects\" array")]
    public void BadFile_ThrowsWithFileAndPlace(string json, string expectedProblem)
    {
        var error = Assert.Throws<SceneFileException>(() => Read(json));
        Assert.Contains(expectedProblem, error.Message);
        Assert.StartsWith("test.prefab.json", error.Message);
    }

    [Fact]
    public void BadFile_ReportsWhereInTheFile()
    {
        var error = Assert.Throws<SceneFileException>(() => ReadFields("\"count\": 1, \"v3\": \"up\""));
        Assert.Equal("objects[0].components[0].fields.v3", error.Location);
    }

    [Fact]
    public void ContentFolderResolver_SamePath_GivesTheSameTemplate()
    {
        IAssetResolver resolver = AssetResolver.Current;
        Assert.True(resolver.TryLoadAsset("Assets/Res/Fish.prefab.json", typeof(GameObject), out EngineObject? first));
        Assert.True(resolver.TryLoadAsset("Assets/Res/Fish.prefab.json", typeof(GameObject), out EngineObject? second));
        Assert.Same(first, second);
        Assert.False(resolver.TryLoadAsset("Assets/Res/Missing.prefab.json", typeof(GameObject), out _));
    }
}
