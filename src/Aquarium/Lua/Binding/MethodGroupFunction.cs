using System.Reflection;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>The overloads of one method name (or a type's constructors), callable from Lua.</summary>
/// <remarks>
/// An overload is chosen by the number of Lua arguments and then by whether each Lua value can be read as
/// the parameter's type, trying overloads with narrower parameters (integers before floats, anything
/// before <c>object</c>) first. A group with one overload calls it directly.
/// </remarks>
internal sealed class MethodGroupFunction : NativeFunction
{
    private readonly string _name;
    private readonly int _firstArg;
    private readonly Overload[] _overloads;

    /// <summary>Builds the group; the first Lua argument is at <paramref name="firstArg"/> (2 after a self or class table).</summary>
    public MethodGroupFunction(string name, IReadOnlyList<MethodBase> methods, int firstArg)
    {
        _name = name;
        _firstArg = firstArg;
        var overloads = new List<Overload>(methods.Count);
        foreach (MethodBase method in methods) overloads.Add(new Overload(method, firstArg));
        overloads.Sort(static (a, b) => a.Looseness.CompareTo(b.Looseness));
        _overloads = overloads.ToArray();
    }

    /// <summary>A fixed number of Lua arguments every overload takes and a single result, or -1 when calls vary.</summary>
    public int FixedArity
    {
        get
        {
            int arity = _overloads[0].Max;
            foreach (Overload overload in _overloads)
            {
                if (overload.Required != arity || overload.Max != arity || overload.ResultCount > 1) return -1;
            }
            return arity + _firstArg - 1;
        }
    }

    public override int Invoke(IntPtr L)
    {
        try
        {
            if (_overloads.Length == 1) return _overloads[0].Invoker(L);
            int count = lua_gettop(L) - (_firstArg - 1);
            foreach (Overload overload in _overloads)
            {
                if (overload.Matches(L, count, _firstArg)) return overload.Invoker(L);
            }
        }
        catch (LuaArgumentException e)
        {
            throw new LuaArgumentException($"{_name}: {e.Message}");
        }
        throw new LuaArgumentException($"{_name}: no overload takes ({DescribeArguments(L)})");
    }

    private string DescribeArguments(IntPtr L)
    {
        var names = new List<string>();
        for (int i = _firstArg; i <= lua_gettop(L); i++) names.Add(LuaMarshal.TypeName(lua_type(L, i)));
        return string.Join(", ", names);
    }

    private sealed class Overload
    {
        private readonly Type[] _parameterTypes;
        private readonly MethodBase _method;
        private readonly int _firstArg;
        private LuaInvoker? _invoker;

        public Overload(MethodBase method, int firstArg)
        {
            _method = method;
            _firstArg = firstArg;
            var types = new List<Type>();
            foreach (ParameterInfo parameter in method.GetParameters())
            {
                if (parameter.IsOut)
                {
                    ResultCount++;
                    continue;
                }
                if (parameter.ParameterType.IsByRef) ResultCount++;
                types.Add(parameter.ParameterType);
                if (!parameter.IsOptional) Required = types.Count;
                Looseness += LoosenessOf(parameter.ParameterType);
            }
            _parameterTypes = types.ToArray();
            Max = types.Count;
            if (method is MethodInfo info && info.ReturnType != typeof(void)) ResultCount++;
            if (method is ConstructorInfo) ResultCount++;
        }

        /// <summary>The compiled call, made on the first call of this overload: a class's members are bound when a
        /// script first touches the class, and compiling every overload then cost tens of milliseconds at boot.</summary>
        public LuaInvoker Invoker => _invoker ??= InvokerCompiler.ForMethod(_method, _firstArg);
        public int Required { get; }
        public int Max { get; }
        public int ResultCount { get; }
        public int Looseness { get; }

        public bool Matches(IntPtr L, int count, int firstArg)
        {
            if (count < Required || count > Max) return false;
            for (int i = 0; i < count; i++)
            {
                if (!LuaMarshal.CanRead(L, firstArg + i, _parameterTypes[i])) return false;
            }
            return true;
        }

        private static int LoosenessOf(Type type)
        {
            if (type == typeof(object)) return 100;
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return 1;
            return 0;
        }
    }
}
