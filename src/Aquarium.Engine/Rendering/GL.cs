namespace Aquarium.Engine;

/// <summary>Low-level drawing state.</summary>
public static class GL
{
    /// <summary>Draw back faces instead of front faces (for mirrored cameras such as reflections).</summary>
    public static bool invertCulling { get; set; }
}
