namespace Aquarium.Engine;

/// <summary>A span of a track: an animator trigger (animation tracks) or a sound (audio tracks) started at <see cref="start"/>.</summary>
public sealed class TimelineClip
{
    /// <summary>When the clip starts, in seconds from the timeline's start.</summary>
    public double start;

    /// <summary>How long the clip lasts, in seconds.</summary>
    public double duration;

    /// <summary>The trigger an animation track sets on its animator when the clip starts.</summary>
    public string? trigger;

    /// <summary>The sound an audio track plays on its source when the clip starts.</summary>
    public AudioClip? audioClip;

    /// <summary>When the clip ends.</summary>
    public double end => start + duration;
}
