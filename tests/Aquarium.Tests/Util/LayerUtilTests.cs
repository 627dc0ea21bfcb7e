using Aquarium.Engine;
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class LayerUtilTests
{
    private readonly EngineLoop _loop = new();

    [Fact]
    public void LayerNumbers_LookedUpByName_DefaultAndUiFixedOthersNamedOrUnknown()
    {
        Assert.Equal(0, LayerUtil.DefaultLayer);
        Assert.Equal(LayerMask.NameToLayer("UI"), LayerUtil.UILayer);
        Assert.NotEqual(-1, LayerUtil.UILayer);
        (int Layer, string Name)[] named =
        [
            (LayerUtil.PlayerLayer, "Player"), (LayerUtil.MapLayer, "Map"), (LayerUtil.HideLayer, "Hide"),
            (LayerUtil.ObstructLayer, "Obstruct"), (LayerUtil.GuideLayer, "Guide"),
        ];
        // Each is the named layer, or the engine's -1 for a name the project did not define when first looked up.
        Assert.All(named, pair => Assert.True(pair.Layer == -1 || LayerMask.LayerToName(pair.Layer) == pair.Name, pair.Name));
    }

    [Fact]
    public void ChangeLayer_Hierarchy_SetsTheNodeAndEveryObjectBelowItOnly()
    {
        var parent = new GameObject("parent");
        var node = new GameObject("node");
        var child = new GameObject("child");
        var inactiveChild = new GameObject("inactive");
        var grandchild = new GameObject("grandchild");
        var sibling = new GameObject("sibling");
        node.transform.SetParent(parent.transform);
        sibling.transform.SetParent(parent.transform);
        child.transform.SetParent(node.transform);
        inactiveChild.transform.SetParent(node.transform);
        grandchild.transform.SetParent(inactiveChild.transform);
        inactiveChild.SetActive(false);

        LayerUtil.ChangeLayer(node.transform, 7);

        Assert.Equal([0, 7, 7, 7, 7, 0], new[] { parent, node, child, inactiveChild, grandchild, sibling }.Select(o => o.layer));
    }

    [Fact]
    public void ChangeLayer_LayerOutOfRange_Throws()
    {
        var node = new GameObject("node");
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerUtil.ChangeLayer(node.transform, 32));
    }
}
