using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>One Lua 5.4 state with the binding that lets scripts reach exported C# classes and objects.</summary>
/// <remarks>
/// <para>Purpose: run the game's scripts and let them use C# classes by full name (constructors, methods,
/// fields, properties, events, enums), hand C# objects to Lua as userdata handles, and keep Lua functions and
/// tables for C# to call. Classes are reached by full name once exported (<see cref="Export(Type)"/>):
/// <c>QXROV.RVOSimulator.Instance</c>.</para>
/// <para>Main flow: C# runs code with <see cref="DoString"/> or keeps <see cref="LuaFunction"/>s and calls
/// them; Lua calls C# through binding closures (see <see cref="NativeFunction"/>); dropped handles and
/// references are queued and let go by <see cref="Tick"/>, which the owner calls periodically.</para>
/// <para>Threads: the state belongs to the thread that created the environment. Every public member checks
/// this and throws <see cref="InvalidOperationException"/> when called from another thread, instead of
/// corrupting the state. Only the finalizers of <see cref="LuaRef"/>s run elsewhere, and they only queue.</para>
/// <para>Never: raise a Lua error from C#. A longjmp over managed frames corrupts the runtime, so every
/// C# function Lua calls returns a status that a Lua wrapper raises, and every call into Lua from C# is
/// protected and reports failure as <see cref="LuaException"/>.</para>
/// </remarks>
public sealed unsafe partial class LuaEnv : IDisposable
{
    private static LuaEnv? _current;

    private readonly int _ownerThreadId;
    private readonly GCHandle _self;
    private readonly ConcurrentQueue<int> _droppedReferences = new();
    private readonly List<LuaScriptLoader> _loaders = [];
    private IntPtr _state;
    private int _helpersRef;
    private int _messageHandlerRef;
    private IntPtr _messageHandlerIdentity;
    private int _handleCacheRef;
    private int _functionSlotMetaRef;
    private int _watchThreadRef;

    /// <summary>Opens a new state with Lua's standard libraries and the binding.</summary>
    public LuaEnv()
    {
        _ownerThreadId = Environment.CurrentManagedThreadId;
        _state = luaL_newstate();
        if (_state == IntPtr.Zero) throw new OutOfMemoryException("Lua could not allocate a new state.");
        Guard = new RunawayGuard(_state);
        _self = GCHandle.Alloc(this, GCHandleType.Weak);
        // Every thread of this state copies the main thread's extra space, so callbacks find the environment from any coroutine.
        *lua_getextraspace(_state) = GCHandle.ToIntPtr(_self);
        luaL_openlibs(_state);

        Objects = new ObjectTable();
        Types = new TypeRegistry(this);
        Delegates = new DelegateCache();

        IntPtr L = _state;
        LoadChunk(L, Encoding.UTF8.GetBytes(LuaBootstrap.Source), LuaBootstrap.ChunkName);
        if (lua_pcall(L, 0, 1, 0) != LUA_OK) throw new LuaException(LuaMarshal.ErrorText(L, -1), "");
        _helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushHelper(L, "msgh");
        _messageHandlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        // The message handler takes the main thread's first stack slot for good (see MessageHandlerSlot).
        lua_settop(L, 0);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _messageHandlerRef);
        _messageHandlerIdentity = lua_topointer(L, MessageHandlerSlot);

        // Handle cache: handle id -> userdata, weak in its values so it never keeps a handle alive.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        new LuaState(L).PushString("v");
        new LuaState(L).RawSetField(-2, "__mode");
        lua_setmetatable(L, -2);
        _handleCacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        // Metatable of the upvalue that roots a binding closure's C# target: its __gc lets the target go.
        lua_createtable(L, 0, 1);
        PushRawEntry(L, &NativeFunction.ReleaseFunctionSlot);
        new LuaState(L).RawSetField(-2, "__gc");
        _functionSlotMetaRef = luaL_ref(L, LUA_REGISTRYINDEX);

