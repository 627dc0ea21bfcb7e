using System.Net.NetworkInformation;

namespace Aquarium.Engine;

/// <summary>The running application: its platform, its directories, quitting and network reachability.</summary>
/// <remarks>
/// <para>Directories come, in order of precedence, from the command line (<see cref="Configure"/>), from
/// environment variables, or from defaults:</para>
/// <list type="table">
/// <item><term><see cref="streamingAssetsPath"/></term><description>--package-dir, AQUARIUM_PACKAGE_DIR, "package" next to the executable (read-only shipped data).</description></item>
/// <item><term><see cref="persistentDataPath"/></term><description>--data-dir, AQUARIUM_DATA_DIR, the user's local application data folder + "/Aquarium" (writable store).</description></item>
/// <item><term><see cref="temporaryCachePath"/></term><description>--cache-dir, AQUARIUM_CACHE_DIR, the temp folder + "/Aquarium" (cache).</description></item>
/// <item><term><see cref="dataPath"/></term><description>--app-dir, AQUARIUM_APP_DIR, the folder of the executable (the installed application).</description></item>
/// <item><term><see cref="contentPath"/></term><description>--content-dir, AQUARIUM_CONTENT_DIR, the nearest "content" folder above the executable (development content).</description></item>
/// <item><term><see cref="platform"/></term><description>--platform, AQUARIUM_PLATFORM (a <see cref="RuntimePlatform"/> name), else the operating system.</description></item>
/// </list>
/// <para>The settings survive a world reset; the run state (quitting) does not. Main thread only.</para>
/// </remarks>
public static class Application
{
    private static string? s_packageDir;
    private static string? s_dataDir;
    private static string? s_cacheDir;
    private static string? s_contentDir;
    private static string? s_appDir;
    private static RuntimePlatform? s_platform;
    private static NetworkReachability? s_reachability;
    private static bool s_quitDelivered;
    private static double? s_lowMemoryLoad;

    /// <summary>The platform the game runs on.</summary>
    public static RuntimePlatform platform => s_platform ??= ReadPlatform();

    /// <summary>True on phones and tablets.</summary>
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Always false: there is no editor.</summary>
    public static bool isEditor => false;

    /// <summary>The package directory: read-only data shipped with the game.</summary>
    public static string streamingAssetsPath =>
        s_packageDir ??= FromEnvironment("AQUARIUM_PACKAGE_DIR") ?? Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>The persistent data directory: the writable store that survives restarts.</summary>
    public static string persistentDataPath =>
        s_dataDir ??= FromEnvironment("AQUARIUM_DATA_DIR")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Aquarium");

    /// <summary>The temporary cache directory.</summary>
    public static string temporaryCachePath =>
        s_cacheDir ??= FromEnvironment("AQUARIUM_CACHE_DIR") ?? Path.Combine(Path.GetTempPath(), "Aquarium");

    /// <summary>The installed application itself: the folder of the executable.</summary>
    public static string dataPath =>
        s_appDir ??= FromEnvironment("AQUARIUM_APP_DIR") ?? Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>The development content folder whose "Assets/..." files the default asset resolver reads.</summary>
    public static string contentPath => s_contentDir ??= FromEnvironment("AQUARIUM_CONTENT_DIR") ?? FindContentFolder();

    /// <summary>True while a loop exists and quitting has not finished.</summary>
    public static bool isPlaying => EngineLoop.Current is not null && !s_quitDelivered;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool isQuitting => IsQuitRequested;

    /// <summary>The frame rate the host should aim for; -1 for the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>How the device reaches the internet: this machine's interfaces unless set (tests set it).</summary>
    public static NetworkReachability internetReachability
    {
        get => s_reachability ?? (NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable);
        set => s_reachability = value;
    }

    /// <summary>Raised once when the application quits, after OnApplicationQuit reached the behaviours.</summary>
    public static event Action? quitting;

    /// <summary>Raised on the main thread, at the start of a frame, when memory runs low: each time the runtime's memory
    /// load rises past <see cref="lowMemoryLoad"/> (see <see cref="LowMemoryWatch"/>).</summary>
    public static event Action? lowMemory;

