using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>The tank's debug panel: buttons to add one or ten fish and a toggle for feeding mode, in columns of six.</summary>
public sealed class DebugUICtl : Behaviour
{
    /// <summary>Items per column.</summary>
    private const int ItemsPerColumn = 6;

    /// <summary>The name of the child of an item template that shows the caption.</summary>
    public const string CaptionChildName = "name";

    /// <summary>The tank world.</summary>
    public GameMainManager? gameMgr;

    /// <summary>The panel the items are placed under.</summary>
    public Transform? debugItemPanel;

    /// <summary>The template of a button item: a <see cref="Button"/> with a child "name" carrying a <see cref="Text"/>.</summary>
    public GameObject? buttonTemplate;

    /// <summary>The template of a toggle item: a <see cref="Toggle"/> with a child "name" carrying a <see cref="Text"/>.</summary>
    public GameObject? toggleTemplate;

    /// <summary>The spacing of items: x between columns, y between rows.</summary>
    public Vector2 debugItemPad = new(200, -50);

    /// <summary>How many items have been placed.</summary>
    [NonSerialized] public int debugItemCount;

    /// <summary>The items, in the order they were added.</summary>
    [NonSerialized] public List<DebugOption> debugOptions = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        addOption(new DebugOption { name = "加鱼 1", clickCb = _ => gameMgr?.addFish() });
        addOption(new DebugOption
        {
            name = "加鱼 10",
            clickCb = _ =>
            {
                for (int i = 0; i < 10; i++) gameMgr?.addFish();
            },
        });
        addOption(new DebugOption
        {
            name = "喂鱼",
            isToggle = true,
            clickCb = option =>
            {
                if (gameMgr != null) gameMgr.setIsFeed(option.isToggleOn);
            },
        });
    }

    /// <summary>Adds an item made from the button or toggle template, placed in columns of six.</summary>
    public void addOption(DebugOption option)
    {
        GameObject? template = option.isToggle ? toggleTemplate : buttonTemplate;
        if (template == null)
        {
            Debug.LogWarning($"{nameof(DebugUICtl)} has no {(option.isToggle ? nameof(toggleTemplate) : nameof(buttonTemplate))}; \"{option.name}\" is left out.");
            return;
        }
        debugOptions.Add(option);
        GameObject item = Instantiate(template, debugItemPanel);
        int n = debugItemCount++;
        item.transform.localPosition = new Vector3(debugItemPad.X * (n / ItemsPerColumn), debugItemPad.Y * (n % ItemsPerColumn), 0);
        Text? caption = item.transform.Find(CaptionChildName)?.GetComponent<Text>();
        if (caption != null) caption.text = option.name;

        if (option.isToggle)
        {
            Toggle? toggle = item.GetComponent<Toggle>();
            if (toggle is null) return;
            toggle.SetIsOnWithoutNotify(option.isToggleOn);
            toggle.onValueChanged.AddListener(isOn =>
            {
                Debug.Log("debug toggle click:" + option.name + " ,isOn:" + (isOn ? "True" : "False"));
                option.isToggleOn = isOn;
                option.clickCb?.Invoke(option);
            });
        }
        else
        {
            item.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                Debug.Log("debug btn click:" + option.name);
                option.clickCb?.Invoke(option);
            });
        }
    }
}
