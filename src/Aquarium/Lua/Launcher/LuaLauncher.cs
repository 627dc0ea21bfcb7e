using Aquarium.Engine;
using Game;
using QXFramework.Bundle;
using QXFramework.Bundle.Encryption;
using QXFramework.Core.Singleton;
using QXFramework.Log;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaLoader;
using QXFramework.LuaBridge.LuaView;
using QXFramework.LuaBridge.Modules;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace QXFramework.LuaBridge;

/// <summary>Starts the main script and forwards the application's life-cycle and ticks to it.</summary>
/// <remarks>
/// <para>Main flow: the boot sequence sets <see cref="LuaBundle"/> and <see cref="ResMgr"/> once the script
/// bundle "res/luapack" has loaded and asks for the single instance (<see cref="Prepare"/>). Its creation sets
/// up the environment (native modules, script loaders, optional development loader), requires the main module
/// (<see cref="script"/>'s name, or "Launcher") in a chunk environment that reads through to the globals, and
/// keeps the returned table as <see cref="luaObject"/>. From then on each engine event is one call of a
/// life-cycle function looked up once; after each "Update" the Lua housekeeping runs at most once per
/// <see cref="GCInterval"/> seconds of game time.</para>
/// <para>Development: with the environment variable <see cref="LuaSourceVariable"/> set to "1", modules are read
/// first from the content folder's Lua scripts (<see cref="Application.contentPath"/>), so an edit takes effect on
/// the next run without a bundle build; the bundle still serves what the folder lacks.</para>
/// <para>Debugging: with "lua/debug_enable" set to "true" in the development configuration (<see cref="DevConfig"/>),
/// the chunk at "lua/debug_source" runs before the main module (to start a debugger, say) and must return true.</para>
/// <para>Threads: main thread only. Never: call a life-cycle function after the destroy call.</para>
/// </remarks>
public class LuaLauncher : ComponentSingleton<LuaLauncher>
{
    /// <summary>The main module required when no script is set.</summary>
    public const string DEFAULT_START_LUA_NAME = "Launcher";

    /// <summary>The environment variable that, set to "1", makes scripts load from the content folder before the bundle.</summary>
    public const string LuaSourceVariable = "AQUARIUM_LUA_FROM_CONTENT";

    /// <summary>The folder of the game's modules among the script bundle's assets: module Game.Main is "Game/Main.bytes" there.</summary>
    public const string LuaRoot = "Assets/Res/lua/";

    /// <summary>The second module root, searched when the first lacks a module.</summary>
    public const string ThirdpartyRoot = "Assets/Res/lua/Framework/Thirdparty/behaviac-lua/";

    /// <summary>The file suffix of the game's modules.</summary>
    public const string ScriptSuffix = ".bytes";

    private static readonly ILog log = LogManager.GetLogger(typeof(LuaLauncher));

    /// <summary>Names the main module through its <c>filename</c>; may be absent.</summary>
    public ScriptDataInfo? script;

    /// <summary>The environment table of the start chunk.</summary>
    public LuaTable? scriptEnv;

    /// <summary>The main script's object.</summary>
    public LuaTable? luaObject;

    /// <summary>Named values handed to the main script.</summary>
    public List<Attribute>? attrTable;

    /// <summary>Game time, in seconds, of the last housekeeping tick.</summary>
    public float lastGCTime;

    /// <summary>Seconds of game time between housekeeping ticks.</summary>
    public float GCInterval = 1f;

    private LuaFunction? _awake;
    private LuaFunction? _onEnable;
    private LuaFunction? _onDisable;
    private LuaFunction? _start;
    private LuaFunction? _update;
    private LuaFunction? _fixedUpdate;
    private LuaFunction? _lateUpdate;
    private LuaFunction? _onApplicationFocus;
    private LuaFunction? _onApplicationPause;
    private LuaFunction? _onApplicationQuit;
    private LuaFunction? _onDestroy;

