using Aquarium.Engine;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>A component that gives its scene object a Lua object: an instance of the Lua class its script names, with the component's events forwarded to it.</summary>
/// <remarks>
/// <para>Main flow: on creation (<see cref="Awake"/>) <see cref="Initialize"/> requires the class module and
/// makes the object (<c>cls()</c>, or the shared <c>cls.getIns()</c> with <see cref="isScriptSingleton"/>),
/// looks its event functions up once, gives it <c>target</c>, <c>transform</c> and <c>gameObject</c>, injects
/// the attributes and calls "OnPushAttr"; then "Awake". Each later event is one call of a kept function with
/// the Lua object first; a missing function costs one test.</para>
/// <para>The destroy call runs once, from the engine or from <see cref="DestroyNotifyHelper.CallOnDestroyPatch"/>,
/// and releases the Lua object.</para>
/// <para>Threads: main thread only. Errors raised by Lua inside an event function pass out of the call.</para>
/// </remarks>
public class LuaBehaviourBase : Behaviour, IPatchOnDestroy
{
    /// <summary>The description of the Lua class.</summary>
    public ScriptDataInfo script = new();

    /// <summary>Use the class's single instance (<c>getIns</c>) instead of a new one.</summary>
    public bool isScriptSingleton;

    /// <summary>The values injected into the Lua object, by name.</summary>
    public List<Attribute> attrTable = [];

    /// <summary>The Lua object, once made and until the destroy call.</summary>
    protected LuaTable? luaObject;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    protected bool inited;

    /// <summary>Whether the destroy call has run.</summary>
    protected bool hasDestroy;

    private LuaFunction? _awake;
    private LuaFunction? _start;
    private LuaFunction? _onEnable;
    private LuaFunction? _onDisable;
    private LuaFunction? _onDestroy;
    private LuaFunction? _onTriggerEnter;
    private LuaFunction? _onTriggerStay;
    private LuaFunction? _onTriggerExit;
    private LuaFunction? _onCollisionEnter;
    private LuaFunction? _onCollisionStay;
    private LuaFunction? _onCollisionExit;
    private LuaFunction? _onStateEnter;
    private LuaFunction? _onStateExit;
    private LuaFunction? _onAnimEvent;
    private LuaFunction? _onDrawGizmos;
    private LuaFunction? _onPushAttr;

    /// <summary>The Lua object, or null before <see cref="Initialize"/>, after the destroy call, or when the class yielded none.</summary>
    public LuaTable? LuaObject => luaObject;

    /// <summary>Makes the Lua object, looks up its event functions and injects the attributes; runs once, later calls return at once.</summary>
    /// <exception cref="LuaException">The class module failed, or did not yield a table (empty message); the behaviour stays initialised, without Lua object.</exception>
    public void Initialize()
    {
        if (inited) return;
        inited = true;
        string chunk = string.Format("local cls = require(\"{0}\");return {1}", script.getLuaFilePath(), isScriptSingleton ? "cls.getIns()" : "cls()");
        object?[] results = LuaEnvManager.LuaEnv.DoString(chunk, string.Format("{0}({1})", "LuaBehaviour", gameObject.name));
        if (results.Length != 1 || results[0] is not LuaTable table)
        {
            foreach (object? result in results) (result as IDisposable)?.Dispose();
            throw new LuaException(string.Empty, string.Empty);
        }
        luaObject = table;
        FindFunctions(table);
        table.Set("target", this);
        table.Set("transform", transform);
        table.Set("gameObject", gameObject);
        pushAttrToLua();
    }

    /// <summary>Sets each attribute with a non-blank name (trimmed) on the Lua object, then calls "OnPushAttr".</summary>
    public void pushAttrToLua()
    {
        if (luaObject == null) return;
        foreach (Attribute attribute in attrTable)
        {
            string name = attribute.name?.Trim() ?? "";
            if (name.Length > 0) luaObject.Set(name, attribute.GetValue());
        }
        _onPushAttr?.Call(luaObject);
    }

    /// <summary>Whether the destroy call has run.</summary>
    public bool IsDestroyed() => hasDestroy;

    /// <summary>Forwards an animation state's entry to "UE_OnStateEnter".</summary>
    public void onAnimStateEvent_enter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(_onStateEnter, animator, stateInfo, layerIndex);

    /// <summary>Forwards an animation state's exit to "UE_OnStateExit".</summary>
    public void onAnimStateEvent_exit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(_onStateExit, animator, stateInfo, layerIndex);

    /// <summary>Forwards an animation event to "UE_OnAnimEvent".</summary>
    public void onAnimEvent(string eventName)
    {
        if (luaObject != null) _onAnimEvent?.Call(luaObject, eventName);
    }

    /// <summary>The debug-drawing pass: calls "OnDrawGizmos" when the Lua object exists.</summary>
    public void OnDrawGizmos()
    {
        if (luaObject != null) _onDrawGizmos?.Call(luaObject);
    }

