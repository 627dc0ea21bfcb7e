namespace QXFramework.Game.track;

/// <summary>What a fish passing a waypoint may do there; scripts read it, the track only fills <see cref="distanceToStart"/>.</summary>
[Serializable]
public sealed class WayPointExt
{
    /// <summary>Member names of <see cref="FishEmojiType"/> in declaration order, for editing tools.</summary>
    public static readonly string[] EmojiTypes = Enum.GetNames<FishEmojiType>();

    /// <summary>Member names of <see cref="FishAnimType"/> in declaration order, for editing tools.</summary>
    public static readonly string[] AnimTypes = Enum.GetNames<FishAnimType>();

    /// <summary>Distance in world units along the curve from waypoint 0; filled by the track.</summary>
    public float distanceToStart;

    /// <summary>Speed range for a fish leaving this waypoint.</summary>
    public NumberRange idealSpeedRange = new();

    /// <summary>Range of seconds to idle here.</summary>
    public NumberRange idleTimeRange = new();

    /// <summary>Name of a <see cref="FishAnimType"/> member.</summary>
    public string playAnimType = nameof(FishAnimType.None);

    /// <summary>Chance of showing an emoji here.</summary>
    public float emojiChance;

    /// <summary>Names of <see cref="FishEmojiType"/> members to choose from.</summary>
    public string[] emojiTypes = [];

    /// <summary>Chance of saying a line here.</summary>
    public float talkChance;

    /// <summary>Text keys of the lines to choose from.</summary>
    public string[] talkKeys = [];
}