    /// <summary>The bundle the script loaders read modules from; set by the boot sequence before the launcher is made.</summary>
    public static IAssetsBundle? LuaBundle { get; set; }

    /// <summary>The resource access scripts reach as the global <c>ResMgr</c>; set by the boot sequence before the launcher is made.</summary>
    public static object? ResMgr { get; set; }

    /// <summary>Does nothing: asking for it through <see cref="ComponentSingleton{T}.Instance"/> makes the launcher.</summary>
    public void Prepare()
    {
    }

    /// <summary>Sets each attribute with a non-blank name (trimmed) on <see cref="luaObject"/>.</summary>
    public void pushAttrToLua()
    {
        if (attrTable == null || luaObject == null) return;
        foreach (Attribute attribute in attrTable)
        {
            string name = attribute.name?.Trim() ?? "";
            if (name.Length > 0) luaObject.Set(name, attribute.GetValue());
        }
    }

    /// <summary>Creation, after the single-instance check: starts the main script, then calls "Awake".</summary>
    protected override void OnInit()
    {
        Initialize();
        Call(_awake);
    }

    /// <summary>Sets up the environment, requires the main module and keeps its table and life-cycle functions.</summary>
    /// <exception cref="LuaException">The main module failed, or did not return a table ("Error init Lua").</exception>
    protected void Initialize()
    {
        InitLua();
        LuaEnv env = LuaEnvManager.LuaEnv;
        scriptEnv = (LuaTable)env.DoString("return setmetatable({}, { __index = _G })", "=scriptEnv")[0]!;
        SetGlobals(env, ResMgr);
        string module = string.IsNullOrEmpty(script?.filename) ? DEFAULT_START_LUA_NAME : script.filename;
        object?[] results = env.DoString(
            string.Format("return require(\"{0}\")", module),
            string.Format("{0} {1}", DEFAULT_START_LUA_NAME, gameObject.name),
            scriptEnv);
        // Lua 5.4's require returns the loader data (the chunk name) after the module, so only the first result is the module's.
        foreach (object? extra in results.Skip(1)) (extra as IDisposable)?.Dispose();
        if (results.Length == 0 || results[0] is not LuaTable table)
        {
            (results.FirstOrDefault() as IDisposable)?.Dispose();
            throw new LuaException("Error init Lua", "");
        }
        luaObject = table;
        table.Set("target", this);
        pushAttrToLua();
        _awake = table.GetFunction("Awake");
        _onEnable = table.GetFunction("onEnable");
        _onDisable = table.GetFunction("onDisable");
        _start = table.GetFunction("Start");
        _update = table.GetFunction("Update");
        _fixedUpdate = table.GetFunction("FixedUpdate");
        _lateUpdate = table.GetFunction("LateUpdate");
        _onApplicationFocus = table.GetFunction("OnApplicationFocus");
        _onApplicationPause = table.GetFunction("OnApplicationPause");
        _onApplicationQuit = table.GetFunction("OnApplicationQuit");
        _onDestroy = table.GetFunction("OnDestroy");
    }

    /// <summary>Sets the globals the game's scripts rely on: <c>__ANDROID</c> and the resource access <c>ResMgr</c>.</summary>
    public static void SetGlobals(LuaEnv env, object? resMgr)
    {
        using LuaTable globals = env.Global;
        globals.Set("__ANDROID", true);
        globals.Set("ResMgr", resMgr);
    }

    /// <summary>Registers the native modules and the script loaders: the development folder first when switched on, then the bundle under its two prefixes.</summary>
    protected void InitLua()
    {
        LuaEnv env = LuaEnvManager.LuaEnv;
        LuaModules.Register(env);
        var cryptograph = new AESCryptograph();
        if (Environment.GetEnvironmentVariable(LuaSourceVariable) == "1")
        {
            string folder = Path.Combine(Application.contentPath, LuaRoot);
            log.InfoFormat("Lua scripts load from {0} before the bundle ({1}=1).", folder, LuaSourceVariable);
            env.AddLoader(new LuaFileLoader(folder, ScriptSuffix));
        }
        env.AddLoader(new DecryptLuaLoader(new AssetBundleLuaLoader(LuaBundle, LuaRoot, ScriptSuffix), cryptograph));
        env.AddLoader(new DecryptLuaLoader(new AssetBundleLuaLoader(LuaBundle, ThirdpartyRoot, ScriptSuffix), cryptograph));
        RunDebugSource(env);
    }

