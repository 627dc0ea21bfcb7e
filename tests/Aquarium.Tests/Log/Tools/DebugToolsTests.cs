using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Aquarium.Tests.Tank;
using Game;

namespace Aquarium.Tests.Log.Tools;

public class DebugToolsTests
{
    private readonly TankWorld _world = new();

    private static GameObject ItemTemplate<T>(string name) where T : Component
    {
        GameObject item = GameObject.CreateTemplate(name);
        item.AddComponent<RectTransform>();
        item.AddComponent<Image>();
        item.AddComponent<T>();
        GameObject caption = GameObject.CreateTemplate(DebugUICtl.CaptionChildName);
        caption.transform.SetParent(item.transform, false);
        caption.AddComponent<RectTransform>();
        caption.AddComponent<Text>();
        return item;
    }

    private DebugUICtl MakePanel()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        DebugUICtl ctl = panel.AddComponent<DebugUICtl>();
        ctl.gameMgr = _world.Manager;
        ctl.debugItemPanel = panel.transform;
        ctl.buttonTemplate = ItemTemplate<Button>("Button");
        ctl.toggleTemplate = ItemTemplate<Toggle>("Toggle");
        ctl.debugItemPad = new Vector2(200, -50);
        panel.SetActive(true);
        _world.Start();
        return ctl;
    }

    private static T Item<T>(DebugUICtl ctl, string caption) where T : Component =>
        ctl.debugItemPanel!.children.First(c => c.Find(DebugUICtl.CaptionChildName)!.GetComponent<Text>()!.text == caption).GetComponent<T>()!;

    [Fact]
    public void DebugUICtl_Buttons_AddOneFishAndTenFish()
    {
        DebugUICtl ctl = MakePanel();
        using var log = new ConsoleLogCapture();

        Item<Button>(ctl, "加鱼 1").OnPointerClick(new PointerEventData());
        Assert.Single(_world.Manager.m_agentMap);
        Item<Button>(ctl, "加鱼 10").OnPointerClick(new PointerEventData());

        Assert.Equal(11, _world.Manager.m_agentMap.Count);
        Assert.Equal(["debug btn click:加鱼 1", "debug btn click:加鱼 10"], log.Messages.Where(m => m.StartsWith("debug")));
    }

    [Fact]
    public void DebugUICtl_FeedToggle_SwitchesFeedingMode()
    {
        DebugUICtl ctl = MakePanel();
        Toggle toggle = Item<Toggle>(ctl, "喂鱼");
        Assert.False(toggle.isOn);
        using var log = new ConsoleLogCapture();

        toggle.isOn = true;
        Assert.True(_world.Manager.isFeed);
        toggle.isOn = false;

        Assert.False(_world.Manager.isFeed);
        Assert.Equal(["debug toggle click:喂鱼 ,isOn:True", "debug toggle click:喂鱼 ,isOn:False"], log.Messages.Where(m => m.StartsWith("debug")));
        Assert.False(ctl.debugOptions[2].isToggleOn);
    }

    [Fact]
    public void addOption_SeventhItem_StartsASecondColumn()
    {
        DebugUICtl ctl = MakePanel();
        for (int i = 0; i < 4; i++) ctl.addOption(new DebugOption { name = "extra " + i });

        Vector3[] places = ctl.debugItemPanel!.children.Select(c => c.localPosition).ToArray();

        Assert.Equal(7, places.Length);
        Assert.Equal(new Vector3(0, -250, 0), places[5]);
        Assert.Equal(new Vector3(200, 0, 0), places[6]);
    }

    [Fact]
    public void drawSphere_ZeroSeconds_StaysAndPositiveSecondsGoes()
    {
        GameObject template = GameObject.CreateTemplate("Sphere");
        DebugUtils utils = DebugUtils.Instance!;
        utils.sphereTemplate = template;

        Transform kept = utils.drawSphere(new Vector3(1, 2, 3), 1.5f, 0)!;
        Transform gone = utils.drawSphere(Vector3.Zero, 1, 0.1f)!;
        Assert.Equal(new Vector3(3), kept.localScale);
        Assert.Equal(new Vector3(1, 2, 3), kept.position);

        for (int i = 0; i < 10; i++) _world.Loop.Step(0.02);

        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(gone));
    }

    [Fact]
    public void scareAt_ShowsTheSphereWithTheScareRadiusForTwoSeconds()
    {
        DebugUtils.Instance!.sphereTemplate = GameObject.CreateTemplate("Sphere");
        _world.Start();

        _world.Manager.scareAt(new Vector3(5, 2, 3));
        GameObject sphere = GameObject.Find("Sphere(Clone)")!;
        Assert.Equal(new Vector3(6), sphere.transform.localScale);
        _world.Run(1.9);
        Assert.True(EngineObject.IsAlive(sphere));
        _world.Run(0.2);

        Assert.False(EngineObject.IsAlive(sphere));
    }

    [Fact]
    public void drawLine_SetsBothPointsAndDrawLineOnObjectFollowsTheTransforms()
    {
        GameObject template = GameObject.CreateTemplate("Line");
        template.AddComponent<LineRenderer>();
        template.AddComponent<DebugLine>();
        DebugUtils utils = DebugUtils.Instance!;
        utils.lineTemplate = template;
        var a = new GameObject("a");
        var b = new GameObject("b");

        DebugLine line = utils.drawLine(Vector3.One, new Vector3(2, 2, 2))!;
        DebugLine bound = utils.drawLineOnObject(a.transform, b.transform)!;
        b.transform.position = new Vector3(0, 5, 0);
        _world.Loop.Step(0.02);
        _world.Loop.Step(0.02);

        Assert.Equal(new Vector3(2, 2, 2), line.render!.GetPosition(1));
        Assert.Equal(new Vector3(0, 5, 0), bound.render!.GetPosition(1));
    }

    [Fact]
    public void DebugObject_WithoutTheDevelopmentFile_StaysHidden()
    {
        Application.Configure(["--app-dir", Path.Combine(Path.GetTempPath(), "no-such-app-" + Guid.NewGuid().ToString("N"))]);
        try
        {
            var marker = new GameObject("Marker");
            MeshRenderer renderer = marker.AddComponent<MeshRenderer>();
            marker.AddComponent<DebugObject>();
            _world.Loop.Step(0.02);

            Assert.False(renderer.enabled);
        }
        finally
        {
            Application.ResetSettings();
        }
    }

    [Fact]
    public void UIFishesInfo_ShowsTheAgentCountOnItsFirstThenEveryFifthTick()
    {
        _world.Start();
        var label = new GameObject("Label");
        Text text = label.AddComponent<Text>();
        label.AddComponent<UIFishesInfo>().fishCount = text;
        _world.Loop.Step(0.005);
        Assert.Equal("fishes Count: 0", text.text);

        _world.Manager.addFish();
        for (int i = 0; i < 3; i++) _world.Loop.Step(0.005);
        Assert.Equal("fishes Count: 0", text.text);
        _world.Loop.Step(0.005);
        Assert.Equal("fishes Count: 0", text.text);
        _world.Loop.Step(0.005);

        Assert.Equal("fishes Count: 1", text.text);
    }

    [Fact]
    public void MetaInfo_LogsEveryDeviceProperty()
    {
        using var log = new ConsoleLogCapture();
        new GameObject("Meta").AddComponent<MetaInfo>();
        _world.Loop.Step(0.02);

        Assert.Equal(19, log.Messages.Count(m => m.Contains(':')));
        Assert.StartsWith("deviceModel:", log.Messages[0]);
        Assert.StartsWith("systemMemorySize:", log.Messages[18]);
    }
}
