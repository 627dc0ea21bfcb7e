namespace Game;

/// <summary>One item of the debug panel: its caption, whether it is a toggle and its state, and its action.</summary>
public sealed class DebugOption
{
    /// <summary>The caption.</summary>
    public string name = "";

    /// <summary>True for a toggle, false for a button.</summary>
    public bool isToggle;

    /// <summary>A toggle's state.</summary>
    public bool isToggleOn;

    /// <summary>The action: run on a click, or after a toggle changed.</summary>
    public Action<DebugOption>? clickCb;
}
