using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

/// <summary>The game's tank scene with a crowd of fish, headless on fixed steps.</summary>
public sealed class TankSceneSoakTests
{
    /// <summary>How far a point of a fish's mesh may reach into the sand: the dunes between the sand's vertices are straight.</summary>
    private const float Touch = 0.02f;

    [Fact]
    public void Soak_TwoThousandFishForAMinute_StayInsideTheGlassBelowTheSurfaceAboveTheSandAndOutOfTheStones()
    {
        using var scene = new GameTankScene(fishCount: 2000, seed: 5);
        // Fixed steps of 0.05 s (2.5 times the game's) keep the minute to seconds of wall time.
        Time.fixedDeltaTime = 0.05f;
        using var log = new ConsoleLogCapture();
        scene.Step(1, 0.1);
        GameMainManager tank = scene.Tank;
        (Vector3 glassMin, Vector3 glassMax) = InsideOfTheGlass();
        tank.GetTankBox(out Vector3 boxMin, out Vector3 boxMax);
        Assert.True(Vector3.Min(boxMin, glassMin) == glassMin && Vector3.Max(boxMax, glassMax) == glassMax,
            $"the fish's box {boxMin}..{boxMax} reaches out of the glass {glassMin}..{glassMax}");
        Assert.Equal(2002, tank.m_agentMap.Count);
        FishSwim[] swimmers = EngineObject.FindObjectsOfType<FishSwim>();
        var sand = new SolidMesh(GameTankScene.Find("Sand"));
        SolidMesh[] stones = [.. new[] { "Rock 1", "Rock 2", "Rock 3", "Rock 4", "Spiral Shell" }.Select(name => new SolidMesh(GameTankScene.Find(name)))];

        for (int step = 1; step <= 600; step++)
        {
            double t = step * 0.1;
            scene.Step(1, 0.1);
            // Once a second, every body as it is placed: above the sand and out of the stones.
            if (step % 10 == 0)
                foreach (FishSwim swimmer in swimmers) AssertBodyClearOf(swimmer, sand, stones, t);
            foreach (GameAgent fish in tank.m_agentMap.Values)
            {
                Vector3 p = fish.getPosition();
                Vector3 r = new(fish.getRadius() - 1e-3f);
                Assert.True(Vector3.Min(p - r, glassMin) == glassMin && Vector3.Max(p + r, glassMax) == glassMax,
                    $"{fish.getDumpInfo()} of radius {fish.getRadius()} at {p} reaches out of the glass or the water at {t:F1} s");
            }
            // The fish that no agent holds (the koi on its track, the pilot fish) stay in the water as well.
            foreach (FishSwim swimmer in swimmers)
            {
                Vector3 p = swimmer.transform.position;
                Assert.True(Vector3.Clamp(p, glassMin, glassMax) == p, $"{swimmer.name} at {p} left the water at {t:F1} s");
            }
        }
        Assert.DoesNotContain(log.Lines, line => line.Type is LogType.Error or LogType.Exception or LogType.Assert);
    }

    /// <summary>Every point of the fish's meshes, as the fish is placed, lies above the sand and outside every stone.</summary>
    /// <remarks>Only the solids the fish's avoidance sphere reaches are asked: no point of its body lies outside that sphere.</remarks>
    private static void AssertBodyClearOf(FishSwim fish, SolidMesh sand, SolidMesh[] stones, double t)
    {
        Vector3 centre = fish.transform.position;
        float reach = GameAgent.BodyRadius(fish.gameObject) + 0.1f;
        List<SolidMesh> near = [.. stones.Where(stone => stone.Reaches(centre, reach))];
        bool nearSand = sand.Reaches(centre, reach);
        if (near.Count == 0 && !nearSand) return;
        foreach (MeshFilter filter in fish.GetComponentsInChildren<MeshFilter>())
        {
            Matrix4x4 toWorld = filter.transform.localToWorldMatrix;
            foreach (Vector3 vertex in filter.sharedMesh!.vertices)
            {
                Vector3 p = Vector3.Transform(vertex, toWorld);
                float sandTop = nearSand ? sand.TopAt(p.X, p.Z) : float.NegativeInfinity;
                Assert.True(p.Y >= sandTop - Touch, $"{fish.name} at {centre} reaches {sandTop - p.Y:F2} into the sand at {p}, {t:F1} s");
                foreach (SolidMesh stone in near)
                    Assert.False(stone.Contains(p), $"{fish.name} at {centre} reaches into {stone.Name} at {p}, {t:F1} s");
            }
        }
    }

    /// <summary>The water inside the glass, from the scene's own objects: the walls' inner faces, the front frame, the sand's floor and the water surface.</summary>
    private static (Vector3 min, Vector3 max) InsideOfTheGlass()
    {
        Transform left = GameTankScene.Find("Left Wall").transform, right = GameTankScene.Find("Right Wall").transform;
        Transform back = GameTankScene.Find("Back Wall").transform, front = GameTankScene.Find("Frame Bottom").transform;
        Transform floor = GameTankScene.Find("Floor").transform, surface = GameTankScene.Find("Water Surface").transform;
        return (new Vector3(left.position.X + left.lossyScale.X / 2, floor.position.Y + floor.lossyScale.Y / 2, front.position.Z + front.lossyScale.Z / 2),
                new Vector3(right.position.X - right.lossyScale.X / 2, surface.position.Y, back.position.Z - back.lossyScale.Z / 2));
    }
}
