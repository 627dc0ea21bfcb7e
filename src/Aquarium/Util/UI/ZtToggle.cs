using Aquarium.Engine;

namespace Game;

/// <summary>Shows one set of objects while a toggle is on and another while it is off.</summary>
public sealed class ZtToggle : Behaviour
{
    /// <summary>Active while the toggle is on.</summary>
    public GameObject[] checkShows = [];

    /// <summary>Active while the toggle is off.</summary>
    public GameObject[] uncheckShows = [];

    /// <summary>The toggle watched; the one on the same object once started.</summary>
    public Toggle? toggle;

    /// <summary>Shows and hides the objects for the toggle's state.</summary>
    public void refresh()
    {
        bool on = toggle != null && toggle.isOn;
        foreach (GameObject shown in checkShows)
            shown?.SetActive(on);
        foreach (GameObject shown in uncheckShows)
            shown?.SetActive(!on);
    }

    /// <summary>Flips the toggle, which refreshes through its event.</summary>
    public void SwitchOn()
    {
        if (toggle != null)
            toggle.isOn = !toggle.isOn;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(_ => refresh());
        refresh();
    }
}
