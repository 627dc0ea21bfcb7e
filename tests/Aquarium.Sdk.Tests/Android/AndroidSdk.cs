using Aquarium.Engine.Android;
using QxSdk.Api;

namespace Aquarium.Sdk.Tests.Android;

/// <summary>The Android client over a recording Java runtime, wrapped in the game's entry point; calls recorded while making it are cleared.</summary>
public sealed class AndroidSdk : IDisposable
{
    public AndroidSdk()
    {
        JavaRuntime.current = Java;
        Activity = Java.MakeObject("android.app.Activity");
        Java.SetAnswer(JavaPlayer.JAVA_CLASS_NAME, JavaPlayer.CURRENT_ACTIVITY_FIELD, Activity);
        Client = new QxSdk.Android.SdkClient();
        Entry = new SdkClient(Client);
        Java.ClearCalls();
    }

    public RecordingJavaRuntime Java { get; } = new();

    public JavaObject Activity { get; }

    public QxSdk.Android.SdkClient Client { get; }

    /// <summary>The game's entry point over <see cref="Client"/>, forwarding the log to it.</summary>
    public SdkClient Entry { get; }

    /// <summary>The static calls that reached the SDK's Java class, oldest first.</summary>
    public JavaCall[] SdkCalls => Java.calls
        .Where(c => c.kind == JavaCallKind.CallStatic && c.className == QxSdk.Android.SdkClient.JAVA_CLASS_NAME)
        .ToArray();

    /// <summary>Plays a callback of the SDK's Java callback interface back into the client.</summary>
    public object? Callback(string name, params object?[] args) =>
        Java.PlayCallback(QxSdk.Android.SdkClient.JAVA_CALLBACK_INTERFACE, name, args);

    /// <summary>The arguments of a call as plain values, with Java string arrays read back into string arrays.</summary>
    public object?[] Plain(JavaCall call) =>
        call.args.Select(a => a is JavaObject array && array.className == "[Ljava.lang.String;" ? Java.ReadStringArray(array) : a).ToArray();

    public void Dispose()
    {
        LogService.StopCrashReport();
        JavaRuntime.current = null;
    }
}
