using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>Text forms of vectors for log lines.</summary>
public static class Vector3_Ex
{
    /// <summary>"(x, y, z)" with three decimals each, as "({0:f3}, {1:f3}, {2:f3})".</summary>
    public static string GetDumpInfo(this Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:f3}, {1:f3}, {2:f3})", v.X, v.Y, v.Z);
}
