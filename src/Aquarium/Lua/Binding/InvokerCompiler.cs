using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace QXFramework.LuaBridge.Binding;

/// <summary>Reads its arguments from the Lua stack, calls one C# member and pushes the results; returns their count.</summary>
internal delegate int LuaInvoker(IntPtr L);

/// <summary>Compiles, once per member, an invoker that calls it without reflection or boxing of common types.</summary>
/// <remarks>
/// An invoker for a method reads Lua arguments from <c>firstArg</c> on (the instance, when there is one, is
/// always at index 1), converts each with the typed reader of <see cref="LuaMarshal"/>, calls the member,
/// and pushes its return value followed by its <c>ref</c> and <c>out</c> values. Invokers hold no
/// environment, so they are shared by every <see cref="LuaEnv"/> of the process.
/// </remarks>
internal static class InvokerCompiler
{
    private static readonly ConcurrentDictionary<(MemberInfo Member, int FirstArg), LuaInvoker> MethodCache = new();
    private static readonly ConcurrentDictionary<MemberInfo, LuaInvoker> GetterCache = new();
    private static readonly ConcurrentDictionary<MemberInfo, LuaInvoker> SetterCache = new();

    private static readonly MethodInfo GetTop = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;
    private static readonly MethodInfo ReadSelf = Marshal(nameof(LuaMarshal.ReadSelf));
    private static readonly MethodInfo ReadAny = Marshal(nameof(LuaMarshal.ReadAny));
    private static readonly MethodInfo PushAny = Marshal(nameof(LuaMarshal.PushAny));

    private static readonly Dictionary<Type, MethodInfo> Readers = new()
    {
        [typeof(bool)] = Marshal(nameof(LuaMarshal.ReadBoolean)),
        [typeof(int)] = Marshal(nameof(LuaMarshal.ReadInt32)),
        [typeof(long)] = Marshal(nameof(LuaMarshal.ReadInt64)),
        [typeof(double)] = Marshal(nameof(LuaMarshal.ReadDouble)),
        [typeof(float)] = Marshal(nameof(LuaMarshal.ReadSingle)),
        [typeof(string)] = Marshal(nameof(LuaMarshal.ReadString)),
        [typeof(byte[])] = Marshal(nameof(LuaMarshal.ReadBytes)),
        [typeof(Vector2)] = Marshal(nameof(LuaMarshal.ReadVector2)),
        [typeof(Vector3)] = Marshal(nameof(LuaMarshal.ReadVector3)),
        [typeof(Vector4)] = Marshal(nameof(LuaMarshal.ReadVector4)),
        [typeof(Quaternion)] = Marshal(nameof(LuaMarshal.ReadQuaternion)),
    };

    private static readonly Dictionary<Type, MethodInfo> Pushers = new()
    {
        [typeof(bool)] = Marshal(nameof(LuaMarshal.PushBoolean)),
        [typeof(int)] = Marshal(nameof(LuaMarshal.PushInt32)),
        [typeof(long)] = Marshal(nameof(LuaMarshal.PushInt64)),
        [typeof(double)] = Marshal(nameof(LuaMarshal.PushDouble)),
        [typeof(float)] = Marshal(nameof(LuaMarshal.PushSingle)),
        [typeof(string)] = Marshal(nameof(LuaMarshal.PushString)),
        [typeof(Vector2)] = Marshal(nameof(LuaMarshal.PushVector2)),
        [typeof(Vector3)] = Marshal(nameof(LuaMarshal.PushVector3)),
        [typeof(Vector4)] = Marshal(nameof(LuaMarshal.PushVector4)),
        [typeof(Quaternion)] = Marshal(nameof(LuaMarshal.PushQuaternion)),
    };

    private static MethodInfo Marshal(string name) => typeof(LuaMarshal).GetMethod(name)!;

    /// <summary>The invoker of a method or constructor whose first Lua argument is at <paramref name="firstArg"/>.</summary>
    public static LuaInvoker ForMethod(MethodBase method, int firstArg) =>
        MethodCache.GetOrAdd((method, firstArg), static key => CompileMethod((MethodBase)key.Member, key.FirstArg));

    /// <summary>The invoker of a struct's parameterless construction, <c>new T()</c>.</summary>
    public static LuaInvoker ForDefaultStruct(Type type) =>
        MethodCache.GetOrAdd((type, 0), static key =>
        {
            ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
            Expression body = Expression.Block(PushExpression(L, Expression.New((Type)key.Member)), Expression.Constant(1));
            return Expression.Lambda<LuaInvoker>(body, L).Compile();
        });

    /// <summary>The invoker that pushes a field's or property's value (the instance at index 1 when it has one).</summary>
    public static LuaInvoker ForGetter(MemberInfo member) => GetterCache.GetOrAdd(member, CompileGetter);

    /// <summary>The invoker that sets a field or property from the value at index 2 (the instance at index 1 when it has one).</summary>
    public static LuaInvoker ForSetter(MemberInfo member) => SetterCache.GetOrAdd(member, CompileSetter);

