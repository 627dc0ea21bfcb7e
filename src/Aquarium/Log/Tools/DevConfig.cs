using System.Text.Json;
using System.Xml;
using Aquarium.Engine;
using Aquarium.Engine.Android;
using QXFramework.Core.Singleton;

namespace Game;

/// <summary>The development switches: an XML file next to the application's data, read on demand by key path, and the launch parameters.</summary>
/// <remarks>
/// <para>On Android the launch parameters are the launch intent's extra "debug_var"; elsewhere they are
/// <see cref="launchDebugVar"/>, which the desktop program fills from its --debug-var option. A debug
/// package switches on the frame-time display.</para>
/// <para>The file is read when the component is enabled and again only when it has changed (its time,
/// size or presence), so it can be edited while the game runs, and callers that ask every frame (the
/// debug objects) cost a file-status check each, and no log line. Main thread only.</para>
/// </remarks>
public sealed class DevConfig : ComponentSingleton<DevConfig>
{
    /// <summary>The launch-intent extra that carries the launch parameters.</summary>
    public const string DEBUG_VAR_KEY = "debug_var";

    /// <summary>The launch parameters of a platform without a launch intent (the desktop's --debug-var); null for none.</summary>
    public static string? launchDebugVar { get; set; }

    /// <summary>The XML file's path relative to the application's data directory.</summary>
    public string xmlPath = "../static/dev/dev_config.xml";

    /// <summary>The document last loaded, or null.</summary>
    [NonSerialized] public XmlDocument? xmlDoc;

    /// <summary>The state of the file when it was last read: whether it existed, its time and its size; null before the first read.</summary>
    private (bool Exists, DateTime WrittenUtc, long Length)? _readFile;

    /// <summary>The launch parameters in force.</summary>
    [NonSerialized] public LaunchParm launchParm = new();

    /// <summary>The single instance.</summary>
    public static DevConfig? getInstance() => Instance;

    /// <inheritdoc/>
    protected override void OnInit()
    {
        _isInstance = true;
        string intentStr = ReadLaunchString();
        Debug.Log("intent str:" + intentStr);
        if (intentStr.Length > 0)
        {
            try
            {
                launchParm = JsonSerializer.Deserialize<LaunchParm>(intentStr) ?? new LaunchParm();
            }
            catch (JsonException exception)
            {
                Debug.LogWarning($"{nameof(DevConfig)}: the launch parameters \"{intentStr}\" are not a {nameof(LaunchParm)} JSON object ({exception.Message}); the defaults stay.");
            }
        }
        if (launchParm.isDebugPkg)
        {
            FPSDisplay? display = FPSDisplay.Instance;
            if (display is not null) display.drawEnable = true;
        }
    }

    private static string ReadLaunchString()
    {
        if (Application.platform != RuntimePlatform.Android) return launchDebugVar ?? "";
        using JavaObject? activity = JavaPlayer.currentActivity;
        using JavaObject? intent = activity?.Call<JavaObject?>("getIntent");
        return intent?.Call<string?>("getStringExtra", DEBUG_VAR_KEY) ?? "";
    }

    /// <summary>Whether this component became the instance; a duplicate that is being destroyed reads nothing.</summary>
    private bool _isInstance;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (_isInstance) loadXml();
    }

    /// <summary>The XML file's full path: the application's data directory, "/", then <see cref="xmlPath"/>.</summary>
    public string fullXmlPath => Application.dataPath + "/" + xmlPath;

    /// <summary>Forgets the document and loads the XML file again; a missing file leaves no document and logs a warning.</summary>
    public void loadXml()
    {
        Debug.Log("DevConfig loadXml");
        xmlDoc = null;
        string fullPath = fullXmlPath;
        _readFile = FileState(fullPath);
        if (!_readFile.Value.Exists)
        {
            Debug.LogWarning("file not found:" + fullPath);
            return;
        }
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using XmlReader reader = XmlReader.Create(fullPath, settings);
            var document = new XmlDocument { XmlResolver = null };
            document.Load(reader);
            xmlDoc = document;
        }
        catch (XmlException exception)
        {
            Debug.LogWarning($"{nameof(DevConfig)}: \"{fullPath}\" is not well-formed XML ({exception.Message}); it is ignored.");
        }
    }

    /// <summary>Loads the XML file again when it has changed since it was last read (or was never read).</summary>
    public void reloadIfChanged()
    {
        if (_readFile != FileState(fullXmlPath)) loadXml();
    }

    private static (bool, DateTime, long) FileState(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (true, file.LastWriteTimeUtc, file.Length) : (false, default, -1);
    }

    /// <summary>The text of the element at the slash-separated <paramref name="path"/> below "root", from the file as it is now; null when the file, "root" or the element is missing.</summary>
    public string? getConfigString(string path)
    {
        reloadIfChanged();
        XmlElement? node = xmlDoc?.DocumentElement;
        if (node is null || node.Name != "root") return null;
        foreach (string step in path.Split('/'))
        {
            node = node[step];
            if (node is null) return null;
        }
        return node.InnerText;
    }

    /// <summary>True exactly when <see cref="getConfigString"/> gives "true".</summary>
    public bool getConfigBool(string path) => getConfigString(path) == "true";
}