    /// <summary>The error text of a Lua failure: its message, then where it came from.</summary>
    public static string FormatException(Exception e)
    {
        string source = string.IsNullOrEmpty(e.Source) ? "<no source>" : e.Source[..Math.Max(0, e.Source.Length - 2)];
        return string.Format("{0}\nLua (at {2})", e.Message, "", source);
    }

    /// <summary>Creation: makes the Lua object, then calls "Awake".</summary>
    protected override void Awake()
    {
        Initialize();
        Call(_awake);
    }

    /// <summary>Before the first frame tick: calls "Start".</summary>
    protected override void Start() => Call(_start);

    /// <summary>Enabled: calls "OnEnable".</summary>
    protected override void OnEnable() => Call(_onEnable);

    /// <summary>Disabled: calls "OnDisable".</summary>
    protected override void OnDisable() => Call(_onDisable);

    /// <summary>The engine's destroy call.</summary>
    protected override void OnDestroy() => DestroyOnce();

    /// <summary>Calls "OnTriggerEnter" with the other collider.</summary>
    protected override void OnTriggerEnter(Collider other) => Call(_onTriggerEnter, other);

    /// <summary>Calls "OnTriggerStay" with the other collider.</summary>
    protected override void OnTriggerStay(Collider other) => Call(_onTriggerStay, other);

    /// <summary>Calls "OnTriggerExit" with the other collider.</summary>
    protected override void OnTriggerExit(Collider other) => Call(_onTriggerExit, other);

    /// <summary>Calls "OnCollisionEnter" with the collision.</summary>
    protected override void OnCollisionEnter(Collision collision) => Call(_onCollisionEnter, collision);

    /// <summary>Calls "OnCollisionStay" with the collision.</summary>
    protected override void OnCollisionStay(Collision collision) => Call(_onCollisionStay, collision);

    /// <summary>Calls "OnCollisionExit" with the collision.</summary>
    protected override void OnCollisionExit(Collision collision) => Call(_onCollisionExit, collision);

    void IPatchOnDestroy.OnDestroy() => DestroyOnce();

    /// <summary>Calls "OnDestroy" once, then releases the Lua object and the kept functions.</summary>
    private void DestroyOnce()
    {
        if (hasDestroy) return;
        hasDestroy = true;
        LuaTable? table = luaObject;
        if (table == null || table.Env.IsDisposed) return;
        try
        {
            _onDestroy?.Call(table);
        }
        finally
        {
            luaObject = null;
            table.Dispose();
            ReleaseFunctions();
        }
    }

    private void FindFunctions(LuaTable table)
    {
        _awake = table.GetFunction("Awake");
        _start = table.GetFunction("Start");
        _onEnable = table.GetFunction("OnEnable");
        _onDisable = table.GetFunction("OnDisable");
        _onDestroy = table.GetFunction("OnDestroy");
        _onTriggerEnter = table.GetFunction("OnTriggerEnter");
        _onTriggerStay = table.GetFunction("OnTriggerStay");
        _onTriggerExit = table.GetFunction("OnTriggerExit");
        _onCollisionEnter = table.GetFunction("OnCollisionEnter");
        _onCollisionStay = table.GetFunction("OnCollisionStay");
        _onCollisionExit = table.GetFunction("OnCollisionExit");
        _onStateEnter = table.GetFunction("UE_OnStateEnter");
        _onStateExit = table.GetFunction("UE_OnStateExit");
        _onAnimEvent = table.GetFunction("UE_OnAnimEvent");
        _onDrawGizmos = table.GetFunction("OnDrawGizmos");
        _onPushAttr = table.GetFunction("OnPushAttr");
    }

    private void ReleaseFunctions()
    {
        LuaFunction?[] functions =
        [
            _awake, _start, _onEnable, _onDisable, _onDestroy, _onTriggerEnter, _onTriggerStay, _onTriggerExit,
            _onCollisionEnter, _onCollisionStay, _onCollisionExit, _onStateEnter, _onStateExit, _onAnimEvent, _onDrawGizmos, _onPushAttr,
        ];
        foreach (LuaFunction? function in functions) function?.Dispose();
        _awake = _start = _onEnable = _onDisable = _onDestroy = null;
        _onTriggerEnter = _onTriggerStay = _onTriggerExit = _onCollisionEnter = _onCollisionStay = _onCollisionExit = null;
        _onStateEnter = _onStateExit = _onAnimEvent = _onDrawGizmos = _onPushAttr = null;
    }

    private void Call(LuaFunction? function)
    {
        if (function != null && luaObject != null) function.Call(luaObject);
    }

    private void Call<T>(LuaFunction? function, T argument)
    {
        if (function != null && luaObject != null) function.Call(luaObject, argument);
    }

    private void Call(LuaFunction? function, Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (function != null && luaObject != null) function.Call(luaObject, animator, stateInfo, layerIndex);
    }
}