        InstallSearcher(L);
        PushHelper(L, "guard");
        Guard.Install(L, this);
        _watchThreadRef = luaL_ref(L, LUA_REGISTRYINDEX);
        _current = this;
    }

    /// <summary>The main thread's stack slot that holds the message handler for calls made while no Lua code runs.</summary>
    /// <remarks>
    /// A call from the engine into a script (the usual case: a behaviour's per-frame function) runs with no
    /// Lua frame active on the main thread, where index 1 is this slot, so it names the handler there
    /// instead of pushing it and popping it again. Inside a binding call (Lua calling C# calling Lua)
    /// index 1 is that C function's first argument, so such calls push the handler. Nothing at the top
    /// level ever sets the main thread's stack below this slot.
    /// </remarks>
    private const int MessageHandlerSlot = 1;

    /// <summary>The environment created last and not yet disposed (the game has exactly one).</summary>
    public static LuaEnv? Current => _current;

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => _state == IntPtr.Zero;

    /// <summary>The C# objects held for Lua.</summary>
    internal ObjectTable Objects { get; }

    /// <summary>Type bindings, class tables and namespaces.</summary>
    internal TypeRegistry Types { get; }

    /// <summary>Delegates made from Lua functions.</summary>
    internal DelegateCache Delegates { get; }

    /// <summary>Counts the calls into Lua and stops one that runs too long.</summary>
    internal RunawayGuard Guard { get; }

    /// <summary>The <see cref="CallTimeLimit"/> of a new environment.</summary>
    public static TimeSpan DefaultCallTimeLimit => RunawayGuard.DefaultLimit;

    /// <summary>The longest a single call from C# into Lua may run before it ends with the Lua error
    /// "script ran for more than 5 s without returning" (at the script's line); <see cref="TimeSpan.Zero"/> lets calls run on.</summary>
    /// <remarks>Five seconds unless set. A call runs at full speed until it reaches the limit, or a quarter of a second
    /// when <see cref="WhileCallRuns"/> is set (see <see cref="RunawayGuard"/>).</remarks>
    public TimeSpan CallTimeLimit
    {
        get => Guard.Limit;
        set => Guard.Limit = value;
    }

    /// <summary>Called on the main thread, from inside Lua, about every 50 ms while a call has run longer than a quarter
    /// of a second: the host answers its window there. It returns why the script must stop (the game is quitting), or null.</summary>
    /// <remarks>It must not call into Lua.</remarks>
    public Func<string?>? WhileCallRuns
    {
        get => Guard.WhileCallRuns;
        set => Guard.WhileCallRuns = value;
    }

    /// <summary>Number of C# objects Lua currently holds handles to (dropped ones count until the next <see cref="Tick"/>).</summary>
    public int HeldObjectCount
    {
        get
        {
            CheckThread();
            return Objects.Count;
        }
    }

    /// <summary>The environment owning a Lua thread of any of its coroutines.</summary>
    internal static LuaEnv FromState(IntPtr L) => (LuaEnv)GCHandle.FromIntPtr(*lua_getextraspace(L)).Target!;

    /// <summary>The main Lua thread, with room for <see cref="EntryRoom"/> more values on its stack; main thread only.</summary>
    internal IntPtr State
    {
        get
        {
            CheckThread();
            EnsureStack(_state, EntryRoom);
            return _state;
        }
    }

    /// <summary>The values any one step of the binding pushes at most before it pops them again (a call's
    /// message handler and error text, a handle with its metatable, a table, key and value).</summary>
    internal const int EntryRoom = 10;

    /// <summary>Makes room for <paramref name="count"/> more values on the stack of <paramref name="L"/>.</summary>
    /// <remarks>C# only ever runs at the base of a Lua stack or inside a C function, and Lua leaves LUA_MINSTACK
    /// free slots above either; so asking Lua (a native call) is needed only beyond that.</remarks>
    /// <exception cref="LuaException">The stack cannot grow (Lua's own limit of a million slots).</exception>
    internal static void EnsureStack(IntPtr L, int count)
    {
        if (lua_gettop(L) + count <= LUA_MINSTACK) return;
        if (lua_checkstack(L, count) == 0) throw new LuaException($"stack overflow: no room for {count} more values on the Lua stack", "");
    }

    /// <summary>Where a call into Lua raised on another thread waits for the main thread (the main-thread executor's queue,
    /// in the game); null keeps such a call an error, as any other use of Lua from another thread.</summary>
    /// <remarks>Any thread reads it; the host sets it before other threads raise events.</remarks>
    public Action<Action>? MainThreadQueue { get; set; }

    /// <summary>Whether the calling thread is the one that made this environment.</summary>
    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThreadId;

    /// <summary>Queues <paramref name="call"/> for the main thread through <see cref="MainThreadQueue"/>; any thread.</summary>
    /// <exception cref="InvalidOperationException">No queue is set: Lua is main-thread only.</exception>
    internal void QueueForMainThread(Action call)
    {
        Action<Action> queue = MainThreadQueue ?? throw new InvalidOperationException(
            $"Lua is main-thread only: this {nameof(LuaEnv)} belongs to thread {_ownerThreadId} but was called from thread " +
            $"{Environment.CurrentManagedThreadId}, and it has no {nameof(MainThreadQueue)} to queue the call.");
        queue(call);
    }

    /// <summary>Throws unless called on the creating thread of a live environment.</summary>
    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThreadId)
        {
            throw new InvalidOperationException(
                $"Lua is main-thread only: this {nameof(LuaEnv)} belongs to thread {_ownerThreadId} " +
                $"but was called from thread {Environment.CurrentManagedThreadId}. Queue the work to the main thread.");
        }
        if (_state == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaEnv), $"This {nameof(LuaEnv)} was disposed.");
    }

    /// <summary>Makes classes reachable from Lua by their full names (namespaces become nested tables).</summary>
    public void Export(params Type[] types)
    {
        CheckThread();
        foreach (Type type in types) Types.Export(_state, type);
    }

    /// <summary>Makes every public, non-generic class of the given namespace and its sub-namespaces reachable from Lua.</summary>
    public void ExportNamespace(System.Reflection.Assembly assembly, string namespaceName)
    {
        CheckThread();
        foreach (Type type in assembly.GetExportedTypes())
        {
            if (type.IsNested || type.ContainsGenericParameters || type.Namespace == null) continue;
            if (type.Namespace == namespaceName || type.Namespace.StartsWith(namespaceName + ".", StringComparison.Ordinal))
            {
                Types.Export(_state, type);
            }
        }
    }

    /// <summary>Compiles and runs a chunk, returning its results in their natural C# form.</summary>
    /// <param name="chunk">The Lua source.</param>
    /// <param name="chunkName">The name in error messages; start it with "@" for a file-like name.</param>
    /// <param name="environment">The chunk's _ENV, or null for the global table.</param>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? environment = null)
    {
        CheckThread();
        IntPtr L = _state;
        CallFrame frame = BeginFrame(L, 0);
        LoadChunk(L, Encoding.UTF8.GetBytes(chunk), chunkName, frame.Top);
        if (environment != null) SetEnvironment(L, environment);
        EndCall(L, 0, LUA_MULTRET, frame, keepResults: true);
        return PopResults(L, frame.Top);
    }

    /// <summary>Compiles a chunk without running it.</summary>
    public LuaFunction LoadString(string chunk, string chunkName = "chunk", LuaTable? environment = null)
    {
        IntPtr L = State;
        LoadChunk(L, Encoding.UTF8.GetBytes(chunk), chunkName);
        if (environment != null) SetEnvironment(L, environment);
        return PopFunctionRef(L);
    }

    /// <summary>The global table.</summary>
    public LuaTable Global
    {
        get
        {
            IntPtr L = State;
            lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
        }
    }

    /// <summary>Makes a new empty table.</summary>
    public LuaTable NewTable()
    {
        IntPtr L = State;
        lua_createtable(L, 0, 0);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Makes a Lua function that runs <paramref name="callback"/>; its exceptions become Lua errors at the caller.</summary>
    public LuaFunction CreateFunction(LuaCallback callback)
    {
        IntPtr L = State;
        PushNative(L, new CallbackFunction(callback), -1);
        return PopFunctionRef(L);
    }

    /// <summary>Registers a module that <c>require(name)</c> opens by calling <paramref name="opener"/>, which pushes the module.</summary>
    public void AddPreload(string name, LuaCallback opener)
    {
        IntPtr L = State;
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        new LuaState(L).RawGetField(-1, "package");
        new LuaState(L).RawGetField(-1, "preload");
        PushNative(L, new CallbackFunction(opener), -1);
        new LuaState(L).RawSetField(-2, name);
        lua_pop(L, 3);
    }

    /// <summary>Adds a script loader that <c>require</c> asks after the preloaded modules, in the order added.</summary>
    public void AddLoader(LuaScriptLoader loader)
    {
        CheckThread();
        _loaders.Add(loader);
    }

    /// <summary>Adds a metamethod (for example "__add") to the metatable of a C# type's handles.</summary>
    public void SetMetamethod(Type type, string name, LuaCallback callback)
    {
        IntPtr L = State;
        Types.Get(type).PushMetatable(L);
        PushNative(L, new CallbackFunction(callback), -1);
        new LuaState(L).RawSetField(-2, name);
        lua_pop(L, 1);
    }

    /// <summary>Adds a method, called as <c>value:name(...)</c>, to the handles of a C# type.</summary>
    public void SetMethod(Type type, string name, LuaCallback callback)
    {
        IntPtr L = State;
        Types.Get(type).PushMethodsTable(L);
        PushNative(L, new CallbackFunction(callback), -1);
        new LuaState(L).RawSetField(-2, name);
        lua_pop(L, 1);
    }

    /// <summary>Housekeeping: lets go of the C# objects whose handles Lua collected and of dropped references.</summary>
    public void Tick()
    {
        IntPtr L = State;
        Objects.DrainDropped();
        while (_droppedReferences.TryDequeue(out int reference)) luaL_unref(L, LUA_REGISTRYINDEX, reference);
        Delegates.Prune();
    }

    /// <summary>Runs a full Lua garbage collection (handles it frees are let go at the next <see cref="Tick"/>).</summary>
    public void CollectGarbage()
    {
        lua_gc(State, LUA_GCCOLLECT, 0);
    }

    /// <summary>Lua's memory use in kilobytes.</summary>
    public int MemoryKilobytes => lua_gc(State, LUA_GCCOUNT, 0);

    /// <summary>Closes the state; references made from it become unusable.</summary>
    public void Dispose()
    {
        if (_state == IntPtr.Zero) return;
        CheckThread();
        Guard.Dispose(); // its watchdog must be done with the state before it closes
        lua_close(_state); // runs every __gc, which frees the roots of binding closures
        _state = IntPtr.Zero;
        _self.Free();
        if (_current == this) _current = null;
    }

    // ----- calls -----

    /// <summary>Pushes the function (after the message handler, unless that is in its slot); returns the state and where the call stands.</summary>
    internal IntPtr BeginCall(LuaFunction function, int argCount, out CallFrame frame)
    {
        CheckThread();
        IntPtr L = _state;
        frame = BeginFrame(L, argCount);
        function.PushTo(L);
        return L;
    }

    /// <summary>Runs the call set up by <see cref="BeginCall"/>; throws <see cref="LuaException"/> on a Lua error.</summary>
    /// <param name="keepResults">Leave the results on the stack above <see cref="CallFrame.Top"/>; otherwise the stack is restored.</param>
    internal void EndCall(IntPtr L, int argCount, int resultCount, in CallFrame frame, bool keepResults = false)
    {
        Guard.Enter();
        int status = lua_pcall(L, argCount, resultCount, frame.Handler);
        Guard.Exit();
        if (status != LUA_OK) throw PopError(L, frame.Top);
        if (!frame.PushedHandler)
        {
            // Without results a successful call leaves the stack as it found it.
            if (!keepResults && resultCount != 0) lua_settop(L, frame.Top);
        }
        else if (keepResults)
        {
            lua_rotate(L, frame.Handler, -1); // drop the message handler below the results
            lua_pop(L, 1);
        }
        else
        {
            lua_settop(L, frame.Top);
        }
    }

    /// <summary>Where a call from C# stands on the main thread's stack: the top to restore and the message handler's index.</summary>
    internal readonly record struct CallFrame(int Top, int Handler)
    {
        /// <summary>Whether the handler was pushed for this call (inside a binding call) rather than found in its slot.</summary>
        public bool PushedHandler => Handler == Top + 1;
    }

    // Makes room for the call (function, arguments, handler and the binding's own EntryRoom), then finds
    // the handler in its slot when no Lua runs on this thread, or pushes it.
    private CallFrame BeginFrame(IntPtr L, int argCount)
    {
        int top = lua_gettop(L);
        if (top + argCount + EntryRoom > LUA_MINSTACK && lua_checkstack(L, argCount + EntryRoom) == 0)
            throw new LuaException($"stack overflow: no room for {argCount + EntryRoom} more values on the Lua stack", "");
        if (!NativeFunction.IsInsideLua)
        {
            Debug.Assert(top >= MessageHandlerSlot && lua_topointer(L, MessageHandlerSlot) == _messageHandlerIdentity,
                "The main thread's first stack slot lost the message handler: something set the stack below it at the top level.");
            return new CallFrame(top, MessageHandlerSlot);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _messageHandlerRef);
        return new CallFrame(top, top + 1);
    }

    private LuaException PopError(IntPtr L, int top)
    {
        string message = LuaMarshal.ErrorText(L, -1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _helpersRef);
        var state = new LuaState(L);
        string traceback = state.RawGetField(-1, "traceback") == LuaType.String ? state.ToStringValue(-1)! : "";
        lua_pop(L, 1);
        lua_pushnil(L);
        state.RawSetField(-2, "traceback");
        lua_settop(L, top);
        return new LuaException(message, traceback);
    }

    /// <summary>Pops everything above <paramref name="top"/> as C# values.</summary>
    internal object?[] PopResults(IntPtr L, int top)
    {
        int count = lua_gettop(L) - top;
        var results = new object?[count];
        try
        {
            for (int i = 0; i < count; i++) results[i] = LuaMarshal.ReadAny(L, top + 1 + i, typeof(object));
        }
        finally
        {
            lua_settop(L, top);
        }
        return results;
    }

    /// <summary>Calls the function below <paramref name="argCount"/> arguments in protected mode; throws <see cref="LuaException"/> on error.</summary>
    internal void CallProtected(IntPtr L, int argCount, int resultCount)
    {
        EnsureStack(L, Math.Max(resultCount - argCount, 0) + EntryRoom);
        int functionIndex = lua_gettop(L) - argCount;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _messageHandlerRef);
        lua_rotate(L, functionIndex, 1);
        int top = functionIndex - 1;
        Guard.Enter();
        int status = lua_pcall(L, argCount, resultCount, functionIndex);
        Guard.Exit();
        if (status != LUA_OK) throw PopError(L, top);
        lua_rotate(L, functionIndex, -1);
        lua_pop(L, 1);
    }

    /// <summary>Pushes a field of the helper table made by the bootstrap code.</summary>
    internal void PushHelper(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _helpersRef);
        new LuaState(L).RawGetField(-1, name);
        lua_rotate(L, -2, -1);
        lua_pop(L, 1);
    }

    /// <summary>Compiles a chunk onto the stack; throws <see cref="LuaException"/> on a syntax error (stack restored to <paramref name="top"/>, or unchanged).</summary>
    private static void LoadChunk(IntPtr L, byte[] chunk, string chunkName, int top = -1)
    {
        if (top < 0) top = lua_gettop(L);
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* source = chunk)
        fixed (byte* namePointer = name)
        {
            byte empty = 0;
            status = luaL_loadbufferx(L, source == null ? &empty : source, (nuint)chunk.Length, namePointer, null);
        }
        if (status != LUA_OK)
        {
            string message = LuaMarshal.ErrorText(L, -1);
            lua_settop(L, top);
            throw new LuaException(message, "");
        }
    }

    private static void SetEnvironment(IntPtr L, LuaTable environment)
    {
        environment.PushTo(L);
        if (lua_setupvalue(L, -2, 1) == IntPtr.Zero) lua_pop(L, 1); // a chunk always has _ENV first; be safe anyway
    }

    // ----- references and handles -----

    internal LuaFunction NewFunctionRef(IntPtr L, int index)
    {
        IntPtr identity = lua_topointer(L, index);
        lua_pushvalue(L, index);
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX), identity);
    }

    /// <summary>The address of a referenced Lua value, the same for every reference to it while it lives.</summary>
    internal IntPtr IdentityOf(LuaRef value)
    {
        IntPtr L = State;
        value.PushTo(L);
        IntPtr identity = lua_topointer(L, -1);
        lua_pop(L, 1);
        return identity;
    }

    internal LuaTable NewTableRef(IntPtr L, int index)
    {
        lua_pushvalue(L, index);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Registers the runaway guard's hook for the Lua thread on top of the stack (left there), as coroutine.create does.</summary>
    internal void WatchThread(IntPtr L)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _watchThreadRef);
        lua_pushvalue(L, -2);
        CallProtected(L, 1, 0);
    }

    /// <summary>Pops the top value into a reference that only keeps it alive.</summary>
    internal LuaRef PopValueRef(IntPtr L) => new LuaValueRef(this, luaL_ref(L, LUA_REGISTRYINDEX));

    private LuaFunction PopFunctionRef(IntPtr L)
    {
        LuaFunction function = NewFunctionRef(L, -1);
        lua_pop(L, 1);
        return function;
    }

    /// <summary>Frees a registry slot now when on the main thread, otherwise at the next tick.</summary>
    internal void ReleaseReference(int reference)
    {
        if (_state != IntPtr.Zero && Environment.CurrentManagedThreadId == _ownerThreadId) luaL_unref(_state, LUA_REGISTRYINDEX, reference);
        else QueueReferenceRelease(reference);
    }

    /// <summary>Queues a registry slot for the next tick; safe from any thread.</summary>
    internal void QueueReferenceRelease(int reference)
    {
        if (_state != IntPtr.Zero) _droppedReferences.Enqueue(reference);
    }

    /// <summary>Pushes a C# object as a userdata handle, reusing the live handle of a reference object.</summary>
    internal void PushHandle(IntPtr L, object value)
    {
        bool isReference = !value.GetType().IsValueType;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handleCacheRef);
        if (isReference && Objects.TryGetId(value, out int known))
        {
            if (lua_rawgeti(L, -1, known) == LUA_TUSERDATA)
            {
                lua_rotate(L, -2, -1);
                lua_pop(L, 1);
                return;
            }
            lua_pop(L, 1);
        }
        int id = Objects.Add(value);
        *(int*)lua_newuserdatauv(L, sizeof(int), 0) = id;
        Types.Get(value.GetType()).PushMetatable(L);
        lua_setmetatable(L, -2);
        if (isReference)
        {
            lua_pushvalue(L, -1);
            lua_rawseti(L, -3, id);
        }
        lua_rotate(L, -2, -1);
        lua_pop(L, 1);
    }

    /// <summary>True when the value at <paramref name="index"/> is a handle made by this binding.</summary>
    internal bool IsObjectHandle(IntPtr L, int index)
    {
        if (lua_getmetatable(L, index) == 0) return false;
        IntPtr metatable = lua_topointer(L, -1);
        lua_pop(L, 1);
        return Types.IsHandleMetatable(metatable);
    }

    /// <summary>Pushes a binding closure around <paramref name="function"/>, wrapped so its failures raise Lua errors.</summary>
    /// <param name="arity">The fixed number of Lua arguments, or -1 for any.</param>
    /// <remarks>The C# target stays rooted by a GC handle in the closure's upvalue until Lua collects the closure.</remarks>
    internal void PushNative(IntPtr L, NativeFunction function, int arity)
    {
        PushHelper(L, "wrap");
        var slot = (IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(function));
        lua_rawgeti(L, LUA_REGISTRYINDEX, _functionSlotMetaRef);
        lua_setmetatable(L, -2);
        lua_pushcclosure(L, &NativeFunction.Call, 1);
        lua_pushinteger(L, arity);
        CallProtected(L, 2, 1);
    }

    /// <summary>Pushes a bare closure to a native entry that never fails, such as a __gc.</summary>
    internal static void PushRawEntry(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> entry) => lua_pushcclosure(L, entry, 0);
}
