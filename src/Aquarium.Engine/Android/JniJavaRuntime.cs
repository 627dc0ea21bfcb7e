using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Aquarium.Engine.Android;

/// <summary>A Java runtime on a real Java virtual machine in this process, reached through JNI.</summary>
/// <remarks>
/// <para>The JVM is started once per process with <see cref="Start"/> and never stopped (a JVM cannot be
/// started again). Its class path must hold the engine's Java half, com.velmorant.engine.JavaBridge
/// (source beside this file), which finds constructors, methods and fields by name and by the argument
/// values, so no JNI signatures are built here; and which turns proxy calls into calls of a native
/// method that lands in <see cref="JavaProxy.Invoke"/>.</para>
/// <para>Threads: any .NET thread may call; a thread new to Java is attached as a daemon. Proxies are
/// invoked on the Java thread that calls them. Every call runs inside its own frame of local
/// references; the references handed out as <see cref="JavaObject.reference"/> are global until
/// released. A proxy passed to Java stays reachable from Java for the life of the process.</para>
/// </remarks>
public sealed unsafe partial class JniJavaRuntime : IJavaRuntime
{
    /// <summary>The dotted name of the engine's Java half, which must be on the class path.</summary>
    public const string BRIDGE_CLASS_NAME = "com.velmorant.engine.JavaBridge";

    private const int JniVersion = 0x00010008;
    private const int JniDetached = -2;
    private const int GetEnvSlot = 6;
    private const int AttachCurrentThreadAsDaemonSlot = 7;

    // The value kinds the bridge's kind method answers.
    private const int KindNull = 0, KindString = 1, KindInteger = 2, KindBoolean = 3, KindLong = 4, KindFloat = 5, KindDouble = 6;

    // The first of the eight kinds of primitive arrays, in the order boolean, byte, char, short, int, long, float, double.
    private const int KindFirstArray = 8;

    private static JniJavaRuntime? _started;

    private readonly IntPtr _vm;
    private readonly IntPtr _bridge;
    private readonly IntPtr _objectClass;
    private readonly Dictionary<string, IntPtr> _bridgeMethods = new();
    private readonly ConcurrentDictionary<JavaProxy, ProxyEntry> _proxies = new(ReferenceEqualityComparer.Instance);

    private JniJavaRuntime(IntPtr vm, string classPath)
    {
        _vm = vm;
        this.classPath = classPath;
        Env env = CurrentEnv();
        _bridge = GlobalClass(env, BRIDGE_CLASS_NAME.Replace('.', '/'));
        _objectClass = GlobalClass(env, "java/lang/Object");
        foreach ((string name, string signature) in BridgeMethods)
        {
            IntPtr method = env.GetStaticMethodId(_bridge, name, signature);
            ThrowIfLookupFailed(env, $"{BRIDGE_CLASS_NAME}.{name}");
            _bridgeMethods[name] = method;
        }
        env.RegisterNative(_bridge, "invoke", "(JLjava/lang/String;[Ljava/lang/Object;)Ljava/lang/Object;",
            (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, long, IntPtr, IntPtr, IntPtr>)&InvokeFromJava);
    }

    /// <summary>The class path the JVM was started with.</summary>
    public string classPath { get; }

