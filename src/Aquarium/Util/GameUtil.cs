using System.Security.Cryptography;
using System.Text;
using Aquarium.Engine;

namespace QXFramework.Utilities;

/// <summary>Build flags and small text helpers for scripts.</summary>
/// <remarks>
/// The build flags are fixed per build. This desktop build is a player like the phone build, so it
/// answers as the phone build does (not the editor, a player, not simulating): scripts take the same
/// paths here as on a device.
/// </remarks>
public static class GameUtil
{
    /// <summary>False: this build is a player, not the editor.</summary>
    public static bool IsEditor => false;

    /// <summary>True: this build is a player build, as the device build is.</summary>
    public static bool IsIPhonePlayer => true;

    /// <summary>False: this build runs real content, not a simulation of it.</summary>
    public static bool IsSimulationMode => false;

    /// <summary>The running platform's name as the engine's platform enumeration spells it ("LinuxPlayer", "Android", ...).</summary>
    public static string CurrentPlatform => Application.platform.ToString();

    /// <summary>True when the engine reports the internet reachable through a local-area network (wifi or cable).</summary>
    public static bool IsWifi => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="source"/>, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>Standard Base64 of the UTF-8 bytes of <paramref name="message"/>.</summary>
    public static string Base64Encode(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(message));
    }

    /// <summary>The UTF-8 text of the Base64-decoded bytes of <paramref name="message"/>.</summary>
    /// <exception cref="FormatException">The text is not valid Base64.</exception>
    public static string Base64Decode(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Encoding.UTF8.GetString(Convert.FromBase64String(message));
    }
}
