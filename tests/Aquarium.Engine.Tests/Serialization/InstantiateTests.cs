using System.Numerics;
using Aquarium.Engine.Tests.Objects;

namespace Aquarium.Engine.Tests.Serialization;

public enum Mood { Calm, Scared }

[Serializable]
public class FinSettings
{
    public float size;
    public Transform? anchor;
    public List<int> counts = new();
}

public class Fish : Behaviour
{
    public int speed;
    public Mood mood;
    public Vector3 offset;
    public GameObject? target;
    public Fish? buddy;
    public Transform[] parts = [];
    public List<GameObject> friends = new();
    public FinSettings fin = new();
    [SerializeField] private Transform? _hidden;
    [NonSerialized] public int notCopied;
    [field: SerializeField] public string label { get; set; } = "";

    public Transform? Hidden { get => _hidden; set => _hidden = value; }

    public int AwakeSpeed = -1;

    protected internal override void Awake()
    {
        AwakeSpeed = speed;
        HookLog.Calls.Add($"{name}.Awake@{transform.position.X}");
    }
}

public class InstantiateTests
{
    private readonly EngineLoop _loop = new();

    public InstantiateTests() => HookLog.Clear();

    private static (GameObject Template, Fish Fish, GameObject Tail, GameObject Outside) MakeTemplate()
    {
        GameObject outside = new("outside");
        GameObject template = GameObject.CreateTemplate("fish");
        var tail = new GameObject("tail");
        tail.transform.SetParent(template.transform, false);
        tail.transform.localPosition = new Vector3(0, 0, -1);
        tail.layer = 4;
        Fish fish = template.AddComponent<Fish>();
        fish.speed = 7;
        fish.mood = Mood.Scared;
        fish.offset = new Vector3(1, 2, 3);
        fish.target = tail;
        fish.buddy = fish;
        fish.parts = [tail.transform, outside.transform];
        fish.friends = [tail, outside];
        fish.fin = new FinSettings { size = 2.5f, anchor = tail.transform, counts = [1, 2] };
        fish.Hidden = tail.transform;
        fish.notCopied = 99;
        fish.label = "nemo";
        return (template, fish, tail, outside);
    }

    [Fact]
    public void Instantiate_Template_CopiesSerializedMembersAndRemapsInnerReferences()
    {
        (GameObject template, Fish original, GameObject tail, GameObject outside) = MakeTemplate();
        GameObject copy = EngineObject.Instantiate(template, null, new Vector3(5, 0, 0), Quaternion.Identity);
        Fish fish = copy.GetComponent<Fish>()!;
        GameObject copiedTail = copy.transform.GetChild(0).gameObject;

        Assert.Equal("fish(Clone)", copy.name);
        Assert.Equal(4, copiedTail.layer);
        Assert.Equal((7, Mood.Scared, new Vector3(1, 2, 3), "nemo"), (fish.speed, fish.mood, fish.offset, fish.label));
        Assert.Same(copiedTail, fish.target);
        Assert.Same(fish, fish.buddy);
        Assert.Same(copiedTail.transform, fish.Hidden);
        Assert.Equal([copiedTail.transform, outside.transform], fish.parts);
        Assert.Equal([copiedTail, outside], fish.friends);
        Assert.NotSame(original.fin, fish.fin);
        Assert.Same(copiedTail.transform, fish.fin.anchor);
        Assert.Equal([1, 2], fish.fin.counts);
        Assert.NotSame(original.fin.counts, fish.fin.counts);
        Assert.Equal(0, fish.notCopied);
        Assert.NotSame(tail, copiedTail);
        Assert.Same(tail, original.target);
    }

    [Fact]
    public void Instantiate_Active_WakesOnceWithFieldsAndPlacementSet()
    {
        (GameObject template, _, _, _) = MakeTemplate();
        GameObject copy = EngineObject.Instantiate(template, null, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(["fish(Clone).Awake@5"], HookLog.Take());
        Assert.Equal(7, copy.GetComponent<Fish>()!.AwakeSpeed);
        Assert.True(copy.activeInHierarchy);
        Assert.Contains(copy, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(new Vector3(5, 0, -1), copy.transform.GetChild(0).position);
    }

    [Fact]
    public void Instantiate_UnderParent_PlacesInWorldOrLocalSpace()
    {
        (GameObject template, _, _, _) = MakeTemplate();
        template.transform.localPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 10, 0);

        GameObject local = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, local.transform.parent);
        Assert.Equal(new Vector3(1, 10, 0), local.transform.position);

        GameObject placed = EngineObject.Instantiate(template, parent, new Vector3(3, 3, 3), MathEx.Euler(0, 90, 0));
        Assert.Equal(new Vector3(3, 3, 3), placed.transform.position);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), placed.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Instantiate_InactiveTemplateRoot_MakesInactiveCopy()
    {
        (GameObject template, _, _, _) = MakeTemplate();
        template.SetActive(false);
        GameObject copy = EngineObject.Instantiate(template);
        Assert.Empty(HookLog.Calls);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        Assert.Single(HookLog.Calls);
    }

    [Fact]
    public void Instantiate_Component_ReturnsTheMatchingComponentOfTheCopy()
    {
        (GameObject template, Fish original, _, _) = MakeTemplate();
        Fish copy = EngineObject.Instantiate(original);
        Assert.NotSame(original, copy);
        Assert.NotSame(template, copy.gameObject);
        Assert.Same(copy, copy.buddy);
    }

    private sealed class Shape : Collider;

    [Fact]
    public void Instantiate_Collider_KeepsItsSwitches()
    {
        GameObject template = GameObject.CreateTemplate("pellet");
        Shape shape = template.AddComponent<Shape>();
        shape.isTrigger = true;
        shape.enabled = false;
        Shape copy = EngineObject.Instantiate(template).GetComponent<Shape>()!;
        Assert.Equal((true, false), (copy.isTrigger, copy.enabled));
    }

    [Fact]
    public void Instantiate_SceneObject_CopiesItIntoTheScene()
    {
        var live = new GameObject("live");
        var counter = live.AddComponent<UpdateCounter>();
        counter.Updates = 3;
        GameObject copy = EngineObject.Instantiate(live);
        Assert.Equal(3, copy.GetComponent<UpdateCounter>()!.Updates);
        _loop.Step(0.1);
        Assert.Equal(4, copy.GetComponent<UpdateCounter>()!.Updates);
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
    }
}
