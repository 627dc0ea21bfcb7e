namespace Game;

/// <summary>How a buff affix's amount applies to the base value.</summary>
public enum BuffEnhanceType
{
    /// <summary>The amount is added to the base value.</summary>
    Const = 0,

    /// <summary>The base value is multiplied by one plus the amount.</summary>
    Percent = 1,
}
