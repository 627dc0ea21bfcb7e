using System.Numerics;

namespace Aquarium.Engine.Tests.Objects;

public class TransformTests
{
    private readonly EngineLoop _loop = new();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static (Transform Parent, Transform Child) MakePair()
    {
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localRotation = MathEx.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void Position_UnderRotatedScaledParent_AppliesScaleRotationThenTranslation()
    {
        (Transform parent, Transform child) = MakePair();
        // (0,0,1) scaled by 2 is (0,0,2); turned 90° about y it points along +x; then moved by (1,2,3).
        AssertNear(new Vector3(3, 2, 3), child.position);
        AssertNear(Vector3.UnitX, child.forward);
        AssertNear(new Vector3(2, 2, 2), child.lossyScale);

        child.position = new Vector3(1, 2, 5);
        AssertNear(new Vector3(-1, 0, 0), child.localPosition);
        AssertNear(child.position, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
        AssertNear(child.localPosition, Vector3.Transform(child.position, parent.worldToLocalMatrix));
    }

    [Theory]
    [InlineData(0.5f, -2f, 7f)]
    [InlineData(-3f, 0f, 0.25f)]
    public void TransformPoint_AndInverse_RoundTrip(float x, float y, float z)
    {
        (_, Transform child) = MakePair();
        child.localRotation = MathEx.Euler(30, 10, -40);
        child.localScale = new Vector3(1, 3, 0.5f);
        var point = new Vector3(x, y, z);
        AssertNear(point, child.InverseTransformPoint(child.TransformPoint(point)));
        AssertNear(point, child.InverseTransformVector(child.TransformVector(point)));
        AssertNear(point, child.InverseTransformDirection(child.TransformDirection(point)));
        AssertNear(child.TransformPoint(point), Vector3.Transform(point, child.localToWorldMatrix));
    }

    [Fact]
    public void SetParent_WorldPositionStays_KeepsWorldPlacementOrLocalValues()
    {
        (Transform parent, _) = MakePair();
        var loose = new GameObject("loose").transform;
        loose.position = new Vector3(5, 0, 0);
        loose.SetParent(parent, true);
        AssertNear(new Vector3(5, 0, 0), loose.position);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), loose.localScale);

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(5, 0, 0);
        other.SetParent(parent, false);
        AssertNear(new Vector3(5, 0, 0), other.localPosition);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_Throws()
    {
        (Transform parent, Transform child) = MakePair();
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void SiblingIndex_MovesAmongChildrenAndRoots()
    {
        var parent = new GameObject("p").transform;
        Transform[] kids = Enumerable.Range(0, 3).Select(i => new GameObject($"k{i}").transform).ToArray();
        foreach (Transform kid in kids) kid.SetParent(parent);
        kids[2].SetAsFirstSibling();
        Assert.Equal(["k2", "k0", "k1"], parent.children.Select(c => c.name));
        kids[2].SetSiblingIndex(5);
        Assert.Equal(2, kids[2].GetSiblingIndex());
        Assert.Same(kids[1], parent.GetChild(1));
        Assert.Equal(0, parent.GetSiblingIndex());
        parent.DetachChildren();
        Assert.Equal(0, parent.childCount);
        Assert.Equal(4, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void TranslateAndRotate_SelfVersusWorld()
    {
        var t = new GameObject("t").transform;
        t.rotation = MathEx.Euler(0, 90, 0);
        t.Translate(new Vector3(0, 0, 1));
        AssertNear(new Vector3(1, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        AssertNear(new Vector3(1, 0, 1), t.position);

        t.Rotate(new Vector3(0, 90, 0), Space.World);
        AssertNear(new Vector3(0, 0, -1), t.forward);
        // A positive turn about the own right axis tips the nose down.
        t.Rotate(Vector3.UnitX, 90f);
        AssertNear(-Vector3.UnitY, t.forward);
    }

    [Fact]
    public void RotateAround_TurnsPositionAndRotation()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(2, 0, 0);
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90f);
        AssertNear(new Vector3(1, 0, -1), t.position);
        AssertNear(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void LookAtAndForward_PointTheObjectAtTheTarget()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, -4));
        AssertNear(new Vector3(0, 0, -1), t.forward);
        AssertNear(Vector3.UnitY, t.up);
        t.forward = new Vector3(3, 0, 0);
        AssertNear(Vector3.UnitX, t.forward);
        AssertNear(new Vector3(0, 0, -1), t.right);
    }

    [Fact]
    public void Find_ByPath_FindsInactiveChildren()
    {
        var root = new GameObject("root").transform;
        var body = new GameObject("Body").transform;
        var fin = new GameObject("Fin").transform;
        body.SetParent(root);
        fin.SetParent(body);
        fin.gameObject.SetActive(false);
        Assert.Same(fin, root.Find("Body/Fin"));
        Assert.Null(root.Find("Fin"));
        Assert.Same(root, fin.root);
    }
}
