using System.Numerics;

namespace Aquarium.Engine;

/// <summary>What the engine asks of a GPU backend; the desktop program implements it with raylib.</summary>
/// <remarks>
/// All calls come from the main thread inside <see cref="RenderPipeline"/> or <see cref="Graphics"/>.
/// Matrices are System.Numerics ones (see <see cref="Camera"/>); the backend converts at its edge.
/// Screen-space calls (<see cref="DrawRect"/>, <see cref="DrawText"/>) take pixels from the bottom left.
/// </remarks>
public interface IGraphicsDevice
{
    /// <summary>Whether the GPU side of a render texture exists.</summary>
    bool IsCreated(RenderTexture texture);

    /// <summary>Makes the GPU side of a render texture; false when the device cannot.</summary>
    bool Create(RenderTexture texture);

    /// <summary>Frees the GPU side of a render texture, if any.</summary>
    void Release(RenderTexture texture);

    /// <summary>Starts drawing into a target (null: the screen); calls nest, each ended by <see cref="EndTarget"/>.</summary>
    void BeginTarget(RenderTexture? target);

    /// <summary>Ends the innermost <see cref="BeginTarget"/> and returns to the one around it.</summary>
    void EndTarget();

    /// <summary>Clears the current target's colour and/or depth.</summary>
    void Clear(bool clearColor, bool clearDepth, Color color);

    /// <summary>Sets the view, projection and scene-wide lighting for the draws that follow.</summary>
    void SetView(in ViewState view);

    /// <summary>Draws a mesh with a material at an instance's pose, with its colour and data.</summary>
    void DrawMesh(Mesh mesh, Material material, in InstanceData instance);

    /// <summary>Draws many copies of a mesh with one material in one call, each with its own pose, colour and data.</summary>
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<InstanceData> instances);

    /// <summary>Draws an unlit triangle strip of world positions in one colour (line bands).</summary>
    void DrawStrip(ReadOnlySpan<Vector3> vertices, Color startColor, Color endColor);

    /// <summary>Copies an image into a target (null: the screen), through a material's program when given.</summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Draws a full-screen pass of a material (a sky box) into the current target behind what the view has
    /// drawn so far: only where the depth is still as cleared, so the pixels the scene covers are never shaded.</summary>
    void DrawBackground(Material material);

    /// <summary>Limits the screen-space draws that follow to a rectangle (null: no limit).</summary>
    void SetClip(Rect? screenRect);

    /// <summary>Fills a screen rectangle with a colour, or with a texture tinted by it.</summary>
    void DrawRect(Rect screenRect, Color color, Texture? texture);

    /// <summary>Draws text inside a screen rectangle with an alignment, breaking lines at the rectangle's width.</summary>
    void DrawText(string text, Rect screenRect, Font font, int fontSize, Color color, TextAnchor alignment);

    /// <summary>The size of a text in pixels when drawn at a size.</summary>
    Vector2 MeasureText(string text, Font font, int fontSize);
}
