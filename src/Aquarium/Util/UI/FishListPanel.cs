using Aquarium.Engine;
using QXFramework.UI;

namespace Game;

/// <summary>The tank's fish list: one row per fish on a recycling <see cref="ScrollView"/>, opened and closed from a draggable button.</summary>
/// <remarks>
/// <para>A click on <see cref="openButton"/> (a <see cref="DragUI"/>, which can also be dragged out of the way)
/// opens or closes <see cref="panel"/>; a swipe to the left on the panel (<see cref="closeGesture"/>)
/// closes it. Opening cross-fades to <see cref="listMusic"/>, closing back to <see cref="tankMusic"/>.</para>
/// <para>While open, the rows are refreshed every <see cref="refreshSeconds"/>; only the visible rows
/// have widgets, so the cost per refresh follows the view's height, not the number of fish. Each row's
/// child "label" gets the fish's kind, number, speed and position.</para>
/// </remarks>
public sealed class FishListPanel : Behaviour
{
    private readonly List<GameAgent> _fish = [];
    private float _untilRefresh;

    /// <summary>The tank whose fish are listed.</summary>
    public GameMainManager? gameMgr;

    /// <summary>The list.</summary>
    public ScrollView? scrollView;

    /// <summary>The panel shown and hidden.</summary>
    public GameObject? panel;

    /// <summary>The button that opens and closes the panel.</summary>
    public DragUI? openButton;

    /// <summary>The swipe that closes the panel.</summary>
    public ZtGesture? closeGesture;

    /// <summary>The music while the list is open.</summary>
    public string listMusic = "bgm_list.wav";

    /// <summary>The music while it is closed.</summary>
    public string tankMusic = "bgm_tank.wav";

    /// <summary>Seconds between refreshes of the rows.</summary>
    public float refreshSeconds = 0.5f;

    /// <summary>Whether the panel is open.</summary>
    public bool isOpen => panel != null && panel.activeSelf;

    /// <summary>Opens the panel, or closes it when open.</summary>
    public void Toggle()
    {
        if (isOpen)
            Close();
        else
            Open();
    }

    /// <summary>Shows the panel with the current fish.</summary>
    public void Open()
    {
        if (panel == null || isOpen)
            return;
        panel.SetActive(true);
        SoundManager.getInstance()?.PlaySound("click.wav", 1);
        SoundManager.getInstance()?.PlayBGM(listMusic);
        Refresh();
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        if (panel == null || !isOpen)
            return;
        panel.SetActive(false);
        SoundManager.getInstance()?.PlaySound("swipe.wav", 1);
        SoundManager.getInstance()?.PlayBGM(tankMusic);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        openButton?.m_OnClick.AddListener(Toggle);
        if (closeGesture != null)
        {
            closeGesture.swipeAmount = new System.Numerics.Vector2(-60, 0);
            closeGesture.actionCb = Close;
        }
        if (scrollView != null)
        {
            scrollView.SetItemCountFunc(() => _fish.Count);
            scrollView.SetUpdateFunc(FillRow);
        }
        if (isOpen)
            Refresh();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!isOpen)
            return;
        _untilRefresh -= Time.deltaTime;
        if (_untilRefresh <= 0)
            Refresh();
    }

    private void Refresh()
    {
        _untilRefresh = refreshSeconds;
        _fish.Clear();
        if (gameMgr != null)
            _fish.AddRange(gameMgr.m_agentMap.Values);
        _fish.Sort(static (a, b) => a.sid.CompareTo(b.sid));
        scrollView?.UpdateData(true);
    }

    private void FillRow(int index, RectTransform row)
    {
        if (index >= _fish.Count || row.transform.Find("label")?.GetComponent<Text>() is not { } label)
            return;
        GameAgent fish = _fish[index];
        if (!IsAlive(fish) || fish.sim_ == null)
            return;
        System.Numerics.Vector3 p = fish.getPosition();
        label.text = string.Format("{0} {1:000}   speed {2:F1}   at ({3:F1}, {4:F1}, {5:F1})",
            KindOf(fish), fish.sid, fish.getVelocity().Length(), p.X, p.Y, p.Z);
    }

    /// <summary>The fish's kind as the list shows it: its <see cref="FishKind.kindName"/>, or for a fish of no kind (the shark) its object's name.</summary>
    private static string KindOf(GameAgent fish)
    {
        if (fish.GetComponent<FishKind>() is { } kind) return kind.kindName;
        string name = fish.gameObject.name;
        return name.EndsWith("(Clone)", StringComparison.Ordinal) ? name[..^"(Clone)".Length] : name;
    }
}
