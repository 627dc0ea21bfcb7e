namespace QXFramework.Bundle;

/// <summary>Guards the names a manifest gives to bundles and their files: they must stay inside the bundle directory.</summary>
/// <remarks>
/// <para>A manifest can come from a content server, so its names are outside input. A name is joined to a
/// directory and to the content address, and every later step may decode it: URI joining resolves "." and
/// ".." segments, percent-decoding turns "%2e%2e" into "..", a backslash or a ":" can start a path of its
/// own. So a name passes only when none of those steps can change it: relative, "/"-separated segments that
/// are neither empty, "." nor "..", and no "%", "\", ":" or control character anywhere.</para>
/// <para><see cref="IsUnder"/> checks the result of a join as well, so an address built by any means is
/// refused once it leaves its root.</para>
/// </remarks>
internal static class RelativePath
{
    /// <summary>Raises an argument error when <paramref name="path"/> would leave the directory it is joined to.</summary>
    public static void EnsureInside(string path, string argumentName)
    {
        if (!IsInside(path))
            throw new ArgumentException(
                $"The bundle {argumentName} '{path}' leaves the bundle directory; give a relative path of plain \"/\"-separated names, without '..', '.', '%', '\\', ':' or a leading '/'.",
                argumentName);
    }

    /// <summary>Whether <paramref name="path"/> stays a plain relative path under whatever decoding or joining follows.</summary>
    public static bool IsInside(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path))
            return false;
        foreach (char c in path)
        {
            if (char.IsControl(c) || c is '%' or '\\' or ':')
                return false;
        }
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    /// <summary>Whether the address <paramref name="address"/>, decoded, lies below <paramref name="root"/> (same scheme and host, path inside the root's).</summary>
    public static bool IsUnder(Uri root, Uri address)
    {
        if (!root.IsAbsoluteUri || !address.IsAbsoluteUri || root.Scheme != address.Scheme
            || !string.Equals(root.Authority, address.Authority, StringComparison.OrdinalIgnoreCase))
            return false;
        string rootPath = Uri.UnescapeDataString(root.AbsolutePath);
        if (!rootPath.EndsWith('/'))
            rootPath += "/";
        string path = Uri.UnescapeDataString(address.AbsolutePath);
        return path.StartsWith(rootPath, StringComparison.Ordinal) && IsInside(path[rootPath.Length..]);
    }

    /// <summary><paramref name="address"/> when it lies below <paramref name="root"/>.</summary>
    /// <exception cref="ArgumentException">It does not.</exception>
    public static Uri EnsureUnder(Uri root, Uri address) =>
        IsUnder(root, address) ? address
            : throw new ArgumentException($"The address '{address}' leaves '{root}'; a bundle's file name must stay inside the bundle directory.", nameof(address));
}
