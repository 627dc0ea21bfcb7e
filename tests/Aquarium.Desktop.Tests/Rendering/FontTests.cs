using Aquarium.Desktop.Rendering;
using Raylib_cs;

namespace Aquarium.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class FontTests(WindowFixture window)
{
    [WindowFact]
    public void ReadForRaylib_TheSystemChineseFont_LoadsWithEveryAskedGlyph()
    {
        Assert.NotNull(window.Device);
        string? path = FontFiles.FindChineseFont();
        Assert.True(path != null, "no Chinese font found: install fonts-wqy-microhei (.ci/run does)");
        byte[] data = FontFiles.ReadForRaylib(path!);
        int[] codepoints = [.. "水族馆Aq".EnumerateRunes().Select(r => r.Value)];

        Font font = Raylib.LoadFontFromMemory(".ttf", data, 24, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(codepoints.Length, font.GlyphCount);
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Texture.Id);
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    [WindowFact]
    public void Lines_LongMixedText_BreakWithinTheWidthKeepingWordsWhole()
    {
        const string text = "点击按钮喂鱼，鱼会游过来吃 Click the button and the fish swim over\nsecond paragraph";
        byte[] data = FontFiles.ReadForRaylib(FontFiles.FindChineseFont()!);
        int[] codepoints = [.. text.EnumerateRunes().Select(r => r.Value).Distinct()];
        Font font = Raylib.LoadFontFromMemory(".ttf", data, 20, codepoints, codepoints.Length);
        try
        {
            string[] lines = new TextLayout().Lines(text, font, 20, 150);

            Assert.True(lines.Length >= 4, string.Join(" | ", lines));
            Assert.Equal("second paragraph", lines[^1]);
            Assert.All(lines[..^1], line => Assert.True(Raylib.MeasureTextEx(font, line, 20, 0).X <= 150, line));
            Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        }
        finally
        {
            Raylib.UnloadFont(font);
        }
    }

    [WindowFact]
    public void FirstFontOfCollection_StartsWithThePlainFontHeader()
    {
        string? path = FontFiles.FindChineseFont();
        Assert.NotNull(path);
        byte[] original = File.ReadAllBytes(path!);
        if (!FontFiles.IsCollection(original))
            return;

        byte[] plain = FontFiles.FirstFontOfCollection(original);

        // A plain TrueType file starts with version 0x00010000 (or "OTTO"), then its table count.
        Assert.True(plain[0] == 0 && plain[1] == 1 || plain.AsSpan(0, 4).SequenceEqual("OTTO"u8));
        Assert.Equal(original.Length, plain.Length);
    }
}
