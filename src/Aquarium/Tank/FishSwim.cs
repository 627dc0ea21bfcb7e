using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Makes a fish's body swim: each frame it turns the fish's motion into the swim wave its shader draws.</summary>
/// <remarks>
/// <para>After the frame's ticks have moved the fish, the component measures how fast it went and how fast it
/// turned, and writes the body renderer's <see cref="Renderer.instanceData"/> as the fish shader reads it
/// (Shaders/Aquarium/Fish.vs): x the tail beat's phase, y its amplitude in body lengths, z the bend into the
/// turn, w how open the mouth is.</para>
/// <para>The beat's frequency follows the speed (about <see cref="beatsPerBodyLength"/> beats for each body
/// length travelled, never below the hovering <see cref="idleBeatHz"/> nor above <see cref="maxBeatHz"/>), and
/// the phase integrates it, so the tail never jumps when the speed changes. Each fish starts at a random
/// phase and beats at its own speed, so a school never beats in step. A scared fish (a
/// <see cref="BuffNameType.Scare"/> buff on its <see cref="GameAgent"/>) beats faster and wider; while its
/// animator plays <see cref="eatState"/> the mouth opens and closes once.</para>
/// <para>It needs nothing but a transform that moves, so fish driven by tracks, scripts or followers swim the
/// same way. Main thread only; allocates nothing per frame.</para>
/// </remarks>
public sealed class FishSwim : Behaviour
{
    /// <summary>The renderer drawn with the fish shader.</summary>
    public Renderer? body;

    /// <summary>Tail beats per body length travelled.</summary>
    public float beatsPerBodyLength = 0.8f;

    /// <summary>The beat of a fish hovering in place, per second.</summary>
    public float idleBeatHz = 1.2f;

    /// <summary>The fastest beat, per second.</summary>
    public float maxBeatHz = 6f;

    /// <summary>The tail's swing at rest, in body lengths.</summary>
    public float idleAmplitude = 0.03f;

    /// <summary>The tail's swing at cruising speed (one body length per second and faster), in body lengths.</summary>
    public float cruiseAmplitude = 0.1f;

    /// <summary>How much faster and wider a scared fish beats.</summary>
    public float scaredBoost = 1.6f;

    /// <summary>Bend into a turn, in body lengths per radian per second of turning.</summary>
    public float turnBend = 0.035f;

    /// <summary>The animator state in which the mouth is open.</summary>
    public string eatState = "eat";

    private float _phase;
    private float _speed;
    private float _bend;
    private float _bodyLength = 1f;
    private Vector3 _lastPosition;
    private Vector3 _lastForward;
    private GameAgent? _fish;
    private Animator? _animator;

    /// <summary>The tail beat's phase now, radians in [0, 2π).</summary>
    public float phase => _phase;

    /// <summary>The tail's swing now, in body lengths.</summary>
    public float amplitude { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        _phase = Aquarium.Engine.Random.value * MathF.Tau;
        _fish = GetComponent<GameAgent>();
        _animator = GetComponent<Animator>();
        _lastPosition = transform.position;
        _lastForward = transform.forward;
        if (body != null && body.GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            _bodyLength = MathF.Max(0.01f, mesh.bounds.size.Z * body.transform.lossyScale.Z);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || body == null) return;
        Vector3 position = transform.position;
        Vector3 forward = transform.forward;
        // Smoothed over about a fifth of a second: the simulator moves fish in fixed steps, not every frame.
        float blend = 1f - MathF.Exp(-dt * 5f);
        _speed += (Vector3.Distance(position, _lastPosition) / dt - _speed) * blend;
        float turnRate = MathF.Asin(Math.Clamp(Vector3.Cross(_lastForward, forward).Y, -1f, 1f)) / dt;
        _bend += (Math.Clamp(turnRate * turnBend, -0.12f, 0.12f) - _bend) * blend;
        _lastPosition = position;
        _lastForward = forward;

        float lengthsPerSecond = _speed / _bodyLength;
        float boost = _fish != null && _fish.hasBuffByName(BuffNameType.Scare) ? scaredBoost : 1f;
        float beatHz = Math.Clamp(idleBeatHz + lengthsPerSecond * beatsPerBodyLength, idleBeatHz, maxBeatHz) * boost;
        amplitude = (idleAmplitude + (cruiseAmplitude - idleAmplitude) * Math.Clamp(lengthsPerSecond, 0f, 1f)) * MathF.Sqrt(boost);
        _phase = (_phase + MathF.Tau * beatHz * dt) % MathF.Tau;
        body.instanceData = new Vector4(_phase, amplitude, _bend, MouthOpening());
    }

    /// <summary>0 closed .. 1 open: once open and closed again over the eat state.</summary>
    private float MouthOpening()
    {
        if (_animator == null || _animator.layerCount == 0) return 0f;
        AnimatorStateInfo state = _animator.GetCurrentAnimatorStateInfo(0);
        return state.IsName(eatState) ? MathF.Sin(MathF.PI * Math.Clamp(state.normalizedTime, 0f, 1f)) : 0f;
    }
}
