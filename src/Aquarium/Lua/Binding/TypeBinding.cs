using System.Collections;
using System.Numerics;
using System.Reflection;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>How one C# type looks from Lua: the metatable of its values and its class table.</summary>
/// <remarks>
/// Both are made by the bootstrap's <c>memberMeta</c>: __index looks in a methods table, then a getters table,
/// then asks C# (<see cref="ResolveGet"/>), which finds the member by reflection once and stores its
/// closure in the right table; __newindex does the same with setters. So each member name costs one
/// reflection lookup per type, and after that a Lua table read. Instance tables serve handles (and the
/// vector tables); static tables serve the class table, whose __call constructs.
/// </remarks>
internal sealed class TypeBinding
{
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private readonly LuaEnv _env;
    private readonly Type _type;
    private readonly MemberTables _instance = new();
    private readonly MemberTables _static = new();
    private int _metatableRef = LUA_NOREF;
    private int _classTableRef = LUA_NOREF;

    public TypeBinding(LuaEnv env, Type type)
    {
        _env = env;
        _type = type;
    }

    /// <summary>True for the types that travel as Lua tables with X, Y, Z, W fields instead of handles.</summary>
    public static bool IsVectorType(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);

    /// <summary>Pushes the metatable of this type's values, making it on first use.</summary>
    public unsafe void PushMetatable(IntPtr L)
    {
        if (_metatableRef == LUA_NOREF)
        {
            MakeMemberMeta(L, _instance, isStatic: false);
            var state = new LuaState(L);
            state.PushString(LuaNameOf(_type));
            state.RawSetField(-2, "__name");
            if (IsVectorType(_type))
            {
                _env.PushHelper(L, _type == typeof(Quaternion) ? "quaternionOps" : "vectorOps");
                lua_pushvalue(L, -2);
                lua_pushinteger(L, _type == typeof(Vector2) ? 2 : _type == typeof(Vector3) ? 3 : 4);
                _env.CallProtected(L, 2, 0);
            }
            else
            {
                LuaEnv.PushRawEntry(L, &NativeFunction.CollectHandle);
                state.RawSetField(-2, "__gc");
                LuaEnv.PushRawEntry(L, &NativeFunction.EqualHandles);
                state.RawSetField(-2, "__eq");
                LuaEnv.PushRawEntry(L, &NativeFunction.HandleToString);
                state.RawSetField(-2, "__tostring");
                if (typeof(ICollection).IsAssignableFrom(_type))
                {
                    _env.PushNative(L, new CallbackFunction(CollectionLength), 1);
                    state.RawSetField(-2, "__len");
                }
                if (typeof(IEnumerable).IsAssignableFrom(_type) && _type != typeof(string))
                {
                    _env.PushNative(L, new CallbackFunction(PushPairs), 1);
                    state.RawSetField(-2, "__pairs");
                }
                if (typeof(Delegate).IsAssignableFrom(_type) && _type.GetMethod("Invoke") is MethodInfo invoke)
                {
                    PushMethodGroup(L, "Invoke", [invoke], firstArg: 2);
                    state.RawSetField(-2, "__call");
                }
                _env.Types.AddHandleMetatable(lua_topointer(L, -1));
            }
            lua_pushvalue(L, -1);
            _metatableRef = luaL_ref(L, LUA_REGISTRYINDEX);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _metatableRef);
    }

    /// <summary>Pushes the table of instance methods that handles of this type find through __index.</summary>
    public void PushMethodsTable(IntPtr L)
    {
        PushMetatable(L);
        lua_pop(L, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _instance.Methods);
    }

    /// <summary>Pushes the class table (statics, nested types, enum values, constructor by call), making it on first use.</summary>
    public void PushClassTable(IntPtr L)
    {
        if (_classTableRef == LUA_NOREF)
        {
            lua_createtable(L, 0, 0);
            MakeMemberMeta(L, _static, isStatic: true);
            var state = new LuaState(L);
            PushConstructor(L);
            state.RawSetField(-2, "__call");
            state.PushString("class " + LuaNameOf(_type));
            state.RawSetField(-2, "__name");
            lua_setmetatable(L, -2);
            _env.Types.AddClassTable(lua_topointer(L, -1), _type);
            lua_pushvalue(L, -1);
            _classTableRef = luaL_ref(L, LUA_REGISTRYINDEX);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classTableRef);
    }

