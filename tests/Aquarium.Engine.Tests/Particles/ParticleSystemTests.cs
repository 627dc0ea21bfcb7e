using System.Numerics;

namespace Aquarium.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private readonly EngineLoop _loop = new();

    private sealed class StopLog : Behaviour
    {
        public int Stops;
        protected internal override void OnParticleSystemStopped() => Stops++;
    }

    private static (ParticleSystem System, StopLog Log) MakeSystem(Action<ParticleSystem> setUp)
    {
        var go = new GameObject("bubbles");
        go.SetActive(false);
        ParticleSystem system = go.AddComponent<ParticleSystem>();
        setUp(system);
        StopLog log = go.AddComponent<StopLog>();
        go.SetActive(true);
        return (system, log);
    }

    private void StepSeconds(float seconds, float delta = 0.25f)
    {
        for (float passed = 0; passed < seconds - 1e-4f; passed += delta) _loop.Step(delta);
    }

    [Fact]
    public void Update_Playing_EmitsAtTheRateAndMovesParticlesAtStartSpeed()
    {
        (ParticleSystem system, _) = MakeSystem(s =>
        {
            s.emissionRate = 4;
            s.startSpeed = 2;
            s.startSize = 0.5f;
            s.startColor = Color.red;
        });
        system.transform.position = new Vector3(1, 2, 3);

        StepSeconds(1);

        Assert.True(system.isPlaying);
        Assert.Equal(4, system.particleCount);
        var particles = new ParticleSystem.Particle[8];
        Assert.Equal(4, system.GetParticles(particles));
        // The first particle was born in the first frame and has moved for three more.
        float[] distances = particles.Take(4).Select(p => Vector3.Distance(p.position, new Vector3(1, 2, 3))).Order().ToArray();
        Assert.Equal([0f, 0.5f, 1f, 1.5f], distances, new FloatComparer());
        Assert.All(particles.Take(4), p => Assert.Equal((0.5f, Color.red), (p.startSize, p.startColor)));
    }

    [Fact]
    public void Update_FullSystem_HoldsNoMoreThanMaxParticles()
    {
        (ParticleSystem system, _) = MakeSystem(s =>
        {
            s.emissionRate = 100;
            s.maxParticles = 7;
        });

        StepSeconds(1);

        Assert.Equal(7, system.particleCount);
    }

    [Fact]
    public void Update_ParticlesOutliveTheirLifetime_AreRemoved()
    {
        (ParticleSystem system, _) = MakeSystem(s =>
        {
            s.emissionRate = 4;
            s.startLifetime = 0.5f;
        });

        StepSeconds(2);

        // Each quarter second one is born; those older than half a second are gone.
        Assert.Equal(2, system.particleCount);
    }

    [Fact]
    public void Update_RunWithoutLoopEnds_StopsOnceTheLastParticleDies()
    {
        (ParticleSystem system, StopLog log) = MakeSystem(s =>
        {
            s.loop = false;
            s.duration = 1;
            s.emissionRate = 4;
            s.startLifetime = 0.5f;
        });

        StepSeconds(1);
        Assert.True(system.isPlaying);
        Assert.Equal(0, log.Stops);

        StepSeconds(0.25f);
        Assert.True(system.isPlaying);
        StepSeconds(0.5f);
        Assert.True(system.isStopped);
        Assert.Equal(0, system.particleCount);
        StepSeconds(1);
        Assert.Equal(1, log.Stops);
    }

    [Fact]
    public void Update_LoopingRun_StartsOverAndNeverStops()
    {
        (ParticleSystem system, StopLog log) = MakeSystem(s =>
        {
            s.duration = 1;
            s.startLifetime = 0.25f;
        });

        StepSeconds(3.5f);

        Assert.True(system.isPlaying);
        Assert.Equal(0.5f, system.time, 4);
        Assert.Equal(0, log.Stops);
    }

    [Fact]
    public void Stop_WhileRunningOrPaused_ClearsAndAnnouncesOnce()
    {
        (ParticleSystem system, StopLog log) = MakeSystem(s => s.emissionRate = 4);
        StepSeconds(1);

        system.Stop();
        system.Stop();
        StepSeconds(1);

        Assert.Equal((true, 0, 1), (system.isStopped, system.particleCount, log.Stops));
        system.Play();
        system.Pause();
        system.Stop();
        Assert.Equal(2, log.Stops);
    }

    [Fact]
    public void Pause_FreezesTimeAndParticlesUntilPlay()
    {
        (ParticleSystem system, _) = MakeSystem(s => s.emissionRate = 4);
        StepSeconds(0.5f);

        system.Pause();
        StepSeconds(1);
        Assert.Equal((true, false, 2, 0.5f), (system.isPaused, system.isPlaying, system.particleCount, system.time));

        system.Play();
        StepSeconds(0.5f);
        Assert.Equal((4, 1f), (system.particleCount, system.time));
    }

    [Fact]
    public void Awake_PlayOnAwakeOff_WaitsForPlay()
    {
        (ParticleSystem system, _) = MakeSystem(s => s.playOnAwake = false);

        StepSeconds(1);
        Assert.Equal((true, 0), (system.isStopped, system.particleCount));

        system.Play();
        system.Clear();
        StepSeconds(1);
        Assert.Equal(10, system.particleCount);
        system.Clear();
        Assert.Equal((true, 0), (system.isPlaying, system.particleCount));
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;
        public int GetHashCode(float value) => 0;
    }
}
