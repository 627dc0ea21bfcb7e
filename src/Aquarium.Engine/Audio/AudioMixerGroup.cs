namespace Aquarium.Engine;

/// <summary>A named output group that audio sources send to; its volume scales every source in it.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float _volume = 1f;

    /// <summary>Creates a group.</summary>
    public AudioMixerGroup(string name) => this.name = name;

    /// <summary>The group's volume, kept within 0 to 1.</summary>
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
}