    private static string LuaNameOf(Type type) => TypeRegistry.LuaName(type);

    private void MakeMemberMeta(IntPtr L, MemberTables tables, bool isStatic)
    {
        _env.PushHelper(L, "memberMeta");
        tables.Methods = NewTableRef(L);
        tables.Getters = NewTableRef(L);
        tables.Setters = NewTableRef(L);
        _env.PushNative(L, new CallbackFunction(state => ResolveGet(state, tables, isStatic)), 2);
        _env.PushNative(L, new CallbackFunction(state => ResolveSet(state, tables, isStatic)), 3);
        _env.CallProtected(L, 5, 1);
    }

    private static int NewTableRef(IntPtr L)
    {
        lua_createtable(L, 0, 0);
        lua_pushvalue(L, -1);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void PushConstructor(IntPtr L)
    {
        ConstructorInfo[] constructors = _type.GetConstructors();
        if (constructors.Length == 0 && _type.IsValueType)
        {
            _env.PushNative(L, new InvokerFunction(InvokerCompiler.ForDefaultStruct(_type)), -1);
            return;
        }
        if (constructors.Length == 0 || _type.IsAbstract)
        {
            string name = LuaNameOf(_type);
            _env.PushNative(L, new CallbackFunction(_ => throw new InvalidOperationException($"{name} has no public constructor.")), -1);
            return;
        }
        var methods = new List<MethodBase>(constructors);
        if (_type.IsValueType && !Array.Exists(constructors, c => c.GetParameters().Length == 0))
        {
            // new T() of a struct is not a reflected constructor; serve it through a parameterless overload.
            PushStructConstructors(L, methods);
            return;
        }
        PushMethodGroup(L, LuaNameOf(_type), methods, firstArg: 2);
    }

    private void PushStructConstructors(IntPtr L, List<MethodBase> constructors)
    {
        var group = new MethodGroupFunction(LuaNameOf(_type), constructors, firstArg: 2);
        LuaInvoker makeDefault = InvokerCompiler.ForDefaultStruct(_type);
        _env.PushNative(L, new CallbackFunction(state => state.Top <= 1 ? makeDefault(state.Handle) : group.Invoke(state.Handle)), -1);
    }

    private void PushMethodGroup(IntPtr L, string name, IReadOnlyList<MethodBase> methods, int firstArg)
    {
        var group = new MethodGroupFunction(name, methods, firstArg);
        _env.PushNative(L, group, group.FixedArity);
    }

    /// <summary>__index fallback: (self, key) → the member's value, caching its closure; list items and dictionary entries by key.</summary>
    private int ResolveGet(LuaState state, MemberTables tables, bool isStatic)
    {
        IntPtr L = state.Handle;
        if (state.TypeOf(2) == LuaType.String)
        {
            string name = state.ToStringValue(2)!;
            BindingFlags flags = isStatic ? StaticMembers : InstanceMembers;
            List<MethodBase> methods = FindMethods(name, flags);
            if (methods.Count > 0)
            {
                PushMethodGroup(L, $"{LuaNameOf(_type)}.{name}", methods, firstArg: isStatic ? 1 : 2);
                CacheTop(L, tables.Methods, name);
                return 1;
            }
            MemberInfo? member = FindValueMember(name, flags);
            if (member is EventInfo eventInfo)
            {
                object? target = isStatic ? null : LuaMarshal.ReadSelf(L, _type, name);
                state.PushObject(new LuaEvent(eventInfo, target));
                return 1;
            }
            if (member != null)
            {
                var getter = new InvokerFunction(InvokerCompiler.ForGetter(member));
                _env.PushNative(L, getter, 1);
                CacheTop(L, tables.Getters, name);
                return getter.Invoke(L);
            }
            if (isStatic && _type.GetNestedType(name, BindingFlags.Public) is Type nested)
            {
                _env.Types.Get(nested).PushClassTable(L);
                lua_pushvalue(L, -1);
                state.RawSetField(1, name);
                return 1;
            }
        }
        if (!isStatic && TryGetItem(state)) return 1;
        state.PushNil();
        return 1;
    }

    /// <summary>__newindex fallback: (self, key, value) → sets the field or property, list item or dictionary entry.</summary>
    private int ResolveSet(LuaState state, MemberTables tables, bool isStatic)
    {
        IntPtr L = state.Handle;
        if (state.TypeOf(2) == LuaType.String)
        {
            string name = state.ToStringValue(2)!;
            MemberInfo? member = FindValueMember(name, isStatic ? StaticMembers : InstanceMembers);
            if (member is FieldInfo { IsInitOnly: false, IsLiteral: false } or PropertyInfo { CanWrite: true })
            {
                var setter = new InvokerFunction(InvokerCompiler.ForSetter(member));
                _env.PushNative(L, setter, 2);
                CacheTop(L, tables.Setters, name);
                lua_rotate(L, 2, -1); // drop the key: setters take (self, value)
                lua_pop(L, 1);
                return setter.Invoke(L);
            }
            if (member != null) throw new InvalidOperationException($"{LuaNameOf(_type)}.{name} is read-only.");
        }
        if (!isStatic && TrySetItem(state)) return 0;
        throw new InvalidOperationException(
            $"{LuaNameOf(_type)} has no writable field or property '{LuaMarshal.ErrorText(L, 2)}'.");
    }

    private static void CacheTop(IntPtr L, int tableRef, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        lua_pushvalue(L, -2);
        new LuaState(L).RawSetField(-2, name);
        lua_pop(L, 1);
    }

    /// <summary>The types whose public members scripts see: the type itself and, for a hidden type (an iterator,
    /// a private implementation), the public interfaces through which it is handed out.</summary>
    private IEnumerable<Type> MemberSources(BindingFlags flags)
    {
        yield return _type;
        if (_type.IsVisible || (flags & BindingFlags.Static) != 0) yield break;
        foreach (Type contract in _type.GetInterfaces())
        {
            if (contract.IsVisible) yield return contract;
        }
    }

    private List<MethodBase> FindMethods(string name, BindingFlags flags)
    {
        var methods = new List<MethodBase>();
        foreach (Type source in MemberSources(flags))
        {
            foreach (MethodInfo method in source.GetMethods(flags))
            {
                if (method.Name != name || method.IsSpecialName) continue;
                MethodInfo? callable = method.IsGenericMethodDefinition ? CloseGeneric(method) : method;
                if (callable != null && !callable.ContainsGenericParameters) methods.Add(callable);
            }
            if (methods.Count > 0) break;
        }
        return methods;
    }

    /// <summary>
    /// A generic method whose type parameters all appear among its parameters (<c>Instantiate&lt;T&gt;(T original)</c>),
    /// closed over each parameter's constraint; Lua values carry their runtime type, so the closed form does
    /// what the call would do in C#. Methods whose type cannot be seen in their arguments
    /// (<c>GetComponent&lt;T&gt;()</c>) are left out: their non-generic forms serve scripts.
    /// </summary>
    private static MethodInfo? CloseGeneric(MethodInfo method)
    {
        Type[] typeParameters = method.GetGenericArguments();
        var closedOver = new Type[typeParameters.Length];
        ParameterInfo[] parameters = method.GetParameters();
        for (int i = 0; i < typeParameters.Length; i++)
        {
            Type typeParameter = typeParameters[i];
            if (!Array.Exists(parameters, p => p.ParameterType == typeParameter)) return null;
            if ((typeParameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            Type[] constraints = typeParameter.GetGenericParameterConstraints();
            closedOver[i] = Array.Find(constraints, c => !c.IsInterface) ?? (constraints.Length > 0 ? constraints[0] : typeof(object));
        }
        try
        {
            return method.MakeGenericMethod(closedOver);
        }
        catch (ArgumentException)
        {
            return null; // constraints that one type cannot meet together
        }
    }

    private MemberInfo? FindValueMember(string name, BindingFlags flags)
    {
        foreach (Type source in MemberSources(flags))
        {
            if (source.GetField(name, flags) is FieldInfo field) return field;
            foreach (PropertyInfo property in source.GetProperties(flags))
            {
                if (property.Name == name && property.GetIndexParameters().Length == 0 && property.CanRead) return property;
            }
            if (source.GetEvent(name, flags) is EventInfo eventInfo) return eventInfo;
        }
        return null;
    }

    private bool TryGetItem(LuaState state)
    {
        object self = LuaMarshal.ReadSelf(state.Handle, _type, "[]");
        if (self is IList list && state.TypeOf(2) == LuaType.Number)
        {
            state.PushObject(list[checked((int)LuaMarshal.ReadInt64(state.Handle, 2))]);
            return true;
        }
        if (self is IDictionary dictionary)
        {
            object? key = state.ToObject(2, DictionaryKeyType());
            state.PushObject(key != null && dictionary.Contains(key) ? dictionary[key] : null);
            return true;
        }
        return false;
    }

    private bool TrySetItem(LuaState state)
    {
        object self = LuaMarshal.ReadSelf(state.Handle, _type, "[]");
        if (self is IList list && state.TypeOf(2) == LuaType.Number)
        {
            list[checked((int)LuaMarshal.ReadInt64(state.Handle, 2))] = state.ToObject(3, ItemType(typeof(IList<>)));
            return true;
        }
        if (self is IDictionary dictionary)
        {
            object key = state.ToObject(2, DictionaryKeyType()) ?? throw new InvalidOperationException("A dictionary key cannot be nil.");
            dictionary[key] = state.ToObject(3, DictionaryValueType());
            return true;
        }
        return false;
    }

    private Type ItemType(Type genericInterface)
    {
        if (_type.IsArray) return _type.GetElementType()!;
        foreach (Type candidate in _type.GetInterfaces())
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == genericInterface) return candidate.GetGenericArguments()[0];
        }
        return typeof(object);
    }

    private Type DictionaryKeyType() => DictionaryArgument(0);

    private Type DictionaryValueType() => DictionaryArgument(1);

    private Type DictionaryArgument(int position)
    {
        foreach (Type candidate in _type.GetInterfaces())
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(IDictionary<,>)) return candidate.GetGenericArguments()[position];
        }
        return typeof(object);
    }

    /// <summary>__pairs of C# collections: dictionaries give key and value, other collections the index (from 0) and the item.</summary>
    private int PushPairs(LuaState state)
    {
        object self = LuaMarshal.ReadSelf(state.Handle, _type, "pairs");
        // A dictionary's own enumerator yields DictionaryEntry, whatever its generic type.
        IEnumerator items = self is IDictionary dictionary ? dictionary.GetEnumerator() : ((IEnumerable)self).GetEnumerator();
        long index = -1;
        state.PushFunction(step =>
        {
            if (!items.MoveNext())
            {
                step.PushNil();
                return 1;
            }
            index++;
            if (items.Current is DictionaryEntry entry)
            {
                step.PushObject(entry.Key);
                step.PushObject(entry.Value);
            }
            else
            {
                step.PushInteger(index);
                step.PushObject(items.Current);
            }
            return 2;
        });
        return 1;
    }

    private int CollectionLength(LuaState state)
    {
        state.PushInteger(((ICollection)LuaMarshal.ReadSelf(state.Handle, _type, "#")).Count);
        return 1;
    }

    /// <summary>Registry slots of the three member tables behind one metatable.</summary>
    private sealed class MemberTables
    {
        public int Methods;
        public int Getters;
        public int Setters;
    }
}
