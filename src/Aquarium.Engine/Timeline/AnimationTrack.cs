namespace Aquarium.Engine;

/// <summary>A track that drives an <see cref="Animator"/>: each clip sets its trigger when it starts.</summary>
public sealed class AnimationTrack : TrackAsset
{
    /// <summary>Makes a named animation track.</summary>
    public AnimationTrack(string name) : base(name) { }

    /// <inheritdoc/>
    internal override PlayableOutput CreateOutput(EngineObject? binding) =>
        new AnimationPlayableOutput(name, this) { target = binding as Animator ?? BoundObject(binding)?.GetComponent<Animator>() };

    /// <inheritdoc/>
    internal override void StartClip(TimelineClip clip, PlayableOutput output)
    {
        if (output is AnimationPlayableOutput { target: { } animator } && clip.trigger != null && EngineObject.IsAlive(animator))
            animator.SetTrigger(clip.trigger);
    }
}
