using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.UI;

public sealed class TouchPenetrateTests
{
    private readonly UIScene _scene = new();
    private readonly List<string> _log = [];

    private TouchPenetrate Layers()
    {
        foreach (string name in new[] { "bottom", "middle" })
            _scene.Box(name, null, 400, 300, 200, 200).gameObject.AddComponent<PointerRecorder>().Log = _log;
        return _scene.Box("cover", null, 400, 300, 200, 200).gameObject.AddComponent<TouchPenetrate>();
    }

    private void Click()
    {
        _scene.Frame(new Vector2(400, 300), false);
        _scene.Frame(new Vector2(400, 300), true);
        _scene.Frame(new Vector2(400, 300), false);
    }

    [Fact]
    public void Click_OneLayer_PassesOnlyThePressToTheFirstBelow()
    {
        Layers();

        Click();

        Assert.Equal(["middle:down"], _log);
    }

    [Fact]
    public void Click_AllLayers_PassesPressReleaseAndClickToEveryElementBelow()
    {
        Layers().penetrateOneLayer = false;

        Click();
        Click();

        string[] once = ["middle:down", "bottom:down", "middle:up", "bottom:up", "middle:click", "bottom:click"];
        Assert.Equal([.. once, .. once], _log);
    }

    [Fact]
    public void RecordedObject_Destroyed_LeavesTheRecords()
    {
        TouchPenetrate cover = Layers();
        cover.penetrateOneLayer = false;
        _scene.Frame(new Vector2(400, 300), false);
        _scene.Frame(new Vector2(400, 300), true);

        EngineObject.DestroyImmediate(GameObject.Find("middle")!);

        Assert.Equal(["bottom"], cover.handleObjects!.Select(o => o.name));
    }
}
