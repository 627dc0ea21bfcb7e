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

    /// <summary>How many times an update tries each bundle and the manifest, when none is configured.</summary>
    public const int DEFAULT_UPDATE_ATTEMPTS = 4;

    /// <summary>Seconds before an update's first retry, when none is configured; each later pause doubles it.</summary>
    public const double DEFAULT_RETRY_PAUSE_SECONDS = 1;

    private static bool _loaded;
    private static string[] _redirectHosts = Array.Empty<string>();
    private static double _stallTimeoutSeconds = DEFAULT_STALL_TIMEOUT_SECONDS;
    private static int _updateAttempts = DEFAULT_UPDATE_ATTEMPTS;
    private static double _retryPauseSeconds = DEFAULT_RETRY_PAUSE_SECONDS;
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
        get => GetNumber(ref _stallTimeoutSeconds);
        set => SetNumber(ref _stallTimeoutSeconds, value, allowZero: false, nameof(StallTimeoutSeconds));
    }

    /// <summary>How many times an update tries each bundle and the manifest before it gives up, at least 1 (4 unless configured).</summary>
    public static int UpdateAttempts
    {
        get => (int)GetNumber(ref _updateAttempts);
        set => SetNumber(ref _updateAttempts, value, allowZero: false, nameof(UpdateAttempts));
    }

    /// <summary>Seconds before an update's first retry; each later pause doubles it (1 unless configured).</summary>
    public static double RetryPauseSeconds
    {
        get => GetNumber(ref _retryPauseSeconds);
        set => SetNumber(ref _retryPauseSeconds, value, allowZero: true, nameof(RetryPauseSeconds));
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
        _stallTimeoutSeconds = config?.stallTimeoutSeconds is > 0 and double stall ? stall : DEFAULT_STALL_TIMEOUT_SECONDS;
        _updateAttempts = config?.updateAttempts is > 0 and int attempts ? attempts : DEFAULT_UPDATE_ATTEMPTS;
        _retryPauseSeconds = config?.retryPauseSeconds is >= 0 and double pause ? pause : DEFAULT_RETRY_PAUSE_SECONDS;
    }

    private static T GetNumber<T>(ref T field)
    {
        EnsureLoaded();
        return field;
    }

    // A number above 0 (or 0 itself when allowed); anything else is refused and the setting kept.
    private static void SetNumber<T>(ref T field, T value, bool allowZero, string settingName) where T : struct, System.Numerics.INumber<T>
    {
        if (allowZero ? value < T.Zero : value <= T.Zero)
            throw new ArgumentOutOfRangeException(settingName, value, $"{nameof(BundleSetting)}.{settingName} must be {(allowZero ? "0 or more" : "above 0")}, not {value}.");
        EnsureLoaded();
        field = value;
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
