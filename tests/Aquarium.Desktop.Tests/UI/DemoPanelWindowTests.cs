using System.Numerics;
using Aquarium.Desktop.Demo;
using Aquarium.Engine;

namespace Aquarium.Desktop.Tests.UI;

using Color = Aquarium.Engine.Color;

[Collection(WindowCollection.Name)]
public sealed class DemoPanelWindowTests(WindowFixture window)
{
    private static Vector2 CentreOf(string name)
    {
        Rect rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        return rect.center;
    }

    private static void Frame(EngineLoop loop, WindowFixture.TestBackend backend, Vector2 at, bool held)
    {
        backend.Pointer = at;
        backend.Held = held;
        loop.Step(1 / 60.0);
    }

    private static void Click(EngineLoop loop, WindowFixture.TestBackend backend, Vector2 at)
    {
        Frame(loop, backend, at, false);
        Frame(loop, backend, at, true);
        Frame(loop, backend, at, false);
    }

    [WindowFact]
    public void Click_AtTheFeedButtonsScreenPosition_InvokesItsOnClick_AndOutsideDoesNot()
    {
        var (loop, backend) = window.MakeLoop();
        AudioSource sound = new GameObject("sound").AddComponent<AudioSource>();
        sound.clip = AudioClip.Load(Path.Combine(Application.contentPath, "Demo", "bubble.wav"));
        DemoPanel.Build(sound);
        Button button = GameObject.Find("Feed Button")!.GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Vector2 centre = CentreOf("Feed Button");

        Assert.False(sound.isPlaying);
        Click(loop, backend, centre);
        Assert.Equal(1, clicks);
        Assert.True(sound.isPlaying);
        Assert.Contains("Fed 1 time", GameObject.Find("Status")!.GetComponentInChildren<Text>()!.text);

        Click(loop, backend, new Vector2(centre.X, centre.Y + 40));
        Click(loop, backend, new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void Frame_DrawsTheButtonWhereItsRectangleSays()
    {
        var (loop, backend) = window.MakeLoop();
        DemoPanel.Build();
        Rect rect = GameObject.Find("Feed Button")!.GetComponent<RectTransform>()!.GetScreenRect();
        Color accent = GameObject.Find("Feed Button")!.GetComponent<Image>()!.color;

        Frame(loop, backend, Vector2.Zero, false);

        // Just inside the left edge (left of the centred caption) and just outside the bottom edge.
        Color inside = backend.ScreenPixel((int)rect.xMin + 4, (int)rect.center.Y);
        Color below = backend.ScreenPixel((int)rect.xMin + 4, (int)rect.yMin - 6);
        Assert.True(MathF.Abs(inside.r - accent.r) < 0.02f && MathF.Abs(inside.g - accent.g) < 0.02f, $"inside the button: {inside}");
        Assert.True(MathF.Abs(below.r - accent.r) > 0.2f, $"below the button: {below}");
    }

    [WindowFact]
    public void Drag_UpOverTheList_ScrollsItsContent()
    {
        var (loop, backend) = window.MakeLoop();
        DemoPanel.Build();
        ScrollRect list = GameObject.Find("Fish List")!.GetComponent<ScrollRect>()!;
        Vector2 start = CentreOf("Fish List");
        float before = list.content!.anchoredPosition.Y;

        Frame(loop, backend, start, false);
        Frame(loop, backend, start, true);
        for (int i = 1; i <= 10; i++)
            Frame(loop, backend, start + new Vector2(0, 12 * i), true);
        Frame(loop, backend, start + new Vector2(0, 120), false);

        Assert.True(list.content.anchoredPosition.Y > before + 80, $"content moved from {before} to {list.content.anchoredPosition.Y}");
        Assert.True(list.verticalNormalizedPosition < 1);
    }
}
