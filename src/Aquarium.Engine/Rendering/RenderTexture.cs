namespace Aquarium.Engine;

/// <summary>An image a camera or a blit renders into, with an optional depth buffer.</summary>
/// <remarks>
/// The GPU side is made on first use by the graphics device and freed by <see cref="Release"/> or
/// destruction. Temporary targets come from a pool keyed by size and depth: <see cref="GetTemporary"/>
/// hands out a free one or makes one, <see cref="ReleaseTemporary"/> returns it for reuse.
/// </remarks>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_freeTemporaries = [];
    private int _width;
    private int _height;

    /// <summary>Creates a render texture of a size with a depth buffer of 0, 16 or 24 bits.</summary>
    public RenderTexture(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {nameof(RenderTexture)} of {width} x {height} is empty; give both sides at least 1.");
        _width = width;
        _height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    /// <inheritdoc/>
    public override int width => _width;

    /// <inheritdoc/>
    public override int height => _height;

    /// <summary>Depth buffer bits (0 for none).</summary>
    public int depth { get; }

    /// <summary>Whether the GPU side exists.</summary>
    public bool IsCreated() => Graphics.device?.IsCreated(this) ?? false;

    /// <summary>Makes the GPU side now rather than on first use.</summary>
    public bool Create() => Graphics.device?.Create(this) ?? false;

    /// <summary>Frees the GPU side; the texture is made again if used later.</summary>
    public void Release() => Graphics.device?.Release(this);

    /// <summary>A render target of a size, from the pool of temporaries when one fits.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        for (int i = s_freeTemporaries.Count - 1; i >= 0; i--)
        {
            RenderTexture free = s_freeTemporaries[i];
            if (free.width == width && free.height == height && free.depth == depthBuffer && IsAlive(free))
            {
                s_freeTemporaries.RemoveAt(i);
                return free;
            }
        }
        return new RenderTexture(width, height, depthBuffer) { name = "TempBuffer" };
    }

    /// <summary>Gives a temporary target back to the pool; releasing one twice does nothing more.</summary>
    public static void ReleaseTemporary(RenderTexture? temporary)
    {
        if (temporary is not null && !s_freeTemporaries.Contains(temporary))
            s_freeTemporaries.Add(temporary);
    }

    /// <summary>The number of temporaries waiting in the pool.</summary>
    internal static int freeTemporaryCount => s_freeTemporaries.Count;

    /// <inheritdoc/>
    protected override void OnObjectDestroyed()
    {
        Release();
        s_freeTemporaries.Remove(this);
        base.OnObjectDestroyed();
    }
}
