using Aquarium.Engine.Android;
using QxSdk.Api;
using QxSdk.Common;

namespace Aquarium.Sdk.Tests.Api;

public sealed class SdkClientTests : IDisposable
{
    public void Dispose()
    {
        JavaRuntime.current = null;
        LogService.StopCrashReport();
    }

    [Fact]
    public void BuildSdkClient_NoJava_ReturnsDummyClient()
    {
        JavaRuntime.current = null;
        Assert.IsType<DummyClient>(SdkClientFactory.BuildSdkClient());
    }

    [Fact]
    public void BuildSdkClient_WithJava_ReturnsAndroidClient()
    {
        JavaRuntime.current = new RecordingJavaRuntime();
        Assert.IsType<QxSdk.Android.SdkClient>(SdkClientFactory.BuildSdkClient());
    }

    [Fact]
    public void Instance_OnDesktop_IsOneEntryPointOverDummyClient()
    {
        JavaRuntime.current = null;
        Assert.IsType<DummyClient>(SdkClient.Instance.client);
        Assert.Same(SdkClient.Instance, SdkClient.Instance);
    }

    [Fact]
    public void Instance_LocalAnswer_ReachesItsSubscribersWithItAsSender()
    {
        JavaRuntime.current = null;
        var senders = new List<object?>();
        EventHandler<AccountEventArgs> onLogin = (sender, e) => senders.Add(sender);
        SdkClient.Instance.OnLogin += onLogin;
        try
        {
            SdkClient.Instance.Login("wechat");
        }
        finally
        {
            SdkClient.Instance.OnLogin -= onLogin;
        }
        Assert.Same(SdkClient.Instance, Assert.Single(senders));
    }
}
