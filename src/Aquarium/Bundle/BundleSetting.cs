namespace QXFramework.Bundle;

/// <summary>Where the content lives (the content server, the manifest's file name, the bundle directory) and how it is fetched.</summary>
/// <remarks>
/// On first use the settings are taken from the program's built-in <see cref="AppConfig"/>; a setting it
/// leaves out gets its default the first time it is read, and keeps it. Set them on the main thread.
/// </remarks>
public static class BundleSetting
{
    /// <summary>The manifest file name used when none is configured.</summary>
    public const string MANIFEST_FILENAME = "manifest.dat";

    /// <summary>The bundle directory name used when none is configured.</summary>
    public const string DEFAULT_ROOT_DIR_NAME = "bundles";

    /// <summary>The content server used when none is configured: this machine over plain HTTP.</summary>
    public const string DEFAULT_HOST = "http://127.0.0.1:8080/";

    /// <summary>Seconds a content transfer may go without receiving a byte, when none is configured.</summary>
    public const double DEFAULT_STALL_TIMEOUT_SECONDS = 15;

    private static bool _loaded;
    private static string[] _redirectHosts = Array.Empty<string>();
    private static double _stallTimeoutSeconds = DEFAULT_STALL_TIMEOUT_SECONDS;
    private static string? _host;
    private static string? _manifestFilename;
    private static string? _bundleRoot;

    /// <summary>Base address of the content server, ending with "/".</summary>
    public static string Host
    {
        get => Get(ref _host, DEFAULT_HOST);
        set => Set(ref _host, value, nameof(Host));
    }

    /// <summary>File name of the bundle manifest.</summary>
    public static string ManifestFilename
    {
        get => Get(ref _manifestFilename, MANIFEST_FILENAME);
        set => Set(ref _manifestFilename, value, nameof(ManifestFilename));
    }

    /// <summary>Name of the bundle directory under the package directory and under the writable store.</summary>
    public static string BundleRoot
    {
        get => Get(ref _bundleRoot, DEFAULT_ROOT_DIR_NAME);
        set => Set(ref _bundleRoot, value, nameof(BundleRoot));
    }

    /// <summary>Hosts besides the content server's own that its redirects may lead to; none unless configured.</summary>
    public static string[] RedirectHosts
    {
        get
        {
            EnsureLoaded();
            return _redirectHosts;
        }
        set
        {
            EnsureLoaded();
            _redirectHosts = value ?? Array.Empty<string>();
        }
    }

    /// <summary>Seconds a content transfer may go without receiving a byte before it fails (15 unless configured).</summary>
    public static double StallTimeoutSeconds
    {
        get
        {
            EnsureLoaded();
            return _stallTimeoutSeconds;
        }
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(StallTimeoutSeconds), value, $"{nameof(BundleSetting)}.{nameof(StallTimeoutSeconds)} must be above 0, not {value}.");
            EnsureLoaded();
            _stallTimeoutSeconds = value;
        }
    }

    /// <summary>Forgets every setting and takes them from <paramref name="config"/> (null: nothing configured).</summary>
    /// <remarks>For tests and tools; the game itself reads the built-in record on first use.</remarks>
    internal static void Reset(AppConfig? config)
    {
        _loaded = true;
        _host = config?.host;
        _manifestFilename = config?.manifestFilename;
        _bundleRoot = config?.bundleRoot;
        _redirectHosts = config?.redirectHosts ?? Array.Empty<string>();
        _stallTimeoutSeconds = config?.stallTimeoutSeconds is > 0 and double seconds ? seconds : DEFAULT_STALL_TIMEOUT_SECONDS;
    }

    private static string Get(ref string? field, string defaultValue)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(field))
            field = defaultValue;
        return field;
    }

    private static void Set(ref string? field, string value, string settingName)
    {
        if (string.IsNullOrEmpty(value))
            throw new ArgumentNullException(settingName, $"{nameof(BundleSetting)}.{settingName} cannot be empty; give it a value.");
        EnsureLoaded();
        field = value;
    }

    private static void EnsureLoaded()
    {
        if (!_loaded)
            Reset(AppConfig.LoadBuiltIn());
    }
}
