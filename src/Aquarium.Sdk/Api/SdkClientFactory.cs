using Aquarium.Engine.Android;
using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>Picks the SDK client for the platform the game runs on.</summary>
public static class SdkClientFactory
{
    /// <summary>The Android client when the process has Java (the device); the local <see cref="DummyClient"/> otherwise (the desktop).</summary>
    public static ISdkClient BuildSdkClient() =>
        JavaRuntime.isAvailable ? new QxSdk.Android.SdkClient() : new DummyClient();
}
