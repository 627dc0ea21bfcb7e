using System.Numerics;
using Aquarium.Engine;
using BenchmarkDotNet.Attributes;

namespace Aquarium.Benchmarks.Rendering;

/// <summary>The engine side of drawing many fish: one camera render over renderers that share a mesh and material.</summary>
/// <remarks>
/// <see cref="RendererCount"/> cubes share one mesh and one material and all lie in the camera's view, so
/// the pass collects them, tests each against the view, asks each object for will-render hooks, groups them
/// into one instanced batch and hands their instance data to a device that draws nothing (the GPU's share is
/// measured in the window, see results/drawing.md). Once warm a render allocates nothing.
/// </remarks>
[MemoryDiagnoser]
public class RenderPassBenchmarks
{
    [Params(1000, 5000)]
    public int RendererCount;

    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop();
        Graphics.device = new NullGraphicsDevice();
        _camera = new GameObject("camera").AddComponent<Camera>();
        var material = new Material(Shader.FromSource("Bench/Plain", "#version 330\n", "#version 330\n"));
        Mesh cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        for (int i = 0; i < RendererCount; i++)
        {
            var fish = new GameObject("fish");
            fish.AddComponent<MeshFilter>().sharedMesh = cube;
            fish.AddComponent<MeshRenderer>().sharedMaterial = material;
            // A wall of 100 columns, 0.2 apart, 30 ahead: well inside the 60-degree view.
            fish.transform.position = new Vector3((i % 100) * 0.2f - 10f, (i / 100) * 0.2f - 5f, 30f);
        }
        _camera.Render();
    }

    [GlobalCleanup]
    public void Cleanup() => Graphics.device = null;

    [Benchmark]
    public void RenderCamera() => _camera.Render();

    private sealed class NullGraphicsDevice : IGraphicsDevice
    {
        public bool IsCreated(RenderTexture texture) => true;
        public bool Create(RenderTexture texture) => true;
        public void Release(RenderTexture texture) { }
        public void BeginTarget(RenderTexture? target) { }
        public void EndTarget() { }
        public void Clear(bool clearColor, bool clearDepth, Color color) { }
        public void SetView(in ViewState view) { }
        public void DrawMesh(Mesh mesh, Material material, in InstanceData instance) { }
        public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<InstanceData> instances) { }
        public void DrawStrip(ReadOnlySpan<Vector3> vertices, Color startColor, Color endColor) { }
        public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) { }
        public void DrawBackground(Material material) { }
        public void SetClip(Rect? screenRect) { }
        public void DrawRect(Rect screenRect, Color color, Texture? texture) { }
        public void DrawText(string text, Rect screenRect, Font font, int fontSize, Color color, TextAnchor alignment) { }
        public Vector2 MeasureText(string text, Font font, int fontSize) => Vector2.Zero;
    }
}
