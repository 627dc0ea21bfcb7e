using Aquarium.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Aquarium.Engine.Texture2D;

namespace Aquarium.Desktop.Rendering;

/// <summary>Reads ".png" and ".jpg" files as <see cref="Texture2D"/> assets, decoding them with raylib's image loader.</summary>
/// <remarks>Decoding runs on the CPU and needs no window. Rows are turned over, since engine textures count rows from the bottom.</remarks>
internal sealed unsafe class ImageAssetReader : IAssetReader
{
    /// <inheritdoc/>
    public bool CanRead(string assetPath, Type type) =>
        (assetPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || assetPath.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase))
        && type.IsAssignableFrom(typeof(Texture2D));

    /// <inheritdoc/>
    public EngineObject Read(Stream data, string assetPath, Type type, IAssetResolver resolver)
    {
        using var buffer = new MemoryStream();
        data.CopyTo(buffer);
        Image image = Raylib.LoadImageFromMemory(Path.GetExtension(assetPath).ToLowerInvariant(), buffer.ToArray());
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new SceneFileException(assetPath, "", "the image could not be decoded; use an 8-bit PNG or a baseline JPEG.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture2D(image.Width, image.Height) { name = Path.GetFileNameWithoutExtension(assetPath) };
            var pixels = new Engine.Color[image.Width * image.Height];
            byte* bytes = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    byte* p = bytes + ((image.Height - 1 - y) * image.Width + x) * 4;
                    pixels[y * image.Width + x] = new Engine.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
                }
            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
