using System.Text;

namespace Aquarium.Engine;

/// <summary>An asset holding raw bytes read as text: scripts, data files, scene and template JSON.</summary>
public class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>A text asset of the given text (stored as UTF-8).</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>A text asset of raw bytes, named after its authored path's file name without extension.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.name = name;
        _bytes = bytes;
    }

    /// <summary>The raw bytes; the array is the asset's own, do not change it.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string text => _text ??= new UTF8Encoding(false).GetString(StripBom(_bytes));

    /// <summary>The text.</summary>
    public override string ToString() => text;

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