    /// <summary>The memory load, as a fraction of the memory the process may use, from which memory counts as low;
    /// from AQUARIUM_LOW_MEMORY_LOAD, else 0.9 (the garbage collector's own mark of a high load).</summary>
    public static double lowMemoryLoad
    {
        get => s_lowMemoryLoad ??= ReadLowMemoryLoad();
        set
        {
            if (value is not (> 0 and <= 1))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(lowMemoryLoad)} is a fraction of the memory the process may use; give one above 0 and at most 1.");
            s_lowMemoryLoad = value;
        }
    }

    internal static bool IsQuitRequested { get; private set; }

    /// <summary>Reads the directory and platform options from <paramref name="args"/> and returns the arguments it did not use.</summary>
    /// <remarks>Options: --package-dir DIR, --data-dir DIR, --cache-dir DIR, --content-dir DIR, --app-dir DIR, --platform NAME; also in the form --option=value.</remarks>
    public static string[] Configure(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            int equals = arg.IndexOf('=');
            string option = equals > 0 ? arg[..equals] : arg;
            if (!IsOption(option))
            {
                rest.Add(arg);
                continue;
            }
            string? value = equals > 0 ? arg[(equals + 1)..] : i + 1 < args.Length ? args[++i] : null;
            if (string.IsNullOrEmpty(value))
                throw new ArgumentException($"The option {option} needs a value after it.");
            Set(option, value);
        }
        return rest.ToArray();
    }

    private static bool IsOption(string option) =>
        option is "--package-dir" or "--data-dir" or "--cache-dir" or "--content-dir" or "--app-dir" or "--platform";

    private static void Set(string option, string value)
    {
        switch (option)
        {
            case "--package-dir": s_packageDir = Path.GetFullPath(value); break;
            case "--data-dir": s_dataDir = Path.GetFullPath(value); break;
            case "--cache-dir": s_cacheDir = Path.GetFullPath(value); break;
            case "--content-dir": s_contentDir = Path.GetFullPath(value); break;
            case "--app-dir": s_appDir = Path.GetFullPath(value); break;
            case "--platform": s_platform = ParsePlatform(value); break;
        }
    }

    /// <summary>Forgets every directory and platform setting, so the next read takes them from the environment or the defaults again.</summary>
    public static void ResetSettings()
    {
        s_packageDir = s_dataDir = s_cacheDir = s_contentDir = s_appDir = null;
        s_platform = null;
        s_reachability = null;
        s_lowMemoryLoad = null;
        targetFrameRate = -1;
    }

    /// <summary>Asks the application to quit: OnApplicationQuit reaches every behaviour once, at the end of the current frame (at once outside a frame), and the host stops.</summary>
    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        if (EngineLoop.Current is not { IsStepping: true }) DeliverQuit();
    }

    /// <summary>Delivers OnApplicationQuit and <see cref="quitting"/>, once.</summary>
    internal static void DeliverQuit()
    {
        if (s_quitDelivered) return;
        ApplicationMessages.Send(BehaviourHook.OnApplicationQuit, false);
        s_quitDelivered = true;
        Action? handlers = quitting;
        quitting = null;
        try { handlers?.Invoke(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    /// <summary>Clears the quit state and the low-memory handlers for a new world.</summary>
    internal static void ResetRunState()
    {
        IsQuitRequested = false;
        s_quitDelivered = false;
        quitting = null;
        lowMemory = null;
    }

    /// <summary>Delivers <see cref="lowMemory"/>; a handler that throws is logged and the others still run.</summary>
    internal static void RaiseLowMemory()
    {
        foreach (Action handler in lowMemory?.GetInvocationList() ?? [])
        {
            try { handler(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }

    private static double ReadLowMemoryLoad()
    {
        string? text = Environment.GetEnvironmentVariable("AQUARIUM_LOW_MEMORY_LOAD");
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double load) && load is > 0 and <= 1
            ? load
            : 0.9;
    }

    private static string? FromEnvironment(string variable)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    private static RuntimePlatform ReadPlatform()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable("AQUARIUM_PLATFORM");
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return ParsePlatform(fromEnvironment);
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    private static RuntimePlatform ParsePlatform(string value) =>
        Enum.TryParse(value, ignoreCase: true, out RuntimePlatform parsed) && Enum.IsDefined(parsed)
            ? parsed
            : throw new ArgumentException($"\"{value}\" is not a platform; use one of {string.Join(", ", Enum.GetNames<RuntimePlatform>())}.", nameof(value));

    private static string FindContentFolder()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Assets"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
