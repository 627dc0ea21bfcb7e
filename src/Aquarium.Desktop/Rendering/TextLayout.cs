using System.Text;
using Raylib_cs;

namespace Aquarium.Desktop.Rendering;

/// <summary>Breaks text into lines that fit a width, remembering the result for texts drawn again.</summary>
/// <remarks>
/// Lines break at explicit newlines, and otherwise greedily: a word of Latin letters stays whole, while
/// Chinese (and other ideographic) text may break between any two characters, as it has no spaces. A
/// single word wider than the line is left to overflow. UI texts repeat from frame to frame, so the
/// cache keeps each (text, font, size, width) once; it is emptied when it grows past a bound.
/// </remarks>
internal sealed class TextLayout
{
    private const int MaxCached = 512;
    private readonly Dictionary<(string text, uint fontTexture, int size, int width), string[]> _cache = [];
    private readonly StringBuilder _line = new();

    /// <summary>The lines of <paramref name="text"/> drawn in <paramref name="font"/> at <paramref name="size"/> within <paramref name="maxWidth"/> pixels.</summary>
    public string[] Lines(string text, Font font, int size, float maxWidth)
    {
        var key = (text, font.Texture.Id, size, (int)maxWidth);
        if (_cache.TryGetValue(key, out string[]? lines))
            return lines;
        if (_cache.Count >= MaxCached)
            _cache.Clear();
        lines = Break(text, font, size, maxWidth);
        _cache[key] = lines;
        return lines;
    }

    private string[] Break(string text, Font font, int size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            _line.Clear();
            foreach (string token in Tokens(paragraph))
            {
                if (_line.Length > 0 && Width(_line + token, font, size) > maxWidth)
                {
                    lines.Add(_line.ToString().TrimEnd());
                    _line.Clear();
                    if (token == " ")
                        continue;
                }
                _line.Append(token);
            }
            lines.Add(_line.ToString().TrimEnd());
        }
        return [.. lines];
    }

    // Words of non-space, non-ideographic characters; each space and each ideograph on its own.
    private static IEnumerable<string> Tokens(string paragraph)
    {
        int start = 0;
        for (int i = 0; i < paragraph.Length; i++)
        {
            char c = paragraph[i];
            if (c == ' ' || IsIdeographic(c))
            {
                if (i > start)
                    yield return paragraph[start..i];
                yield return c.ToString();
                start = i + 1;
            }
        }
        if (start < paragraph.Length)
            yield return paragraph[start..];
    }

    private static bool IsIdeographic(char c) => c >= '\u2E80' && !char.IsSurrogate(c);

    private static float Width(string text, Font font, int size) => Raylib.MeasureTextEx(font, text, size, 0).X;
}
