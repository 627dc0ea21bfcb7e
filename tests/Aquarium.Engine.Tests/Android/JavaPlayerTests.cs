using Aquarium.Engine.Android;

namespace Aquarium.Engine.Tests.Android;

public sealed class JavaPlayerTests : IDisposable
{
    private readonly RecordingJavaRuntime _java = new();

    public JavaPlayerTests() => JavaRuntime.current = _java;

    public void Dispose() => JavaRuntime.current = null;

    [Fact]
    public void CurrentActivity_ReadsStaticFieldOfPlayerClass()
    {
        var activity = _java.MakeObject("android.app.Activity");
        _java.SetAnswer(JavaPlayer.JAVA_CLASS_NAME, "currentActivity", activity);

        Assert.Same(activity, JavaPlayer.currentActivity);
        var read = _java.calls.Single(c => c.kind == JavaCallKind.GetStatic);
        Assert.Equal((JavaPlayer.JAVA_CLASS_NAME, "currentActivity"), (read.className, read.memberName));
    }
}
