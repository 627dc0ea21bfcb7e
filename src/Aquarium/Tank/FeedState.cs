namespace Game;

/// <summary>The life of a feed pellet.</summary>
public enum FeedState
{
    /// <summary>A template, not dropped.</summary>
    Null = 0,

    /// <summary>Sinking; can be chased and eaten.</summary>
    Drop = 1,

    /// <summary>A fish is eating it; it stands still.</summary>
    BeEating = 2,

    /// <summary>Eaten or wasted; its object is destroyed.</summary>
    Disappear = 3,
}
