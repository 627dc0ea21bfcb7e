using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.UI;

public sealed class EventSystemTests
{
    private readonly UITestScene _scene = new();

    [Fact]
    public void Click_OnAButton_InvokesOnClickOnce_AndOutsideItDoesNot()
    {
        Button button = _scene.Box("button", null, 200, 200, 100, 40).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _scene.Click(200, 200);
        Assert.Equal(1, clicks);

        _scene.Click(260, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_OnOverlappingElements_GoesToTheTopmost()
    {
        Button below = _scene.Box("below", null, 200, 200, 100, 100).gameObject.AddComponent<Button>();
        Button above = _scene.Box("above", null, 220, 200, 100, 100).gameObject.AddComponent<Button>();
        var hits = new List<string>();
        below.onClick.AddListener(() => hits.Add("below"));
        above.onClick.AddListener(() => hits.Add("above"));

        _scene.Click(210, 200);
        _scene.Click(160, 200);

        Assert.Equal(["above", "below"], hits);
    }

    [Fact]
    public void Click_OnALabelInsideAButton_ReachesTheButtonThroughItsParents()
    {
        RectTransform rect = _scene.Box("button", null, 200, 200, 100, 40);
        Button button = rect.gameObject.AddComponent<Button>();
        RectTransform caption = _scene.Box("caption", rect.transform, 50, 20, 80, 30);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _scene.Click(200, 200);

        Assert.Equal(1, clicks);
        Assert.NotNull(caption);
    }

    [Fact]
    public void Press_ThenMovePastTheDragThreshold_CancelsTheClick()
    {
        Button button = _scene.Box("button", null, 200, 200, 200, 100).gameObject.AddComponent<Button>();
        var drag = button.gameObject.AddComponent<DragRecorder>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _scene.Drag(new Vector2(150, 200), new Vector2(170, 200), steps: 4);

        Assert.Equal(0, clicks);
        Assert.Equal("begin drag drag drag end", string.Join(' ', drag.Log));
    }

    [Fact]
    public void PointerMoves_AcrossAnElement_SendEnterThenExit()
    {
        var recorder = _scene.Box("box", null, 200, 200, 50, 50).gameObject.AddComponent<HoverRecorder>();

        _scene.Frame(100, 100, false);
        _scene.Frame(200, 200, false);
        _scene.Frame(205, 200, false);
        _scene.Frame(300, 300, false);

        Assert.Equal(["enter", "exit"], recorder.Log);
    }

    [Fact]
    public void IsPointerOverGameObject_IsTrueOnlyOverARaycastTarget()
    {
        Image image = _scene.Box("box", null, 200, 200, 50, 50).GetComponent<Image>()!;

        _scene.Frame(200, 200, false);
        Assert.True(_scene.Events.IsPointerOverGameObject());

        image.raycastTarget = false;
        _scene.Frame(200, 200, false);
        Assert.False(_scene.Events.IsPointerOverGameObject());

        _scene.Frame(500, 500, false);
        Assert.False(_scene.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Click_OnAPartClippedByAMask_MissesIt()
    {
        RectTransform window = _scene.Box("window", null, 200, 200, 100, 100, image: false);
        window.gameObject.AddComponent<RectMask2D>();
        Button button = _scene.Box("wide", window.transform, 50, 50, 300, 40).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _scene.Click(300, 200);
        Assert.Equal(0, clicks);
        _scene.Click(200, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_OnAToggle_FlipsItAndReportsTheNewState()
    {
        Toggle toggle = _scene.Box("toggle", null, 100, 100, 40, 40).gameObject.AddComponent<Toggle>();
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);

        _scene.Click(100, 100);
        _scene.Click(100, 100);

        Assert.Equal([false, true], states);
    }

    [Fact]
    public void PressAndDrag_OnASlider_SetsTheValueFromThePointerAndMovesTheFill()
    {
        RectTransform track = _scene.Box("slider", null, 300, 100, 200, 20);
        RectTransform fill = _scene.Box("fill", track.transform, 0, 0, 0, 0);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0, 1);
        fill.GetComponent<Image>()!.raycastTarget = false;
        Slider slider = track.gameObject.AddComponent<Slider>();
        slider.maxValue = 10;
        slider.fillRect = fill;

        _scene.Frame(250, 100, false);
        _scene.Frame(250, 100, true);
        Assert.Equal(2.5f, slider.value, 3);

        _scene.Frame(350, 100, true);
        _scene.Frame(450, 100, true);
        _scene.Frame(450, 100, false);
        Assert.Equal(10f, slider.value, 3);
        Assert.Equal(1f, fill.anchorMax.X, 3);
    }

    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];
        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");
        public void OnDrag(PointerEventData eventData) => Log.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    }

    private sealed class HoverRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; } = [];
        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter");
        public void OnPointerExit(PointerEventData eventData) => Log.Add("exit");
    }
}
