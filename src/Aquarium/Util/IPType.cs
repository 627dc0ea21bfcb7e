namespace QXFramework.Utilities;

/// <summary>The address family asked of <see cref="NetUtils"/>.</summary>
public enum IPType
{
    /// <summary>IPv4 addresses.</summary>
    IPv4 = 0,
    /// <summary>IPv6 addresses.</summary>
    IPv6 = 1,
}
