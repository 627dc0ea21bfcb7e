namespace Aquarium.Engine;

/// <summary>A typeface for UI text, from a font file or the system's default UI font.</summary>
/// <remarks>
/// The default font (<see cref="path"/> null) is the system font that covers Chinese text; the desktop
/// backend finds it through fontconfig. The backend loads only the glyphs that the texts drawn with a
/// font use, and adds glyphs when a new character appears.
/// </remarks>
public sealed class Font : EngineObject
{
    private static Font? s_default;

    /// <summary>A font from a .ttf, .otf or .ttc file.</summary>
    public Font(string? path)
    {
        this.path = path;
        name = path is null ? "Default" : Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The font file, or null for the system's default UI font.</summary>
    public string? path { get; }

    /// <summary>The shared default UI font.</summary>
    public static Font defaultFont => s_default ??= new Font(null);
}
