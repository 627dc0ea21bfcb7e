using System.Runtime.InteropServices;

namespace Aquarium.Engine.Android;

public sealed unsafe partial class JniJavaRuntime
{
    // Java's answer when a .NET proxy call fails; the message carries the .NET exception.
    private const string ProxyFailureClass = "java/lang/RuntimeException";

    private IntPtr ToJavaArray(Env env, object?[] args)
    {
        IntPtr array = env.NewObjectArray(args.Length, _objectClass);
        ThrowIfJavaFailed(env);
        for (int i = 0; i < args.Length; i++)
        {
            IntPtr element = ToJava(env, args[i]);
            env.SetObjectArrayElement(array, i, element);
            if (element != IntPtr.Zero)
                env.DeleteLocalRef(element);
        }
        return array;
    }

    // A new local reference to the Java form of a .NET value (zero for null).
    private IntPtr ToJava(Env env, object? value)
    {
        IntPtr local = value switch
        {
            null => IntPtr.Zero,
            string text => env.NewString(text),
            bool flag => CallBridge(env, "ofBoolean", Arg.Of(flag)),
            int number => CallBridge(env, "ofInt", Arg.Of(number)),
            long number => CallBridge(env, "ofLong", Arg.Of(number)),
            float number => CallBridge(env, "ofFloat", Arg.Of(number)),
            double number => CallBridge(env, "ofDouble", Arg.Of(number)),
            JavaObject target => env.NewLocalRef(RefOf(target)),
            JavaProxy proxy => env.NewLocalRef(ProxyObject(env, proxy)),
            Array array when PrimitiveArray.Of(array.GetType()) is PrimitiveArray kind => kind.ToJava(env, array),
            _ => throw new ArgumentException(
                $"A {value.GetType().Name} cannot be passed to Java; pass null, bool, int, long, float, double, string, an array of a " +
                $"primitive type (long[], int[], byte[], ...), a {nameof(JavaObject)} or a {nameof(JavaProxy)}.",
                nameof(value)),
        };
        ThrowIfJavaFailed(env);
        return local;
    }

    // Reads a Java value as the asked .NET type; typeof(object) reads it as its natural .NET value.
    private object? FromJava(Env env, IntPtr value, Type type)
    {
        if (type == typeof(void))
            return null;
        Arg arg = Arg.Of(value);
        int kind = env.CallStaticInt(_bridge, _bridgeMethods["kind"], (long*)&arg);
        if (kind == KindNull)
        {
            return type.IsValueType
                ? throw new InvalidCastException($"Java answered null where a {type.Name} was asked for.")
                : null;
        }
        if (type == typeof(object))
            return kind switch
            {
                KindString => env.ReadString(value),
                KindInteger => env.CallStaticInt(_bridge, _bridgeMethods["toInt"], (long*)&arg),
                KindBoolean => env.CallStaticBoolean(_bridge, _bridgeMethods["toBoolean"], (long*)&arg),
                KindLong => env.CallStaticLong(_bridge, _bridgeMethods["toLong"], (long*)&arg),
                KindFloat => env.CallStaticFloat(_bridge, _bridgeMethods["toFloat"], (long*)&arg),
                KindDouble => env.CallStaticDouble(_bridge, _bridgeMethods["toDouble"], (long*)&arg),
                >= KindFirstArray and < KindFirstArray + 8 => PrimitiveArray.ByKind[kind - KindFirstArray].FromJava(env, value),
                _ => (object?)KnownProxy(env, value) ?? Wrap(env, value),
            };
        if (type == typeof(JavaObject))
            return Wrap(env, value);
        int expected = type == typeof(string) ? KindString
            : type == typeof(int) ? KindInteger
            : type == typeof(bool) ? KindBoolean
            : type == typeof(long) ? KindLong
            : type == typeof(float) ? KindFloat
            : type == typeof(double) ? KindDouble
            : PrimitiveArray.Of(type) is PrimitiveArray array ? KindFirstArray + Array.IndexOf(PrimitiveArray.ByKind, array)
            : throw new ArgumentException($"Java values cannot be read as {type.Name}; ask for void, bool, int, long, float, double, string, " +
                $"an array of a primitive type or {nameof(JavaObject)}.", nameof(type));
        if (kind != expected)
            throw new InvalidCastException($"Java answered a {ClassName(env, value)} where a {type.Name} was asked for.");
        return FromJava(env, value, typeof(object));
    }

    private JavaObject Wrap(Env env, IntPtr value) => new(this, new GlobalRef(env.NewGlobalRef(value)), ClassName(env, value));

    private string ClassName(Env env, IntPtr value) => env.ReadString(CallBridge(env, "className", Arg.Of(value)));

