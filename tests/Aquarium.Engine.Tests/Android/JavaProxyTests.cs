using Aquarium.Engine.Android;

namespace Aquarium.Engine.Tests.Android;

public sealed class JavaProxyTests : IDisposable
{
    private const string ListenerInterface = "com.example.Listener";
    private readonly RecordingJavaRuntime _java = new();

    public JavaProxyTests() => JavaRuntime.current = _java;

    public void Dispose() => JavaRuntime.current = null;

    private sealed class Listener() : JavaProxy(ListenerInterface)
    {
        public List<string> Heard { get; } = new();

        public override object? Invoke(string methodName, object?[] args)
        {
            if (methodName != "onHeard")
                return base.Invoke(methodName, args);
            Heard.Add((string)args[0]!);
            return args.Length;
        }
    }

    [Fact]
    public void PlayCallback_ProxyPassedToJava_ReachesInvokeAndReturnsItsAnswer()
    {
        var listener = new Listener();
        _ = new JavaObject("com.example.Source", listener);

        Assert.Equal(1, _java.PlayCallback(ListenerInterface, "onHeard", "hello"));
        Assert.Equal(new[] { "hello" }, listener.Heard);
    }

    [Fact]
    public void PlayCallback_NoProxyOfThatInterface_Throws()
    {
        Assert.Throws<InvalidOperationException>(() => _java.PlayCallback(ListenerInterface, "onHeard", "hello"));
    }

    [Fact]
    public void Invoke_ObjectMethods_AnsweredByBase()
    {
        var listener = new Listener();
        Assert.Equal(true, listener.Invoke("equals", new object?[] { listener }));
        Assert.Equal(false, listener.Invoke("equals", new object?[] { new Listener() }));
        Assert.IsType<int>(listener.Invoke("hashCode", Array.Empty<object?>()));
        Assert.Contains(ListenerInterface, (string)listener.Invoke("toString", Array.Empty<object?>())!);
    }

    [Fact]
    public void Invoke_UnknownMethod_ThrowsNamingIt()
    {
        var error = Assert.Throws<MissingMethodException>(() => new Listener().Invoke("onOther", Array.Empty<object?>()));
        Assert.Contains("com.example.Listener.onOther", error.Message);
    }
}
