namespace Aquarium.Engine.Tests.Objects;

public class GameObjectTests
{
    private readonly EngineLoop _loop = new();

    private interface IMarker;

    private sealed class Marked : Behaviour, IMarker;

    private sealed class Plain : Behaviour;

    [Fact]
    public void GetComponentFamily_FindsByClassAndInterfaceOnSelfChildrenAndParents()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        middle.transform.SetParent(root.transform);
        leaf.transform.SetParent(middle.transform);
        Marked onLeaf = leaf.AddComponent<Marked>();
        Plain onRoot = root.AddComponent<Plain>();

        Assert.Same(onLeaf, root.GetComponentInChildren<IMarker>());
        Assert.Same(onLeaf, leaf.GetComponent<Marked>());
        Assert.Null(middle.GetComponent<Marked>());
        Assert.Same(onRoot, leaf.GetComponentInParent<Plain>());
        Assert.Same(leaf.transform, onLeaf.GetComponent<Transform>());

        middle.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marked>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Equal(3, root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
        Assert.Single(root.GetComponentsInChildren<Transform>());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layer_OutOfRange_Throws(int layer)
    {
        var gameObject = new GameObject("a");
        Assert.Throws<ArgumentOutOfRangeException>(() => gameObject.layer = layer);
    }

    [Fact]
    public void AliveTest_DestroyedObject_ComparesAsNull()
    {
        var gameObject = new GameObject("a");
        GameObject? same = gameObject;
        Assert.True(gameObject != null);
        Assert.True(gameObject == same);
        EngineObject.DestroyImmediate(gameObject);
        Assert.True(gameObject.Equals(same));
        Assert.False(gameObject);
        Assert.False(EngineObject.IsAlive(gameObject));
        Assert.True(gameObject == null);
    }

    [Fact]
    public void Find_ByNameAndPath_SkipsInactive()
    {
        var tank = new GameObject("Tank");
        var corner = new GameObject("Corner1");
        corner.transform.SetParent(tank.transform);
        Assert.Same(corner, GameObject.Find("Corner1"));
        Assert.Same(corner, GameObject.Find("Tank/Corner1"));
        corner.SetActive(false);
        Assert.Null(GameObject.Find("Corner1"));
        Assert.Same(corner.transform, tank.transform.Find("Corner1"));
    }

    [Fact]
    public void Template_IsOutsideEveryScene_AndNeverWakes()
    {
        HookLog.Clear();
        GameObject template = GameObject.CreateTemplate("fish");
        template.AddComponent<HookRecorder>();
        _loop.Step(0.1);
        Assert.Empty(HookLog.Calls);
        Assert.False(template.scene.IsValid());
        Assert.False(template.activeInHierarchy);
        Assert.True(template.activeSelf);
        Assert.DoesNotContain(template, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void AddComponent_AbstractOrNonComponent_Throws()
    {
        var gameObject = new GameObject("a");
        Assert.Throws<ArgumentException>(() => gameObject.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentException>(() => gameObject.AddComponent(typeof(string)));
        Assert.Same(gameObject.transform, gameObject.AddComponent(typeof(Transform)));
    }

    private sealed class PanelTransform : Transform;

    [Fact]
    public void AddComponent_SpecialisedTransform_ReplacesThePlainOneInPlace()
    {
        var parent = new GameObject("parent");
        var panel = new GameObject("panel");
        var child = new GameObject("child");
        panel.transform.SetParent(parent.transform);
        child.transform.SetParent(panel.transform);
        panel.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        Transform plain = panel.transform;

        PanelTransform replaced = panel.AddComponent<PanelTransform>();

        Assert.Same(replaced, panel.transform);
        Assert.Same(replaced, panel.GetComponent<Transform>());
        Assert.False(EngineObject.IsAlive(plain));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), replaced.localPosition);
        Assert.Same(parent.transform, replaced.parent);
        Assert.Same(replaced, parent.transform.GetChild(0));
        Assert.Same(replaced, child.transform.parent);
        Assert.Same(replaced, panel.AddComponent<PanelTransform>());
    }

    [Fact]
    public void LayerMask_NamedLayers_MapBothWays()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Fish"));
        LayerMask.SetLayerName(8, "Fish");
        try
        {
            Assert.Equal(8, LayerMask.NameToLayer("Fish"));
            Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("Fish", "UI", "Nope"));
        }
        finally
        {
            LayerMask.SetLayerName(8, "");
        }
    }
}