    // The Java object for a proxy, made on its first trip to Java and kept for the life of the process,
    // since Java may call it at any time.
    private IntPtr ProxyObject(Env env, JavaProxy proxy)
    {
        if (_proxies.TryGetValue(proxy, out ProxyEntry? known))
            return known.JavaObject;
        GCHandle handle = GCHandle.Alloc(proxy);
        IntPtr local = CallBridge(env, "newProxy", Arg.Of(env.NewString(proxy.javaInterface)), Arg.Of((long)GCHandle.ToIntPtr(handle)));
        var entry = new ProxyEntry(env.NewGlobalRef(local), handle);
        if (!_proxies.TryAdd(proxy, entry))
        {
            // Another thread made one first; keep theirs.
            env.DeleteGlobalRef(entry.JavaObject);
            handle.Free();
            return _proxies[proxy].JavaObject;
        }
        return entry.JavaObject;
    }

    // Java hands a proxy back (equals, a listener list): give .NET the proxy itself.
    private JavaProxy? KnownProxy(Env env, IntPtr value)
    {
        foreach (var pair in _proxies)
        {
            if (env.IsSameObject(pair.Value.JavaObject, value))
                return pair.Key;
        }
        return null;
    }

    // The native half of JavaBridge.invoke: every proxy call from Java lands here. No .NET exception may
    // leave this method, so a failure is turned into a pending Java exception for the Java caller.
    [UnmanagedCallersOnly]
    private static IntPtr InvokeFromJava(IntPtr envPointer, IntPtr bridgeClass, long handle, IntPtr methodName, IntPtr args)
    {
        var env = new Env(envPointer);
        try
        {
            JniJavaRuntime runtime = _started!;
            var proxy = (JavaProxy)GCHandle.FromIntPtr((IntPtr)handle).Target!;
            int count = env.GetArrayLength(args);
            var values = new object?[count];
            for (int i = 0; i < count; i++)
                values[i] = runtime.FromJava(env, env.GetObjectArrayElement(args, i), typeof(object));
            object? answer = proxy.Invoke(env.ReadString(methodName), values);
            return runtime.ToJava(env, answer);
        }
        catch (Exception e)
        {
            if (env.ExceptionCheck())
                env.ExceptionClear();
            IntPtr failure = env.FindClass(ProxyFailureClass);
            env.ThrowNew(failure, $"{e.GetType().FullName}: {e.Message}");
            return IntPtr.Zero;
        }
    }

    /// <summary>How one primitive element type crosses as a Java array: JNI's New, Get-region and Set-region slots for it.</summary>
    /// <remarks>.NET and Java lay these elements out alike (bool and jboolean one byte, char and jchar two), so whole arrays copy as they are.</remarks>
    private sealed class PrimitiveArray(Type elementType, int newSlot, int getRegionSlot, int setRegionSlot)
    {
        /// <summary>In the order of the bridge's array kinds, from <see cref="KindFirstArray"/>: boolean[], byte[], char[], short[], int[], long[], float[], double[].</summary>
        public static readonly PrimitiveArray[] ByKind =
        [
            new(typeof(bool), 175, 199, 207),
            new(typeof(byte), 176, 200, 208),
            new(typeof(char), 177, 201, 209),
            new(typeof(short), 178, 202, 210),
            new(typeof(int), 179, 203, 211),
            new(typeof(long), 180, 204, 212),
            new(typeof(float), 181, 205, 213),
            new(typeof(double), 182, 206, 214),
        ];

        /// <summary>The crossing of a one-dimensional array type of a primitive element, or null.</summary>
        public static PrimitiveArray? Of(Type arrayType) =>
            arrayType.IsSZArray ? Array.Find(ByKind, kind => kind._elementType == arrayType.GetElementType()) : null;

        private readonly Type _elementType = elementType;

        public IntPtr ToJava(Env env, Array array)
        {
            IntPtr local = env.NewPrimitiveArray(newSlot, array.Length);
            if (local != IntPtr.Zero && array.Length > 0)
            {
                fixed (byte* data = &MemoryMarshal.GetArrayDataReference(array))
                    env.CopyArrayRegion(setRegionSlot, local, array.Length, data);
            }
            return local;
        }

        public Array FromJava(Env env, IntPtr javaArray)
        {
            int length = env.GetArrayLength(javaArray);
            Array array = Array.CreateInstance(_elementType, length);
            if (length > 0)
            {
                fixed (byte* data = &MemoryMarshal.GetArrayDataReference(array))
                    env.CopyArrayRegion(getRegionSlot, javaArray, length, data);
            }
            return array;
        }
    }
}