    /// <summary>Starts the process's JVM with <paramref name="classPath"/>, or returns the one already started with that path.</summary>
    /// <param name="classPath">Directories and jars, joined by the platform's path separator; must hold the engine's Java half.</param>
    /// <param name="jvmLibraryPath">The JVM's shared library; found from JAVA_HOME or the java on the PATH when null.</param>
    /// <exception cref="InvalidOperationException">No JVM is found, it fails to start, or it already runs with another class path.</exception>
    /// <remarks>Not thread-safe: start the JVM from one thread, before any other uses it.</remarks>
    public static JniJavaRuntime Start(string classPath, string? jvmLibraryPath = null)
    {
        ArgumentNullException.ThrowIfNull(classPath);
        if (_started != null)
        {
            return _started.classPath == classPath ? _started : throw new InvalidOperationException(
                $"The JVM already runs with the class path \"{_started.classPath}\"; a process has one JVM, so start it with every path it needs.");
        }
        string library = jvmLibraryPath ?? FindJvmLibrary() ?? throw new InvalidOperationException(
            "No JVM library was found; set JAVA_HOME or put java on the PATH.");
        var create = (delegate* unmanaged<IntPtr*, IntPtr*, InitArgs*, int>)NativeLibrary.GetExport(NativeLibrary.Load(library), "JNI_CreateJavaVM");

        // -Xrs leaves the host's own signals (interrupt, terminate, quit) to the host.
        string[] optionTexts = { "-Djava.class.path=" + classPath, "-Xrs" };
        var options = stackalloc VmOption[optionTexts.Length];
        var texts = new IntPtr[optionTexts.Length];
        try
        {
            for (int i = 0; i < optionTexts.Length; i++)
            {
                texts[i] = Marshal.StringToCoTaskMemUTF8(optionTexts[i]);
                options[i] = new VmOption { Text = (byte*)texts[i] };
            }
            var args = new InitArgs { Version = JniVersion, OptionCount = optionTexts.Length, Options = options, IgnoreUnrecognized = 0 };
            IntPtr vm, env;
            int status = create(&vm, &env, &args);
            if (status != 0)
                throw new InvalidOperationException($"The JVM at {library} failed to start (JNI status {status}).");
            _started = new JniJavaRuntime(vm, classPath);
            return _started;
        }
        finally
        {
            foreach (IntPtr text in texts)
                Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>The JVM's shared library under JAVA_HOME, else beside the java program on the PATH; null when there is none.</summary>
    public static string? FindJvmLibrary()
    {
        string? home = Environment.GetEnvironmentVariable("JAVA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            string? java = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Select(dir => Path.Combine(dir, OperatingSystem.IsWindows() ? "java.exe" : "java"))
                .FirstOrDefault(File.Exists);
            if (java == null)
                return null;
            string real = File.ResolveLinkTarget(java, returnFinalTarget: true)?.FullName ?? java;
            home = Path.GetDirectoryName(Path.GetDirectoryName(real));
        }
        if (home == null)
            return null;
        string[] candidates = { "lib/server/libjvm.so", "lib/server/libjvm.dylib", "bin/server/jvm.dll" };
        return candidates.Select(c => Path.Combine(home, c)).FirstOrDefault(File.Exists);
    }

    /// <inheritdoc />
    public object FindClass(string className) =>
        Run(env => new GlobalRef(env.NewGlobalRef(CallBridge(env, "findClass", Arg.Of(env.NewString(className))))));

    /// <inheritdoc />
    public object NewObject(string className, object?[] args) =>
        Run(env => new GlobalRef(env.NewGlobalRef(CallBridge(env, "newObject", Arg.Of(env.NewString(className)), Arg.Of(ToJavaArray(env, args))))));

    /// <inheritdoc />
    public object? CallStatic(string className, string methodName, Type returnType, object?[] args) =>
        Run(env => FromJava(env, CallBridge(env, "callStatic", Arg.Of(env.NewString(className)), Arg.Of(env.NewString(methodName)), Arg.Of(ToJavaArray(env, args))), returnType));

    /// <inheritdoc />
    public object? Call(JavaObject target, string methodName, Type returnType, object?[] args) =>
        Run(env => FromJava(env, CallBridge(env, "call", Arg.Of(RefOf(target)), Arg.Of(env.NewString(methodName)), Arg.Of(ToJavaArray(env, args))), returnType));

    /// <inheritdoc />
    public object? GetStatic(string className, string fieldName, Type fieldType) =>
        Run(env => FromJava(env, CallBridge(env, "getStatic", Arg.Of(env.NewString(className)), Arg.Of(env.NewString(fieldName))), fieldType));

    /// <inheritdoc />
    public void Release(object reference)
    {
        if (reference is not GlobalRef global)
            throw new ArgumentException($"{reference} was not made by this {nameof(JniJavaRuntime)}.", nameof(reference));
        CurrentEnv().DeleteGlobalRef(global.Handle);
    }

    // Runs one call inside its own frame of local references, so nothing local outlives it.
    private T Run<T>(Func<Env, T> call)
    {
        Env env = CurrentEnv();
        env.PushLocalFrame(16);
        try
        {
            return call(env);
        }
        finally
        {
            env.PopLocalFrame();
        }
    }

    private Env CurrentEnv()
    {
        IntPtr env;
        IntPtr* invoke = *(IntPtr**)_vm;
        int status = ((delegate* unmanaged<IntPtr, IntPtr*, int, int>)invoke[GetEnvSlot])(_vm, &env, JniVersion);
        if (status == JniDetached)
            status = ((delegate* unmanaged<IntPtr, IntPtr*, IntPtr, int>)invoke[AttachCurrentThreadAsDaemonSlot])(_vm, &env, IntPtr.Zero);
        if (status != 0)
            throw new InvalidOperationException($"This thread cannot reach the JVM (JNI status {status}).");
        return new Env(env);
    }

    private static IntPtr GlobalClass(Env env, string slashedName)
    {
        IntPtr local = env.FindClass(slashedName);
        ThrowIfLookupFailed(env, slashedName);
        IntPtr global = env.NewGlobalRef(local);
        env.DeleteLocalRef(local);
        return global;
    }

    private IntPtr CallBridge(Env env, string method, params Arg[] args)
    {
        fixed (Arg* values = args)
        {
            IntPtr result = env.CallStaticObject(_bridge, _bridgeMethods[method], (long*)values);
            ThrowIfJavaFailed(env);
            return result;
        }
    }

    // Turns a pending Java exception into a JavaException carrying the Java description.
    private void ThrowIfJavaFailed(Env env)
    {
        if (!env.ExceptionCheck())
            return;
        IntPtr error = env.ExceptionOccurred();
        env.ExceptionClear();
        Arg arg = Arg.Of(error);
        IntPtr text = env.CallStaticObject(_bridge, _bridgeMethods["describe"], (long*)&arg);
        bool described = !env.ExceptionCheck();
        env.ExceptionClear();
        throw new JavaException(described ? env.ReadString(text) : "a Java exception that cannot describe itself");
    }

    // Before the bridge is known nothing can describe an exception, so name what was looked up.
    private static void ThrowIfLookupFailed(Env env, string lookingFor)
    {
        if (!env.ExceptionCheck())
            return;
        env.ExceptionClear();
        throw new JavaException($"Java cannot find {lookingFor}; the class path must hold {BRIDGE_CLASS_NAME}.");
    }

    private IntPtr RefOf(JavaObject value) => value.runtime == this && value.reference is GlobalRef global
        ? global.Handle
        : throw new ArgumentException($"{value} belongs to another Java runtime.", nameof(value));

    private static readonly (string Name, string Signature)[] BridgeMethods =
    {
        ("findClass", "(Ljava/lang/String;)Ljava/lang/Class;"),
        ("newObject", "(Ljava/lang/String;[Ljava/lang/Object;)Ljava/lang/Object;"),
        ("callStatic", "(Ljava/lang/String;Ljava/lang/String;[Ljava/lang/Object;)Ljava/lang/Object;"),
        ("call", "(Ljava/lang/Object;Ljava/lang/String;[Ljava/lang/Object;)Ljava/lang/Object;"),
        ("getStatic", "(Ljava/lang/String;Ljava/lang/String;)Ljava/lang/Object;"),
        ("newProxy", "(Ljava/lang/String;J)Ljava/lang/Object;"),
        ("className", "(Ljava/lang/Object;)Ljava/lang/String;"),
        ("describe", "(Ljava/lang/Throwable;)Ljava/lang/String;"),
        ("kind", "(Ljava/lang/Object;)I"),
        ("toInt", "(Ljava/lang/Object;)I"),
        ("toBoolean", "(Ljava/lang/Object;)Z"),
        ("toLong", "(Ljava/lang/Object;)J"),
        ("toFloat", "(Ljava/lang/Object;)F"),
        ("toDouble", "(Ljava/lang/Object;)D"),
        ("ofInt", "(I)Ljava/lang/Object;"),
        ("ofBoolean", "(Z)Ljava/lang/Object;"),
        ("ofLong", "(J)Ljava/lang/Object;"),
        ("ofFloat", "(F)Ljava/lang/Object;"),
        ("ofDouble", "(D)Ljava/lang/Object;"),
    };

    /// <summary>A global reference this runtime handed out.</summary>
    private sealed class GlobalRef(IntPtr handle)
    {
        public IntPtr Handle { get; } = handle;

        public override string ToString() => $"0x{Handle:x}";
    }

    /// <summary>The Java object standing for a proxy, and the handle Java calls it back by.</summary>
    private sealed record ProxyEntry(IntPtr JavaObject, GCHandle Handle);

    /// <summary>A JNI jvalue: eight bytes holding one argument, read by Java at the width of its parameter.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 8)]
    private struct Arg
    {
        [FieldOffset(0)] private long _whole;

        public static Arg Of(IntPtr reference) => new() { _whole = reference };
        public static Arg Of(long value) => new() { _whole = value };
        public static Arg Of(int value) => new() { _whole = (uint)value };
        public static Arg Of(bool value) => new() { _whole = value ? 1 : 0 };
        public static Arg Of(float value) => new() { _whole = (uint)BitConverter.SingleToInt32Bits(value) };
        public static Arg Of(double value) => new() { _whole = BitConverter.DoubleToInt64Bits(value) };
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct VmOption
    {
        public byte* Text;
        public IntPtr ExtraInfo;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct InitArgs
    {
        public int Version;
        public int OptionCount;
        public VmOption* Options;
        public byte IgnoreUnrecognized;
    }
}
