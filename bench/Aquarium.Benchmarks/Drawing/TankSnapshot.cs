using System.Numerics;
using Aquarium.Desktop;
using Aquarium.Engine;
using Game;

namespace Aquarium.Benchmarks.Drawing;

/// <summary>What the raw drawing reference draws: the tank's fish as the game places them, and its main camera.</summary>
/// <remarks>
/// Taken from the real tank scene (content/Assets/Res/tank/Tank.scene.json), loaded headless the way
/// `aquarium --scene Tank --fish N` loads it and stepped for a second, so fish count, fish mesh, body
/// scale and camera follow the content whatever the tank looks like. A fish is a <see cref="GameAgent"/>
/// whose body renderer draws a mesh; agents of several meshes (the school and the shark) come out as
/// one <see cref="FishBatch"/> each. Matrices are System.Numerics (row vectors); raylib wants them transposed.
/// </remarks>
internal sealed class TankSnapshot
{
    /// <summary>The game's window size, which fixes the camera's aspect.</summary>
    public const int ScreenWidth = 1280, ScreenHeight = 720;

    private TankSnapshot(Matrix4x4 worldToCamera, Matrix4x4 projection, List<FishBatch> batches)
    {
        WorldToCamera = worldToCamera;
        Projection = projection;
        Batches = batches;
    }

    /// <summary>The main camera's view matrix.</summary>
    public Matrix4x4 WorldToCamera { get; }

    /// <summary>The main camera's projection at <see cref="ScreenWidth"/> x <see cref="ScreenHeight"/>.</summary>
    public Matrix4x4 Projection { get; }

    /// <summary>The fish, one batch per mesh.</summary>
    public IReadOnlyList<FishBatch> Batches { get; }

    /// <summary>How many fish the batches hold together.</summary>
    public int FishCount => Batches.Sum(b => b.LocalToWorld.Length);

    /// <summary>The highest point of any fish's origin: the reference mirrors its second pass about this height.</summary>
    public float TopOfFish => Batches.SelectMany(b => b.LocalToWorld).Max(m => m.Translation.Y);

    /// <summary>Loads the tank with <paramref name="fishCount"/> fish headless and takes its fish and camera.</summary>
    /// <exception cref="InvalidOperationException">The tank scene did not load, or has no main camera.</exception>
    public static TankSnapshot Take(int fishCount)
    {
        var loop = new EngineLoop();
        Debug.WriteToConsole = false;
        Screen.SetSize(ScreenWidth, ScreenHeight);
        if (!PlayCommand.SetUpScene(new PlayOptions { scene = PlayOptions.TankScene, fish = fishCount }))
            throw new InvalidOperationException("The tank scene did not load; see the message above.");
        for (int frame = 0; frame < 60; frame++)
            loop.Step(1.0 / 60);

        Camera camera = Camera.main ?? throw new InvalidOperationException("The tank scene has no main camera.");
        var byMesh = new Dictionary<Aquarium.Engine.Mesh, List<Matrix4x4>>();
        foreach (GameAgent agent in EngineObject.FindObjectsOfType<GameAgent>())
        {
            if (agent.bodyRenderer is not { } body || body.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh)
                continue;
            if (!byMesh.TryGetValue(mesh, out List<Matrix4x4>? poses))
                byMesh[mesh] = poses = [];
            poses.Add(body.transform.localToWorldMatrix);
        }
        List<FishBatch> batches = [.. byMesh.Select(pair => new FishBatch(pair.Key, [.. pair.Value]))];
        return new TankSnapshot(camera.worldToCameraMatrix, camera.projectionMatrix, batches);
    }
}

/// <summary>Fish that share one mesh: the mesh and each fish body's pose.</summary>
internal sealed record FishBatch(Aquarium.Engine.Mesh Mesh, Matrix4x4[] LocalToWorld);
