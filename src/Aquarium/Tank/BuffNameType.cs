namespace Game;

/// <summary>The kinds of buff, by which fish look buffs up.</summary>
public enum BuffNameType
{
    /// <summary>A buff of no particular kind.</summary>
    Unknow = 0,

    /// <summary>The fish was scared by a touch.</summary>
    Scare = 1,

    /// <summary>The fish is chasing a feed pellet.</summary>
    ChaseFeed = 2,
}
