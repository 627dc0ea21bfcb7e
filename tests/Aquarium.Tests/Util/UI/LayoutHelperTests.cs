using System.Numerics;
using Aquarium.Engine;
using Aquarium.Engine.Android;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Util.UI;

public sealed class LayoutHelperTests
{
    private readonly UIScene _scene = new();

    private static Camera MainCamera(Vector3 position)
    {
        var obj = new GameObject("camera") { tag = "MainCamera" };
        obj.transform.position = position;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void UISort_FirstLateTickAndEverySixtieth_SortsFarthestFirst()
    {
        MainCamera(Vector3.Zero);
        var root = new GameObject("root");
        UISort sort = root.AddComponent<UISort>();
        foreach ((string name, float z) in new[] { ("near", 1f), ("far", 3f), ("mid", 2f) })
        {
            var child = new GameObject(name);
            child.transform.SetParent(root.transform, false);
            child.transform.position = new Vector3(0, 0, z);
        }
        string[] Order() => root.transform.GetChildren().Select(t => t.name).ToArray();

        _scene.Frame(Vector2.Zero, false);
        Assert.Equal(["far", "mid", "near"], Order());

        root.transform.Find("near")!.SetSiblingIndex(0);
        for (int frame = 2; frame <= 60; frame++)
            _scene.Frame(Vector2.Zero, false);
        Assert.Equal(["near", "far", "mid"], Order());

        _scene.Frame(Vector2.Zero, false);
        Assert.Equal(["far", "mid", "near"], Order());
        Assert.Equal(0, sort.frameAdding);
    }

    [Theory]
    [InlineData(1000, 400, 500)]
    [InlineData(100, -20, 50)]
    [InlineData(100, 790, 750)]
    [InlineData(100, 300, 300)]
    public void UILimitPosition_OutsideTheScreen_ClampsTheCentre(float width, float x, float expectedX)
    {
        RectTransform rect = _scene.Box("panel", null, x, 300, width, 100);
        rect.gameObject.AddComponent<UILimitPosition>().limitInScreen = true;

        _scene.Frame(Vector2.Zero, false);

        Assert.Equal(expectedX, rect.transform.position.X, 3);
        Assert.Equal(300, rect.transform.position.Y, 3);
    }

    [Fact]
    public void FullScreenUI_SquareInWideParent_ScalesToCover()
    {
        RectTransform parent = _scene.Box("parent", null, 400, 300, 800, 600);
        RectTransform square = _scene.Box("square", parent.transform, 400, 300, 400, 400);
        square.gameObject.AddComponent<FullScreenUI>();

        _scene.Frame(Vector2.Zero, false);

        Assert.Equal(new Vector3(2, 2, 1), square.transform.localScale);
    }

    [Fact]
    public void ZtToggle_StartAndSwitchOn_ShowsTheMatchingSet()
    {
        RectTransform rect = _scene.Box("toggle", null, 400, 300, 50, 50);
        Toggle toggle = rect.gameObject.AddComponent<Toggle>();
        var on = new GameObject("on");
        var off = new GameObject("off");
        ZtToggle shows = rect.gameObject.AddComponent<ZtToggle>();
        shows.checkShows = [on];
        shows.uncheckShows = [off];

        _scene.Frame(Vector2.Zero, false);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        shows.SwitchOn();
        Assert.False(toggle.isOn);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
    }

    [Fact]
    public void ZtSlider_EachFrame_TrailsTheFillAtItsSpeed()
    {
        RectTransform rect = _scene.Box("slider", null, 400, 300, 200, 20);
        Slider slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = _scene.Box("fill", rect.transform, 0, 0, 0, 0);
        slider.fillRect.anchorMax = new Vector2(0, 1);
        RectTransform trail = _scene.Box("trail", rect.transform, 0, 0, 0, 0);
        trail.anchorMax = new Vector2(0, 1);
        rect.gameObject.AddComponent<ZtSlider>().animFill = trail;
        slider.value = 0.8f;

        for (int i = 0; i < 60; i++)
            _scene.Frame(Vector2.Zero, false);

        Assert.Equal(0.1f, trail.anchorMax.X, 2);
        Assert.Equal(1f, trail.anchorMax.Y, 3);
    }

    [Fact]
    public void UIFollowObject_ObjectAhead_SitsAtScreenCentrePlusOffset()
    {
        MainCamera(Vector3.Zero);
        var fish = new GameObject("fish");
        fish.transform.position = new Vector3(0, 0, 10);
        RectTransform label = _scene.Box("label", null, 0, 0, 50, 20);
        UIFollowObject follow = label.gameObject.AddComponent<UIFollowObject>();
        follow.followObject = fish.transform;
        follow.screenSpaceOffset = new Vector2(0, 30);

        _scene.Frame(Vector2.Zero, false);

        Assert.Equal(400, label.transform.position.X, 2);
        Assert.Equal(330, label.transform.position.Y, 2);
    }

    [Fact]
    public void ObjectFollowUI_ElementAhead_PlacesObjectOnTheRayAtTheDistance()
    {
        Camera camera = MainCamera(new Vector3(1, 2, 3));
        var marker = new GameObject("marker").AddComponent<RectTransform>();
        marker.transform.position = new Vector3(1, 2, 103);
        var obj = new GameObject("follower");
        obj.AddComponent<ObjectFollowUI>().followObject = marker;

        _scene.Frame(Vector2.Zero, false);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 13), obj.transform.position) < 1e-3f);
    }

    [Fact]
    public void TransformEx_CopyAndChildren_WorkOnWorldAndActiveFlags()
    {
        var parent = new GameObject("parent");
        var a = new GameObject("a"); a.transform.SetParent(parent.transform, false);
        var b = new GameObject("b"); b.transform.SetParent(parent.transform, false);
        b.SetActive(false);
        var source = new GameObject("source");
        source.transform.position = new Vector3(1, 2, 3);
        source.transform.localScale = new Vector3(2, 2, 2);

        a.transform.CopyValueFrom(source.transform);
        a.transform.SetLocalPositionY(7);

        Assert.Equal(new Vector3(1, 7, 3), a.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), a.transform.localScale);
        Assert.Equal(["a", "b"], parent.transform.GetChildren().Select(t => t.name));
        Assert.Equal(["a"], parent.transform.GetActiveChildren().Select(t => t.name));
        a.transform.ResetTransformation();
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.Equal(Vector3.One, a.transform.localScale);
    }

    [Fact]
    public void ZtVibration_OnAndroid_CallsTheSystemVibratorService()
    {
        var java = new RecordingJavaRuntime();
        JavaObject activity = java.MakeObject("android.app.Activity");
        java.SetAnswer(JavaPlayer.JAVA_CLASS_NAME, JavaPlayer.CURRENT_ACTIVITY_FIELD, activity);
        java.SetAnswer("android.app.Activity", "getSystemService", java.MakeObject("android.os.Vibrator"));
        JavaRuntime.current = java;
        ZtVibration.ForgetVibrator();
        try
        {
            ZtVibration.Vibrate(0.2509f);
            ZtVibration.Vibrate([0L, 100L, 50L], 1);
            ZtVibration.Cancel();

            Assert.Contains(java.calls, c => c.memberName == "getSystemService" && (string?)c.args[0] == "vibrator");
            JavaCall[] onVibrator = java.calls.Where(c => c.className == "android.os.Vibrator").ToArray();
            Assert.Equal(["vibrate", "vibrate", "cancel"], onVibrator.Select(c => c.memberName));
            Assert.Equal(250L, onVibrator[0].args[0]);
            Assert.Equal(1, onVibrator[1].args[1]);
        }
        finally
        {
            JavaRuntime.current = null;
            ZtVibration.ForgetVibrator();
        }
    }

    [JavaFact]
    public void ZtVibration_OnARealJvm_PassesPatternsToTheVibratorAsJavaLongArrays()
    {
        JavaRuntime.current = JavaTestRuntime.Runtime;
        ZtVibration.ForgetVibrator();
        using var activity = new JavaClass("com.velmorant.gametests.TestActivity");
        using JavaObject vibrator = activity.GetStatic<JavaObject>("VIBRATOR")!;
        vibrator.Call<string>("takeCalls");
        try
        {
            ZtVibration.Vibrate([0L, 100L, 50L], 1);
            ZtVibration.Vibrate(0.25f);
            ZtVibration.Cancel();

            Assert.Equal("vibrate [0, 100, 50] repeat 1\nvibrate 250\ncancel", vibrator.Call<string>("takeCalls"));
        }
        finally
        {
            JavaRuntime.current = null;
            ZtVibration.ForgetVibrator();
        }
    }

    [Fact]
    public void ZtVibration_OnTheDesktop_LogsAndStillAnswersTrue()
    {
        using var log = new ConsoleLogCapture();
        ZtVibration.ForgetVibrator();

        ZtVibration.Vibrate(0.25f);

        Assert.Contains(log.Messages, m => m.StartsWith("ZtVibration.vibrate"));
        Assert.True(ZtVibration.HasVibrator());
        Assert.True(ZtVibration.isAndroid());
    }
}