    /// <summary>With "lua/debug_enable" true in the development configuration, runs the chunk at "lua/debug_source", which must return exactly true.</summary>
    /// <exception cref="InvalidCastException">The chunk returned one value that is not a boolean.</exception>
    private static void RunDebugSource(LuaEnv env)
    {
        DevConfig? config = DevConfig.getInstance();
        if (config == null || !config.getConfigBool("lua/debug_enable")) return;
        object?[] results = env.DoString(config.getConfigString("lua/debug_source") ?? "", "lua_debug_source");
        foreach (object? result in results) (result as IDisposable)?.Dispose();
        if (results is [true]) return;
        log.Error("error lua/debug_source in file " + config.xmlPath);
        if (results is [not bool])
            throw new InvalidCastException($"lua/debug_source returned a {results[0]?.GetType().Name ?? "nil"}; it must return true.");
    }

    /// <summary>Calls "onEnable".</summary>
    protected override void OnEnable() => Call(_onEnable);

    /// <summary>Calls "onDisable".</summary>
    protected override void OnDisable() => Call(_onDisable);

    /// <summary>Calls "Start".</summary>
    protected override void Start() => Call(_start);

    /// <summary>Calls "Update", then runs the housekeeping when <see cref="GCInterval"/> has passed since the last.</summary>
    protected override void Update()
    {
        Call(_update);
        if (Time.time - lastGCTime > GCInterval)
        {
            LuaEnvManager.DoTick();
            lastGCTime = Time.time;
        }
    }

    /// <summary>Calls "FixedUpdate".</summary>
    protected override void FixedUpdate() => Call(_fixedUpdate);

    /// <summary>Calls "LateUpdate".</summary>
    protected override void LateUpdate() => Call(_lateUpdate);

    /// <summary>Calls "OnApplicationFocus" with whether the application has focus.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => Call(_onApplicationFocus, hasFocus);

    /// <summary>Calls "OnApplicationPause" with whether the application is paused.</summary>
    protected override void OnApplicationPause(bool pauseStatus) => Call(_onApplicationPause, pauseStatus);

    /// <summary>Calls "OnApplicationQuit".</summary>
    protected override void OnApplicationQuit() => Call(_onApplicationQuit);

    /// <summary>Calls "OnDestroy", lets go of the functions, the main table and the chunk environment, then runs the single-instance bookkeeping.</summary>
    protected override void OnDestroySingleton()
    {
        try
        {
            if (luaObject != null && !luaObject.Env.IsDisposed) Call(_onDestroy);
        }
        finally
        {
            LuaFunction?[] functions =
                [_awake, _onEnable, _onDisable, _start, _update, _fixedUpdate, _lateUpdate, _onApplicationFocus, _onApplicationPause, _onApplicationQuit, _onDestroy];
            foreach (LuaFunction? function in functions) function?.Dispose();
            _awake = _onEnable = _onDisable = _start = _update = _fixedUpdate = _lateUpdate = null;
            _onApplicationFocus = _onApplicationPause = _onApplicationQuit = _onDestroy = null;
            luaObject?.Dispose();
            scriptEnv?.Dispose();
            luaObject = null;
            scriptEnv = null;
            base.OnDestroySingleton();
        }
    }

    private void Call(LuaFunction? function)
    {
        if (function != null && luaObject != null) function.Call(luaObject);
    }

    private void Call(LuaFunction? function, bool argument)
    {
        if (function != null && luaObject != null) function.Call(luaObject, argument);
    }
}
