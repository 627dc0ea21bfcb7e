using Aquarium.Engine.Android;

namespace Aquarium.Engine.Tests.Android;

public sealed class JavaObjectTests : IDisposable
{
    private readonly RecordingJavaRuntime _java = new();

    public JavaObjectTests() => JavaRuntime.current = _java;

    public void Dispose() => JavaRuntime.current = null;

    [Fact]
    public void Constructor_WithArguments_CreatesObjectOfThatClassWithArgumentsInOrder()
    {
        var inner = _java.MakeObject("com.example.Inner");
        var made = new JavaObject("com.example.Thing", "text", 7, true, inner, null);

        var call = Assert.Single(_java.calls);
        Assert.Equal((JavaCallKind.NewObject, "com.example.Thing"), (call.kind, call.className));
        Assert.Equal(new object?[] { "text", 7, true, inner, null }, call.args);
        Assert.Equal("com.example.Thing", made.className);
    }

    [Fact]
    public void Constructor_WithoutRuntime_ThrowsNamingTheSetting()
    {
        JavaRuntime.current = null;
        var error = Assert.Throws<InvalidOperationException>(() => new JavaObject("com.example.Thing"));
        Assert.Contains("JavaRuntime.current", error.Message);
    }

    [Fact]
    public void CallStatic_TypedResults_ComeBackAsAsked()
    {
        _java.SetAnswer("com.example.Tools", "isReady", true);
        _java.SetAnswer("com.example.Tools", "name", "tools");
        _java.SetAnswer("com.example.Tools", "twice", args => (int)args[0]! * 2);
        using var tools = new JavaClass("com.example.Tools");

        Assert.True(tools.CallStatic<bool>("isReady"));
        Assert.Equal("tools", tools.CallStatic<string>("name"));
        Assert.Equal(42, tools.CallStatic<int>("twice", 21));
        var twice = _java.calls[^1];
        Assert.Equal((JavaCallKind.CallStatic, "com.example.Tools", "twice", typeof(int)), (twice.kind, twice.className, twice.memberName, twice.resultType));
    }

    [Fact]
    public void CallStatic_NoAnswerSet_ReturnsJavaDefaults()
    {
        using var tools = new JavaClass("com.example.Tools");
        Assert.False(tools.CallStatic<bool>("isReady"));
        Assert.Equal(0, tools.CallStatic<int>("count"));
        Assert.Null(tools.CallStatic<string>("name"));
        Assert.Null(tools.CallStatic<JavaObject>("make"));
    }

    [Fact]
    public void CallStatic_OnObject_GoesToItsClass()
    {
        var thing = new JavaObject("com.example.Thing");
        thing.CallStatic("reset", false);
        var call = _java.calls[^1];
        Assert.Equal((JavaCallKind.CallStatic, "com.example.Thing", "reset"), (call.kind, call.className, call.memberName));
        Assert.Equal(new object?[] { false }, call.args);
    }

    [Fact]
    public void Call_OnObject_TargetsThatObject()
    {
        _java.SetAnswer("android.content.Intent", "getStringExtra", args => $"value of {args[0]}");
        var intent = new JavaObject("android.content.Intent");

        Assert.Equal("value of key", intent.Call<string>("getStringExtra", "key"));
        var call = _java.calls[^1];
        Assert.Equal((JavaCallKind.Call, "getStringExtra"), (call.kind, call.memberName));
        Assert.Same(intent, call.target);
    }

    [Fact]
    public void Call_JavaThrows_ExceptionPassesOut()
    {
        _java.SetAnswer("com.example.Thing", "explode", _ => throw new InvalidOperationException("java.lang.IllegalStateException"));
        var thing = new JavaObject("com.example.Thing");
        Assert.Throws<InvalidOperationException>(() => thing.Call("explode"));
    }

    [Fact]
    public void Call_ResultOfWrongType_IsCastError()
    {
        _java.SetAnswer("com.example.Thing", "count", "not a number");
        var thing = new JavaObject("com.example.Thing");
        Assert.Throws<InvalidCastException>(() => thing.Call<int>("count"));
    }

    [Fact]
    public void Dispose_Twice_ReleasesOnce()
    {
        var thing = new JavaObject("com.example.Thing");
        thing.Dispose();
        thing.Dispose();
        Assert.Equal(1, _java.releasedCount);
    }
}