    private static LuaInvoker CompileMethod(MethodBase method, int firstArg)
    {
        ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var args = new List<Expression>();
        var results = new List<ParameterExpression>();
        ParameterExpression? top = null;

        ParameterInfo[] parameters = method.GetParameters();
        if (Array.Exists(parameters, p => p.IsOptional))
        {
            top = Expression.Variable(typeof(int), "top");
            locals.Add(top);
            body.Add(Expression.Assign(top, Expression.Call(GetTop, L)));
        }

        int index = firstArg;
        foreach (ParameterInfo parameter in parameters)
        {
            Type type = parameter.ParameterType.IsByRef ? parameter.ParameterType.GetElementType()! : parameter.ParameterType;
            if (parameter.IsOut)
            {
                ParameterExpression output = Expression.Variable(type, parameter.Name);
                locals.Add(output);
                results.Add(output);
                args.Add(output);
                continue;
            }
            Expression read = ReadExpression(L, index, type);
            if (parameter.IsOptional && top != null)
            {
                object? fallback = parameter.HasDefaultValue ? parameter.DefaultValue : null;
                Expression fallbackValue = fallback == null && type.IsValueType
                    ? Expression.Default(type)
                    : Expression.Convert(Expression.Constant(fallback, typeof(object)), type);
                read = Expression.Condition(Expression.GreaterThan(Expression.Constant(index), top), fallbackValue, read);
            }
            if (parameter.ParameterType.IsByRef)
            {
                ParameterExpression byRef = Expression.Variable(type, parameter.Name);
                locals.Add(byRef);
                results.Add(byRef);
                body.Add(Expression.Assign(byRef, read));
                read = byRef;
            }
            args.Add(read);
            index++;
        }

        Expression call;
        Type returnType;
        if (method is ConstructorInfo constructor)
        {
            call = Expression.New(constructor, args);
            returnType = constructor.DeclaringType!;
        }
        else
        {
            var info = (MethodInfo)method;
            Expression? instance = info.IsStatic ? null : SelfExpression(L, info);
            call = Expression.Call(instance, info, args);
            returnType = info.ReturnType;
        }

        int count = 0;
        if (returnType == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(PushExpression(L, call));
            count++;
        }
        foreach (ParameterExpression result in results)
        {
            body.Add(PushExpression(L, result));
            count++;
        }
        body.Add(Expression.Constant(count));
        return Expression.Lambda<LuaInvoker>(Expression.Block(locals, body), L).Compile();
    }

    private static LuaInvoker CompileGetter(MemberInfo member)
    {
        if (member is FieldInfo { IsLiteral: true } constant)
        {
            // Constants (enum values among them) have no storage to read; push the value itself.
            object? constantValue = constant.GetRawConstantValue();
            return L =>
            {
                LuaMarshal.PushAny(L, constantValue);
                return 1;
            };
        }
        ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
        bool isStatic = IsStatic(member);
        Expression? instance = isStatic ? null : SelfExpression(L, member);
        Expression value = member is FieldInfo field
            ? Expression.Field(instance, field)
            : Expression.Property(instance, (PropertyInfo)member);
        Expression body = Expression.Block(PushExpression(L, value), Expression.Constant(1));
        return Expression.Lambda<LuaInvoker>(body, L).Compile();
    }

    private static LuaInvoker CompileSetter(MemberInfo member)
    {
        Type valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        bool isStatic = IsStatic(member);
        if (!isStatic && member.DeclaringType!.IsValueType)
        {
            // A struct handle holds a box: write into that box, since an unboxed copy would lose the write.
            return L =>
            {
                object box = LuaMarshal.ReadSelf(L, member.DeclaringType, member.Name);
                object? value = LuaMarshal.ReadAny(L, 2, valueType);
                if (member is FieldInfo field) field.SetValue(box, value);
                else ((PropertyInfo)member).SetValue(box, value);
                return 0;
            };
        }
        ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
        Expression? instance = isStatic ? null : SelfExpression(L, member);
        Expression target = member is FieldInfo fieldInfo
            ? Expression.Field(instance, fieldInfo)
            : Expression.Property(instance, (PropertyInfo)member);
        Expression body = Expression.Block(Expression.Assign(target, ReadExpression(L, 2, valueType)), Expression.Constant(0));
        return Expression.Lambda<LuaInvoker>(body, L).Compile();
    }

    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo field => field.IsStatic,
        PropertyInfo property => (property.GetMethod ?? property.SetMethod)!.IsStatic,
        _ => false,
    };

    private static Expression SelfExpression(Expression L, MemberInfo member) =>
        Expression.Convert(Expression.Call(ReadSelf, L, Expression.Constant(member.DeclaringType, typeof(Type)), Expression.Constant(member.Name)),
            member.DeclaringType!);

    private static Expression ReadExpression(Expression L, int index, Type type)
    {
        if (Readers.TryGetValue(type, out MethodInfo? reader)) return Expression.Call(reader, L, Expression.Constant(index));
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            // Small integer types go through Lua's 64-bit integer, checked so an out-of-range value is an error.
            return Expression.ConvertChecked(Expression.Call(Readers[typeof(long)], L, Expression.Constant(index)), type);
        }
        return Expression.Convert(
            Expression.Call(ReadAny, L, Expression.Constant(index), Expression.Constant(type, typeof(Type))), type);
    }

    private static Expression PushExpression(Expression L, Expression value)
    {
        if (Pushers.TryGetValue(value.Type, out MethodInfo? pusher)) return Expression.Call(pusher, L, value);
        return Expression.Call(PushAny, L, Expression.Convert(value, typeof(object)));
    }
}
