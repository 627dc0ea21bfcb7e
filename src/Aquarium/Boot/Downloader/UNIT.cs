namespace QXFramework.Bundle.Downloader;

/// <summary>Size units of a download's progress; kilo, mega and giga are binary (2^10, 2^20, 2^30 bytes).</summary>
public enum UNIT
{
    /// <summary>Bytes.</summary>
    BYTE = 0,

    /// <summary>Kibibytes: 1024 bytes.</summary>
    KB = 1,

    /// <summary>Mebibytes: 1024 × 1024 bytes.</summary>
    MB = 2,

    /// <summary>Gibibytes: 1024 × 1024 × 1024 bytes.</summary>
    GB = 3,
}
