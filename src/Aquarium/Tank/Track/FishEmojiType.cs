namespace QXFramework.Game;

/// <summary>Emojis a fish can show above itself.</summary>
public enum FishEmojiType
{
    /// <summary>No emoji.</summary>
    none = 0,
    /// <summary>A smile.</summary>
    smile = 1,
    /// <summary>A sad face.</summary>
    sad = 2,
    /// <summary>A light bulb.</summary>
    light = 3,
    /// <summary>A warning.</summary>
    warn = 4,
    /// <summary>A blue warning.</summary>
    warn_blue = 5,
    /// <summary>A red warning.</summary>
    warn_red = 6,
    /// <summary>A heart.</summary>
    heart = 7,
    /// <summary>A popping heart.</summary>
    pop_heart = 8,
    /// <summary>Food.</summary>
    food = 9,
}
