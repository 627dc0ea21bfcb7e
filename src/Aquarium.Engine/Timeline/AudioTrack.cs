namespace Aquarium.Engine;

/// <summary>A track that drives an <see cref="AudioSource"/>: each clip plays its sound when it starts.</summary>
public sealed class AudioTrack : TrackAsset
{
    /// <summary>Makes a named audio track.</summary>
    public AudioTrack(string name) : base(name) { }

    /// <inheritdoc/>
    internal override PlayableOutput CreateOutput(EngineObject? binding) =>
        new AudioPlayableOutput(name, this) { target = binding as AudioSource ?? BoundObject(binding)?.GetComponent<AudioSource>() };

    /// <inheritdoc/>
    internal override void StartClip(TimelineClip clip, PlayableOutput output)
    {
        if (output is AudioPlayableOutput { target: { } source } && clip.audioClip != null && EngineObject.IsAlive(source))
        {
            source.clip = clip.audioClip;
            source.Play();
        }
    }
}
