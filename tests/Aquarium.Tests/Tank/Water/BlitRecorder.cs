using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Tests.Tank.Water;

/// <summary>A graphics device that draws nothing and records every image copy with the material values it was made with, and which materials each target drew.</summary>
/// <remarks>Installed as <see cref="Graphics.device"/> for one test; dispose to take it out again.</remarks>
internal sealed class BlitRecorder : IGraphicsDevice, IDisposable
{
    /// <summary>One image copy and a snapshot of its material's parameters at the time.</summary>
    public sealed record Blit(Texture? Source, RenderTexture? Destination, Material? Material, int Pass,
        IReadOnlyDictionary<string, float> Floats, IReadOnlyDictionary<string, Vector4> Vectors);

    public List<Blit> Blits { get; } = [];

    /// <summary>The materials of the meshes drawn, with the target they were drawn into (null: the screen).</summary>
    public List<(RenderTexture? Target, Material Material)> Draws { get; } = [];

    /// <summary>Every target drawing began in (null: the screen), in order.</summary>
    public List<RenderTexture?> Targets { get; } = [];

    private readonly Stack<RenderTexture?> _targets = new();

    public BlitRecorder() => Graphics.device = this;

    public void Dispose() => Graphics.device = null;

    void IGraphicsDevice.Blit(Texture? source, RenderTexture? destination, Material? material, int pass) =>
        Blits.Add(new Blit(source, destination, material, pass,
            material is null ? new Dictionary<string, float>() : new Dictionary<string, float>(material.floatValues),
            material is null ? new Dictionary<string, Vector4>() : new Dictionary<string, Vector4>(material.vectorValues)));

    public void DrawBackground(Material material) { }
    public bool IsCreated(RenderTexture texture) => true;
    public bool Create(RenderTexture texture) => true;
    public void Release(RenderTexture texture) { }
    public void BeginTarget(RenderTexture? target)
    {
        Targets.Add(target);
        _targets.Push(target);
    }
    public void EndTarget() => _targets.Pop();
    public void Clear(bool clearColor, bool clearDepth, Color color) { }
    public void SetView(in ViewState view) { }
    public void DrawMesh(Mesh mesh, Material material, in InstanceData instance) => Draws.Add((_targets.Peek(), material));
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<InstanceData> instances)
    {
        for (int i = 0; i < instances.Length; i++)
            Draws.Add((_targets.Peek(), material));
    }
    public void DrawStrip(ReadOnlySpan<Vector3> vertices, Color startColor, Color endColor) { }
    public void SetClip(Rect? screenRect) { }
    public void DrawRect(Rect screenRect, Color color, Texture? texture) { }
    public void DrawText(string text, Rect screenRect, Font font, int fontSize, Color color, TextAnchor alignment) { }
    public Vector2 MeasureText(string text, Font font, int fontSize) => Vector2.Zero;
}
