namespace Game;

/// <summary>Which value of a fish a buff affix changes.</summary>
public enum BuffAffixType
{
    /// <summary>Nothing.</summary>
    Null = 0,

    /// <summary>The fish's cruising speed.</summary>
    AddSpeed = 1,

    /// <summary>The fish's acceleration limit.</summary>
    AddMaxAccel = 2,
}
