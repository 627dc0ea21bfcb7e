namespace Aquarium.Engine;

/// <summary>Image copies and the graphics device in use.</summary>
public static class Graphics
{
    /// <summary>The backend that draws, or null when running headless (then drawing calls do nothing).</summary>
    public static IGraphicsDevice? device { get; set; }

    /// <summary>Copies an image into a target (null: the screen) unchanged.</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Copies an image into a target through a material: its shader reads the source as "_MainTex".
    /// Pass -1 draws every pass; the engine's shaders have one, pass 0.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1) =>
        device?.Blit(source, destination, material, pass);
}
