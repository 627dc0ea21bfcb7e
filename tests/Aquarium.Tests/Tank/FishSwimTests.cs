using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Tank;

/// <summary>The swim wave a fish's motion makes: its beat follows the speed, a scare and the eat state show.</summary>
public sealed class FishSwimTests
{
    private const float Dt = 0.02f;
    private readonly EngineLoop _loop = new();

    /// <summary>A fish one unit long (a unit cube body) with its swim wave, started.</summary>
    private static FishSwim MakeFish(Vector3 at, Action<GameObject>? extra = null)
    {
        // Built inactive, so every component wakes with its fields set, as a scene's do.
        var fish = new GameObject("fish");
        fish.SetActive(false);
        fish.transform.position = at;
        var body = new GameObject("body");
        body.transform.SetParent(fish.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        extra?.Invoke(fish);
        FishSwim swim = fish.AddComponent<FishSwim>();
        swim.body = renderer;
        fish.SetActive(true);
        return swim;
    }

    /// <summary>Moves each fish along +z at its speed for the given time; returns the phase each gained, unwrapped.</summary>
    private float[] Swim(float seconds, FishSwim[] fish, float[] speeds)
    {
        var gained = new float[fish.Length];
        for (int frame = 0; frame < Math.Round(seconds / Dt); frame++)
        {
            for (int i = 0; i < fish.Length; i++) fish[i].transform.position += new Vector3(0, 0, speeds[i] * Dt);
            float[] before = [.. fish.Select(f => f.phase)];
            _loop.Step(Dt);
            for (int i = 0; i < fish.Length; i++)
                gained[i] += (fish[i].phase - before[i] + MathF.Tau) % MathF.Tau;
        }
        return gained;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(20f)]
    public void LateUpdate_SteadySpeed_BeatsAtTheFrequencyOfThatSpeedWithItsAmplitude(float speed)
    {
        FishSwim fish = MakeFish(Vector3.Zero);
        _loop.Step(Dt);
        Swim(3, [fish], [speed]);

        float gained = Swim(1, [fish], [speed])[0];

        // One unit long: idle 1.2 Hz plus 0.8 beats per length travelled, at most 6 Hz; the swing grows from 0.03 to 0.1 at a length a second.
        float expectedHz = Math.Clamp(1.2f + speed * 0.8f, 1.2f, 6f);
        Assert.Equal(MathF.Tau * expectedHz, gained, MathF.Tau * expectedHz * 0.03f);
        Assert.Equal(0.03f + 0.07f * Math.Clamp(speed, 0f, 1f), fish.amplitude, 3);
        Assert.Equal(new Vector4(fish.phase, fish.amplitude, 0, 0), fish.body!.instanceData);
    }

    [Fact]
    public void LateUpdate_ManyFishAtOneSpeed_DoNotBeatInStep()
    {
        FishSwim[] school = [.. Enumerable.Range(0, 8).Select(i => MakeFish(new Vector3(i, 0, 0)))];
        _loop.Step(Dt);

        Swim(1, school, [.. school.Select(_ => 2f)]);

        Assert.Equal(8, school.Select(f => MathF.Round(f.phase, 2)).Distinct().Count());
    }

    [Fact]
    public void LateUpdate_ScaredFish_BeatsFasterAndWiderThanACalmOne()
    {
        FishSwim calm = MakeFish(Vector3.Zero, fish => fish.AddComponent<GameAgent>());
        FishSwim scared = MakeFish(new Vector3(3, 0, 0), fish => fish.AddComponent<GameAgent>().buffs.Add(new Buff_Scare()));
        _loop.Step(Dt);
        Swim(2, [calm, scared], [2f, 2f]);

        float[] gained = Swim(1, [calm, scared], [2f, 2f]);

        Assert.Equal(1.6f, gained[1] / gained[0], 2);
        Assert.True(scared.amplitude > calm.amplitude * 1.2f, $"scared {scared.amplitude}, calm {calm.amplitude}");
    }

    [Fact]
    public void LateUpdate_TurningFish_BendsIntoTheTurn()
    {
        FishSwim fish = MakeFish(Vector3.Zero);
        _loop.Step(Dt);
        for (int frame = 0; frame < 60; frame++)
        {
            // Turning right (towards +x) at 90 degrees a second.
            fish.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * Dt * MathF.PI / 2);
            _loop.Step(Dt);
        }
        float right = fish.body!.instanceData.Z;
        for (int frame = 60; frame > 0; frame--)
        {
            fish.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * Dt * MathF.PI / 2);
            _loop.Step(Dt);
        }

        Assert.InRange(right, 0.04f, 0.12f);
        Assert.InRange(fish.body.instanceData.Z, -0.12f, -0.04f);
    }

    [Fact]
    public void LateUpdate_EatState_OpensTheMouthOnceAndClosesIt()
    {
        FishSwim fish = MakeFish(Vector3.Zero, f => f.AddComponent<Animator>().controller = TankWorld.FishController());
        _loop.Step(Dt);
        fish.GetComponent<Animator>()!.SetTrigger("eat_feed");
        var mouth = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            _loop.Step(Dt);
            mouth.Add(fish.body!.instanceData.W);
        }

        // The eat state lasts 0.3 s: open wide in its middle, shut before and after.
        Assert.InRange(mouth.Max(), 0.95f, 1f);
        Assert.Equal(0f, mouth[^1]);
        Assert.True(mouth.IndexOf(mouth.Max()) is > 3 and < 13, $"widest at frame {mouth.IndexOf(mouth.Max())}");
    }
}
