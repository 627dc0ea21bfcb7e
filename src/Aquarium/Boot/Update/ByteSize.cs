using System.Globalization;

namespace QXFramework.Bundle.Downloader;

/// <summary>Byte counts as people read them: "512 bytes", "3.4 KB", "12.5 MB", "1.02 GB" (binary kilo, mega, giga).</summary>
public static class ByteSize
{
    /// <summary>The count of <paramref name="bytes"/> in the largest unit that keeps it at 1 or more.</summary>
    public static string Format(double bytes) => bytes switch
    {
        >= 1 << 30 => (bytes / (1 << 30)).ToString("0.00", CultureInfo.InvariantCulture) + " GB",
        >= 1 << 20 => (bytes / (1 << 20)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1 << 10 => (bytes / (1 << 10)).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString("0", CultureInfo.InvariantCulture) + " bytes",
    };
}
