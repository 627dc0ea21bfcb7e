using System.Buffers.Binary;
using System.Diagnostics;

namespace Aquarium.Desktop.Rendering;

/// <summary>Finds the system font for Chinese text and reads font files in the form raylib accepts.</summary>
/// <remarks>
/// raylib loads TrueType and OpenType files but not collections (.ttc), which is how Debian ships its
/// Chinese fonts. A collection's first font is turned into a plain font by copying the whole file and
/// writing that font's table directory at the start: table offsets in a collection count from the
/// start of the file, so they stay valid in the copy. The directory is 12 bytes of header plus 16 per
/// table, and collections place it before any table data, so the rewrite never overlaps a table.
/// </remarks>
internal static class FontFiles
{
    private static readonly string[] s_knownChineseFonts =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
    ];

    /// <summary>The Chinese font, looked up and read once on the thread pool by the first to ask.</summary>
    private static readonly Lazy<Task<ChineseFontFile>> s_chineseFont = new(() => Task.Run(ReadChineseFont));

    /// <summary>The system's Chinese font: its path (null when there is none) and its bytes for raylib, or the error reading them.</summary>
    public readonly record struct ChineseFontFile(string? Path, byte[]? Data, Exception? Error);

    /// <summary>Starts looking up and reading the Chinese font in the background, so the first text drawn need not wait for it.</summary>
    /// <remarks>The window calls it before it opens: asking fontconfig starts a process, and the font is megabytes.</remarks>
    public static void PrefetchChineseFont() => _ = s_chineseFont.Value;

    /// <summary>The Chinese font, waiting for the background read if it is still running (or starting it).</summary>
    public static ChineseFontFile ChineseFont => s_chineseFont.Value.GetAwaiter().GetResult();

    private static ChineseFontFile ReadChineseFont()
    {
        string? path = FindChineseFont();
        if (path == null)
            return new ChineseFontFile(null, null, null);
        try
        {
            return new ChineseFontFile(path, ReadForRaylib(path), null);
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new ChineseFontFile(path, null, exception);
        }
    }

    /// <summary>The path of a font that covers Chinese, from fontconfig or a known Debian location, or null.</summary>
    public static string? FindChineseFont()
    {
        string? found = AskFontconfig(":lang=zh-cn");
        if (found != null && File.Exists(found))
            return found;
        return s_knownChineseFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>The bytes of a font file ready for raylib (a collection's first font made plain).</summary>
    public static byte[] ReadForRaylib(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return IsCollection(data) ? FirstFontOfCollection(data) : data;
    }

    /// <summary>Whether the data is a TrueType collection ("ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>The first font of a collection as a plain font file (see the remarks).</summary>
    public static byte[] FirstFontOfCollection(byte[] collection)
    {
        int fontOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12, 4));
        if (fontOffset < 0 || fontOffset + 12 > collection.Length)
            throw new InvalidDataException("The font collection's first offset points outside the file.");
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan(fontOffset + 4, 2));
        int directoryLength = 12 + 16 * tableCount;
        if (fontOffset + directoryLength > collection.Length)
            throw new InvalidDataException("The font collection's table directory runs past the end of the file.");
        byte[] plain = (byte[])collection.Clone();
        Array.Copy(collection, fontOffset, plain, 0, directoryLength);
        return plain;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(start);
            if (process == null)
                return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            // fontconfig answers with its best guess even without a Chinese font; trust only known families.
            return output.Length > 0 && (output.Contains("wqy", StringComparison.OrdinalIgnoreCase)
                || output.Contains("Droid", StringComparison.OrdinalIgnoreCase)
                || output.Contains("Noto", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
