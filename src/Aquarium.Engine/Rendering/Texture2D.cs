namespace Aquarium.Engine;

/// <summary>An image held in memory: pixels row by row from the bottom left.</summary>
/// <remarks>Changes reach the GPU after <see cref="Apply"/>, which bumps <see cref="version"/>.</remarks>
public sealed class Texture2D : Texture
{
    private readonly int _width;
    private readonly int _height;
    private readonly Color[] _pixels;

    /// <summary>Creates a texture of a size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {nameof(Texture2D)} of {width} x {height} is empty; give both sides at least 1.");
        _width = width;
        _height = height;
        _pixels = new Color[width * height];
    }

    /// <inheritdoc/>
    public override int width => _width;

    /// <inheritdoc/>
    public override int height => _height;

    /// <summary>Grows by one on each <see cref="Apply"/>.</summary>
    public int version { get; private set; }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];

    /// <summary>Sets the pixel at (x, y); ignored outside the image.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)_width && (uint)y < (uint)_height)
            _pixels[y * _width + x] = color;
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public ReadOnlySpan<Color> GetPixels() => _pixels;

    /// <summary>Replaces all pixels; the span must hold exactly width x height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {_width} x {_height}, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => version++;
}
