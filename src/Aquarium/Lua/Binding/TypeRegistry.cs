using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>The environment's type bindings, the exported class names and the namespace tables that lead to them.</summary>
/// <remarks>
/// Exporting a type records its full name and puts its root namespace in the globals as a namespace table.
/// A namespace table resolves a key on first use into a child namespace table or a class table and stores
/// it raw, so later lookups are plain table reads. Main thread only.
/// </remarks>
internal sealed class TypeRegistry
{
    private readonly LuaEnv _env;
    private readonly Dictionary<Type, TypeBinding> _bindings = [];
    private readonly Dictionary<string, Type> _exported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    private readonly Dictionary<IntPtr, string> _namespaceTables = [];
    private readonly Dictionary<IntPtr, Type> _classTables = [];
    private readonly HashSet<IntPtr> _handleMetatables = [];
    private int _namespaceMetaRef = LUA_NOREF;

    public TypeRegistry(LuaEnv env) => _env = env;

    /// <summary>The binding of a type, made on first use.</summary>
    public TypeBinding Get(Type type)
    {
        if (!_bindings.TryGetValue(type, out TypeBinding? binding))
        {
            binding = new TypeBinding(_env, type);
            _bindings.Add(type, binding);
        }
        return binding;
    }

    /// <summary>Pushes the metatable of values (handles or vector tables) of <paramref name="type"/>.</summary>
    public void PushMetatable(IntPtr L, Type type) => Get(type).PushMetatable(L);

    /// <summary>Remembers a metatable made for handles, so handle reads can tell ours from other userdata.</summary>
    public void AddHandleMetatable(IntPtr metatable) => _handleMetatables.Add(metatable);

    /// <summary>True for the metatable of a handle this binding made.</summary>
    public bool IsHandleMetatable(IntPtr metatable) => _handleMetatables.Contains(metatable);

    /// <summary>Remembers a class table so that passing it where a <see cref="Type"/> is expected gives its type.</summary>
    public void AddClassTable(IntPtr table, Type type) => _classTables[table] = type;

    /// <summary>The type of a class table.</summary>
    public bool TryGetClassType(IntPtr table, out Type type) => _classTables.TryGetValue(table, out type!);

    /// <summary>Records the type's full name and makes sure its root namespace table is a global.</summary>
    public void Export(IntPtr L, Type type)
    {
        string fullName = LuaName(type);
        _exported[fullName] = type;
        string[] parts = fullName.Split('.');
        string path = parts[0];
        for (int i = 1; i < parts.Length; i++)
        {
            _namespaces.Add(path);
            path += "." + parts[i];
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        var state = new LuaState(L);
        if (state.RawGetField(-1, parts[0]) == LuaType.Nil)
        {
            lua_pop(L, 1);
            if (parts.Length == 1) Get(type).PushClassTable(L);
            else PushNewNamespace(L, parts[0]);
            state.RawSetField(-2, parts[0]);
            lua_pop(L, 1);
            return;
        }
        lua_pop(L, 2);
    }

    /// <summary>The dotted name scripts use: nested types are separated by "." as well.</summary>
    public static string LuaName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private void PushNewNamespace(IntPtr L, string path)
    {
        lua_createtable(L, 0, 4);
        _namespaceTables[lua_topointer(L, -1)] = path;
        // Namespace tables live as long as the state: keep them from being collected so their address stays theirs.
        lua_pushvalue(L, -1);
        luaL_ref(L, LUA_REGISTRYINDEX);
        PushNamespaceMeta(L);
        lua_setmetatable(L, -2);
    }

    private void PushNamespaceMeta(IntPtr L)
    {
        if (_namespaceMetaRef == LUA_NOREF)
        {
            _env.PushHelper(L, "namespaceMeta");
            _env.PushNative(L, new CallbackFunction(ResolveNamespaceKey), 2);
            _env.CallProtected(L, 1, 1);
            _namespaceMetaRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _namespaceMetaRef);
    }

    /// <summary>__index of a namespace table: (namespace, key) → class table, namespace table, or nil.</summary>
    private int ResolveNamespaceKey(LuaState state)
    {
        if (!_namespaceTables.TryGetValue(state.ToPointer(1), out string? path) || state.TypeOf(2) != LuaType.String)
        {
            state.PushNil();
            return 1;
        }
        string key = state.ToStringValue(2)!;
        string fullName = path + "." + key;
        IntPtr L = state.Handle;
        if (_exported.TryGetValue(fullName, out Type? type)) Get(type).PushClassTable(L);
        else if (_namespaces.Contains(fullName)) PushNewNamespace(L, fullName);
        else
        {
            state.PushNil();
            return 1;
        }
        lua_pushvalue(L, -1);
        state.RawSetField(1, key);
        return 1;
    }
}
