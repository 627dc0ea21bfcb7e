using Aquarium.Tests.Support;
using Aquarium.Engine.Android;

namespace Aquarium.Engine.Tests.Android;

public sealed class JniJavaRuntimeTests : IDisposable
{
    private const string Probe = "com.velmorant.enginetests.Probe";

    public JniJavaRuntimeTests()
    {
        if (JavaTestRuntime.Missing == null)
            JavaRuntime.current = JavaTestRuntime.Runtime;
    }

    public void Dispose() => JavaRuntime.current = null;

    private sealed class Listener(string answer) : JavaProxy(Probe + "$Listener")
    {
        public List<(string Text, int Count, bool Loud, int Thread)> Heard { get; } = new();

        public override object? Invoke(string methodName, object?[] args)
        {
            if (methodName != "onHeard")
                return base.Invoke(methodName, args);
            if ((string)args[0]! == "explode")
                throw new InvalidOperationException("listener broke");
            Heard.Add(((string)args[0]!, (int)args[1]!, (bool)args[2]!, Environment.CurrentManagedThreadId));
            return answer;
        }
    }

    [JavaFact]
    public void Start_SameClassPathAgain_ReturnsTheRunningJvm()
    {
        Assert.Same(JavaTestRuntime.Runtime, JniJavaRuntime.Start(JavaTestRuntime.Runtime.classPath));
        Assert.Throws<InvalidOperationException>(() => JniJavaRuntime.Start("/elsewhere"));
    }

    [JavaFact]
    public void NewObject_ThenCall_ReachesTheJavaObject()
    {
        using var probe = new JavaObject(Probe, "tank");
        Assert.Equal(Probe, probe.className);
        Assert.Equal("tank", probe.Call<string>("label"));
    }

    [JavaFact]
    public void CallStatic_TypedArgumentsAndResults_RoundTrip()
    {
        using var probe = new JavaClass(Probe);
        Assert.Equal(42, probe.CallStatic<int>("twice", 21));
        Assert.False(probe.CallStatic<bool>("negate", true));
        Assert.Equal(5_000_000_000L, probe.CallStatic<long>("plus", 4_000_000_000L, 1_000_000_000L));
        Assert.Equal(1f, probe.CallStatic<float>("third", 3f));
        Assert.Equal(0.25, probe.CallStatic<double>("half", 0.5));
        Assert.Null(probe.CallStatic<string>("nothing"));
        Assert.Equal("probe", probe.GetStatic<string>("NAME"));
    }

    [JavaFact]
    public void FromStrings_PassedToJava_IsAStringArray()
    {
        using var probe = new JavaClass(Probe);
        using JavaObject array = JavaArray.FromStrings(new[] { "a", "", "小丑鱼" });
        Assert.Equal("[Ljava.lang.String;", array.className);
        Assert.Equal("a,,小丑鱼", probe.CallStatic<string>("join", array));
    }

    [JavaFact]
    public void PrimitiveArrays_PassedToJava_ArriveAsJavaArraysOfTheirType()
    {
        using var probe = new JavaClass(Probe);

        string described = probe.CallStatic<string>("describe", new[] { true, false }, new byte[] { 1, 255 }, "hé".ToCharArray(),
            new short[] { -2 }, new[] { 7, 8 }, new[] { 5_000_000_000L }, new[] { 0.5f }, Array.Empty<double>())!;

        Assert.Equal("[true, false][1, -1][h, é][-2][7, 8][5000000000][0.5][]", described);
    }

    [JavaFact]
    public void PrimitiveArrays_AnsweredByJava_ComeBackAsDotNetArrays()
    {
        using var probe = new JavaClass(Probe);

        Assert.Equal([2L, 4L, 6L], probe.CallStatic<long[]>("doubled", new[] { 1L, 2L, 3L }));
        Assert.Equal([1.5, -0.0], (double[])probe.CallStatic<object>("echo", new[] { 1.5, -0.0 })!);
        Assert.Throws<InvalidCastException>(() => probe.CallStatic<int[]>("doubled", new[] { 1L }));
    }

    [JavaFact]
    public void CallStatic_JavaThrows_PassesOutAsJavaException()
    {
        using var probe = new JavaClass(Probe);
        var error = Assert.Throws<JavaException>(() => probe.CallStatic("fail", "tank cracked"));
        Assert.Equal("java.lang.IllegalStateException: tank cracked", error.Message);
        Assert.Throws<JavaException>(() => probe.CallStatic("noSuchMethod"));
        Assert.Equal(4, probe.CallStatic<int>("twice", 2)); // the runtime still works after a failure
    }

    [JavaFact]
    public void CallStatic_ResultOfOtherType_IsCastError()
    {
        using var probe = new JavaClass(Probe);
        Assert.Throws<InvalidCastException>(() => probe.CallStatic<string>("twice", 1));
        Assert.Throws<InvalidCastException>(() => probe.CallStatic<int>("nothing"));
    }

    [JavaFact]
    public void Proxy_CalledByJava_ReachesInvokeAndAnswers()
    {
        var listener = new Listener("heard you");
        using var probe = new JavaClass(Probe);

        Assert.Equal("heard you", probe.CallStatic<string>("tell", listener, "hello"));
        Assert.Equal(("hello", 5, true), (listener.Heard[0].Text, listener.Heard[0].Count, listener.Heard[0].Loud));
        Assert.True(probe.CallStatic<bool>("same", listener, listener));
    }

    [JavaFact]
    public void Proxy_InvokeThrows_JavaCallerSeesTheFailure()
    {
        using var probe = new JavaClass(Probe);
        var error = Assert.Throws<JavaException>(() => probe.CallStatic<string>("tell", new Listener("x"), "explode"));
        Assert.Contains("listener broke", error.Message);
    }

    [JavaFact]
    public void Proxy_CalledFromJavaThread_RunsOnThatThread()
    {
        var listener = new Listener("later");
        using var probe = new JavaClass(Probe);

        Assert.Equal("later", probe.CallStatic<string>("tellFromAnotherThread", listener, "ping"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(listener.Heard).Thread);
    }

    [JavaFact]
    public void NullReference_AfterJvmStarted_IsStillCaughtByDotNet()
    {
        // The JVM takes over the fault signals; faults outside Java must still reach .NET.
        Assert.NotNull(JavaTestRuntime.Runtime);
        string? nothing = Environment.GetEnvironmentVariable("AQUARIUM_SURELY_UNSET_" + Guid.NewGuid().ToString("N"));
        Assert.Throws<NullReferenceException>(() => nothing!.Length);
    }
}
