using Raylib_cs;
using EngineFont = Aquarium.Engine.Font;
using RlFont = Raylib_cs.Font;

namespace Aquarium.Desktop.Rendering;

/// <summary>raylib fonts per engine font and pixel size, holding only the glyphs drawn so far.</summary>
/// <remarks>
/// A CJK font has tens of thousands of glyphs; rasterising them all would take seconds and hundreds of
/// megabytes, so each atlas starts with printable ASCII and is rebuilt with the union when a text brings
/// a character it lacks. Texts repeat from frame to frame, so rebuilds stop after the first frames.
/// </remarks>
internal sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<(EngineFont font, int size), Atlas> _atlases = [];
    private readonly Dictionary<string, byte[]?> _fileData = [];

    private sealed class Atlas
    {
        public RlFont font;
        public readonly HashSet<int> codepoints = [];
        public bool loaded;
    }

    /// <summary>The raylib font for drawing a text at a size, with every glyph of the text.</summary>
    public RlFont Get(EngineFont font, int size, string text)
    {
        if (!_atlases.TryGetValue((font, size), out Atlas? atlas))
        {
            atlas = new Atlas();
            for (int c = 32; c < 127; c++)
                atlas.codepoints.Add(c);
            _atlases[(font, size)] = atlas;
        }
        bool missing = !atlas.loaded;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
            if (rune.Value >= 32 && atlas.codepoints.Add(rune.Value))
                missing = true;
        if (missing)
            Rebuild(font, size, atlas);
        return atlas.font;
    }

    public void Dispose()
    {
        foreach (Atlas atlas in _atlases.Values)
            if (atlas.loaded && atlas.font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(atlas.font);
        _atlases.Clear();
    }

    private void Rebuild(EngineFont font, int size, Atlas atlas)
    {
        if (atlas.loaded && atlas.font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(atlas.font);
        byte[]? data = FileData(font.path);
        int[] codepoints = [.. atlas.codepoints];
        atlas.font = data != null
            ? Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length)
            : Raylib.GetFontDefault();
        if (data != null)
            Raylib.SetTextureFilter(atlas.font.Texture, TextureFilter.Bilinear);
        atlas.loaded = true;
    }

    // A font's file, or the system's Chinese font (read in the background) for a font without one; null
    // when there is none or it cannot be read.
    private byte[]? FileData(string? path)
    {
        FontFiles.ChineseFontFile chinese = path == null ? FontFiles.ChineseFont : default;
        path ??= chinese.Path;
        if (path == null)
            return null;
        if (!_fileData.TryGetValue(path, out byte[]? data))
        {
            Exception? error = chinese.Error;
            if (path == chinese.Path)
                data = chinese.Data;
            else
            {
                try { data = FontFiles.ReadForRaylib(path); }
                catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException) { error = exception; }
            }
            if (error != null)
                Aquarium.Engine.Debug.LogWarning($"Font '{path}' could not be read ({error.Message}); using raylib's built-in font.");
            _fileData[path] = data;
        }
        return data;
    }
}
