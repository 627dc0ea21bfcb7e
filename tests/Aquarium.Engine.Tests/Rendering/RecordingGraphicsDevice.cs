using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

/// <summary>A graphics device that records what it is asked to draw, for headless pipeline tests.</summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    public List<string> Calls { get; } = [];
    public List<(Mesh Mesh, Material Material, int Count)> Draws { get; } = [];
    public List<InstanceData> Instances { get; } = [];
    public List<RenderTexture?> Targets { get; } = [];
    public HashSet<RenderTexture> Created { get; } = [];
    public List<string> Texts { get; } = [];

    public bool IsCreated(RenderTexture texture) => Created.Contains(texture);
    public bool Create(RenderTexture texture) => Created.Add(texture) || true;
    public void Release(RenderTexture texture) => Created.Remove(texture);
    public void BeginTarget(RenderTexture? target) { Targets.Add(target); Calls.Add($"begin {target?.name ?? "screen"}"); }
    public void EndTarget() => Calls.Add("end");
    public void Clear(bool clearColor, bool clearDepth, Color color) => Calls.Add(clearColor ? "clear" : "clear depth");
    public void SetView(in ViewState view) => Calls.Add("view");
    public void DrawMesh(Mesh mesh, Material material, in InstanceData instance) { Draws.Add((mesh, material, 1)); Instances.Add(instance); Calls.Add($"mesh {material.name}"); }
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<InstanceData> instances) { Draws.Add((mesh, material, instances.Length)); Instances.AddRange(instances); Calls.Add($"instanced {material.name} x{instances.Length}"); }
    public void DrawStrip(ReadOnlySpan<Vector3> vertices, Color startColor, Color endColor) => Calls.Add($"strip {vertices.Length}");
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) => Calls.Add($"blit {source?.name ?? "none"} -> {destination?.name ?? "screen"} with {material?.name ?? "copy"}");
    public void DrawBackground(Material material) => Calls.Add($"background {material.name}");
    public void SetClip(Rect? screenRect) { }
    public void DrawRect(Rect screenRect, Color color, Texture? texture) => Calls.Add("rect");
    public void DrawText(string text, Rect screenRect, Font font, int fontSize, Color color, TextAnchor alignment) => Texts.Add(text);
    public Vector2 MeasureText(string text, Font font, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
