namespace QXFramework.Game;

/// <summary>Fish temperaments as flags; scripts name a single one by its bit number (see <see cref="FishCharacterUtil"/>).</summary>
[Flags]
public enum FishCharacter
{
    /// <summary>Bit 0.</summary>
    Default = 1,
    /// <summary>Bit 1.</summary>
    DefaultLong = 2,
    /// <summary>Bit 2.</summary>
    DefaultShort = 4,
    /// <summary>Bit 3.</summary>
    Lively = 8,
    /// <summary>Bit 4.</summary>
    Elegant = 16,
    /// <summary>Bit 5.</summary>
    Active = 32,
    /// <summary>Bit 6.</summary>
    Slow = 64,
    /// <summary>Every temperament.</summary>
    All = 127,
}
