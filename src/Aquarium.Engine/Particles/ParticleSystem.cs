using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A headless particle emitter: spawns particles at a steady rate, moves and ages them each frame, and reports when it has stopped.</summary>
/// <remarks>
/// <para>A run lasts <see cref="duration"/> seconds of game time (<see cref="Time.deltaTime"/>); during it
/// the system emits <see cref="emissionRate"/> particles per second, never holding more than
/// <see cref="maxParticles"/>. Each particle leaves the object's position in a random direction at
/// <see cref="startSpeed"/>, with <see cref="startSize"/> and <see cref="startColor"/>, and lives
/// <see cref="startLifetime"/> seconds. A looping run starts over when it ends; a run that does not loop
/// stops once it has ended and its last particle has died.</para>
/// <para>Stopping, by <see cref="Stop"/> or at the end of a run that does not loop, calls
/// OnParticleSystemStopped on the enabled behaviours of the same object. Drawing is left to the host.</para>
/// <para>Main thread only. Simulating allocates nothing; the particle buffer is sized by <see cref="maxParticles"/>.</para>
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private bool _playing;
    private bool _paused;

    /// <summary>The length of one run, in seconds.</summary>
    [field: SerializeField]
    public float duration { get; set; } = 5f;

    /// <summary>True when a run starts over at its end instead of stopping.</summary>
    [field: SerializeField]
    public bool loop { get; set; } = true;

    /// <summary>True when the system starts playing as soon as its object wakes.</summary>
    [field: SerializeField]
    public bool playOnAwake { get; set; } = true;

    /// <summary>Particles emitted per second while a run lasts.</summary>
    [field: SerializeField]
    public float emissionRate { get; set; } = 10f;

    /// <summary>The most particles alive at once; emission waits while the system is full.</summary>
    [field: SerializeField]
    public int maxParticles { get; set; } = 1000;

    /// <summary>How long a new particle lives, in seconds.</summary>
    [field: SerializeField]
    public float startLifetime { get; set; } = 5f;

    /// <summary>The speed of a new particle, in units per second.</summary>
    [field: SerializeField]
    public float startSpeed { get; set; } = 5f;

    /// <summary>The size of a new particle.</summary>
    [field: SerializeField]
    public float startSize { get; set; } = 1f;

    /// <summary>The colour of a new particle.</summary>
    [field: SerializeField]
    public Color startColor { get; set; } = Color.white;

    /// <summary>Seconds into the current run.</summary>
    public float time { get; private set; }

    /// <summary>True while the system runs (neither paused nor stopped).</summary>
    public bool isPlaying => _playing;

    /// <summary>True while the system is paused by <see cref="Pause"/>.</summary>
    public bool isPaused => _paused;

    /// <summary>True while the system neither runs nor is paused.</summary>
    public bool isStopped => !_playing && !_paused;

    /// <summary>The number of live particles.</summary>
    public int particleCount => _count;

    /// <summary>Starts a new run, or resumes a paused one.</summary>
    public void Play()
    {
        if (isStopped)
        {
            time = 0f;
            _emitDebt = 0f;
        }
        _paused = false;
        _playing = true;
    }

    /// <summary>Ends the run and removes every particle; behaviours on the object hear OnParticleSystemStopped when it was running or paused.</summary>
    public void Stop()
    {
        bool wasRunning = !isStopped;
        _playing = false;
        _paused = false;
        _count = 0;
        if (wasRunning) AnnounceStopped();
    }

    /// <summary>Freezes the particles and the run's time until <see cref="Play"/>; nothing when stopped.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    /// <summary>Removes every live particle; the run goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Copies up to <paramref name="buffer"/>'s length of the live particles into it and returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int copied = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, copied);
        return copied;
    }

    /// <summary>Plays when <see cref="playOnAwake"/> is set.</summary>
    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Moves and ages the particles, emits new ones and ends the run when it is over.</summary>
    protected internal override void Update()
    {
        if (!_playing) return;
        float delta = Time.deltaTime;
        AgeParticles(delta);
        float emitting = loop ? delta : Math.Clamp(duration - time, 0f, delta);
        Emit(emitting);
        AdvanceTime(delta);
        if (!loop && time >= duration && _count == 0)
        {
            _playing = false;
            AnnounceStopped();
        }
    }

    private void AgeParticles(float delta)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle particle = ref _particles[i];
            particle.remainingLifetime -= delta;
            if (particle.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            particle.position += particle.velocity * delta;
        }
    }

    private void Emit(float seconds)
    {
        _emitDebt += MathF.Max(0f, emissionRate) * seconds;
        int capacity = Math.Max(0, maxParticles);
        if (_particles.Length != capacity) ResizeBuffer(capacity);
        Vector3 origin = transform.position;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count >= capacity) continue;
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = RandomDirection() * startSpeed,
                startLifetime = startLifetime,
                remainingLifetime = startLifetime,
                startSize = startSize,
                startColor = startColor,
            };
        }
    }

    private void AdvanceTime(float delta)
    {
        time += delta;
        if (!loop || time < duration) return;
        time = duration > 0f ? time % duration : 0f;
    }

    private void ResizeBuffer(int capacity)
    {
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    // A uniformly spread unit vector: a uniform height on the sphere and a uniform turn about it.
    private static Vector3 RandomDirection()
    {
        float z = Random.Range(-1f, 1f);
        float turn = Random.Range(0f, 2f * MathF.PI);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(turn), ring * MathF.Sin(turn), z);
    }

    private void AnnounceStopped()
    {
        // A fresh array: a handler may stop another system, which announces in turn. Stops are rare.
        foreach (Behaviour behaviour in gameObject.GetComponents<Behaviour>())
        {
            if (!behaviour.isActiveAndEnabled || !behaviour.Overrides(BehaviourHook.OnParticleSystemStopped)) continue;
            try { behaviour.OnParticleSystemStopped(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }

    /// <summary>One live particle.</summary>
    public struct Particle
    {
        /// <summary>The world position.</summary>
        public Vector3 position;

        /// <summary>The world velocity, in units per second.</summary>
        public Vector3 velocity;

        /// <summary>The lifetime it was born with, in seconds.</summary>
        public float startLifetime;

        /// <summary>The seconds it has left to live.</summary>
        public float remainingLifetime;

        /// <summary>Its size.</summary>
        public float startSize;

        /// <summary>Its colour.</summary>
        public Color startColor;
    }
}
