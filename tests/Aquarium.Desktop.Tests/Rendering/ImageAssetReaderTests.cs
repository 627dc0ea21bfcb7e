using System.IO.Compression;
using Aquarium.Desktop.Rendering;
using Aquarium.Engine;

namespace Aquarium.Desktop.Tests.Rendering;

using Color = Aquarium.Engine.Color;
using Texture2D = Aquarium.Engine.Texture2D;

public sealed class ImageAssetReaderTests
{
    // A 2 x 2 RGBA PNG: top row red, green; bottom row blue, white (PNG rows run from the top).
    private static byte[] Png()
    {
        byte[] raw = [0, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255, 255];
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", [0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0]);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        Span<byte> length = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32([.. typeBytes, .. data]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(length, crc);
        png.Write(length);
    }

    // The CRC-32 of PNG chunks (polynomial 0xEDB88320, reflected, inverted at both ends).
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void Read_Png_GivesATextureWithRowsFromTheBottom()
    {
        var reader = new ImageAssetReader();
        Assert.True(reader.CanRead("Res/ui/icon.png", typeof(Texture2D)));

        var texture = (Texture2D)reader.Read(new MemoryStream(Png()), "Res/ui/icon.png", typeof(Texture2D), null!);

        Assert.Equal(2, texture.width);
        Assert.Equal(new Color(0, 0, 1, 1), texture.GetPixel(0, 0));
        Assert.Equal(new Color(1, 1, 1, 1), texture.GetPixel(1, 0));
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(0, 1));
        Assert.Equal(new Color(0, 1, 0, 1), texture.GetPixel(1, 1));
    }

    [Fact]
    public void Read_NotAnImage_FailsWithTheAssetPath()
    {
        var error = Assert.Throws<SceneFileException>(() =>
            new ImageAssetReader().Read(new MemoryStream([1, 2, 3]), "Res/ui/broken.png", typeof(Texture2D), null!));

        Assert.Contains("broken.png", error.Message);
    }
}
