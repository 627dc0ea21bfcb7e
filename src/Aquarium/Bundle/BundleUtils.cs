namespace QXFramework.Bundle;

/// <summary>Where bundles live (the writable store, the package, the bundle cache) and how their addresses read.</summary>
/// <remarks>
/// A bundle is found in the platform's versioned cache, in the read-only package directory (on the phone a
/// zip archive, so its files are archive entries) or in the writable store under the bundle root. The
/// directories are captured on first use; <see cref="Root"/> follows <see cref="BundleSetting.BundleRoot"/>.
/// Static state is set on the main thread; nothing here takes a lock.
/// </remarks>
public static partial class BundleUtils
{
}
