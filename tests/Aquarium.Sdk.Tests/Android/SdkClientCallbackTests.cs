using Aquarium.Tests.Support;
using Aquarium.Engine.Android;
using QxSdk.Api;

namespace Aquarium.Sdk.Tests.Android;

public sealed class SdkClientCallbackTests : IDisposable
{
    private const string UserJson = "{\"channelUserName\":\"nemo\",\"channelToken\":\"tok\",\"headimgurl\":\"http://h/i.png\",\"qxiToken\":\"qxi\"}";
    private const string NoticeJson = "{\"type\":1,\"status\":-2,\"title\":\"休息一下\",\"message\":\"time is up\",\"canClose\":true,\"url\":\"http://n\"}";

    private readonly AndroidSdk _sdk = new();
    private readonly List<(string Event, object? Sender, string Record)> _raised = new();

    public SdkClientCallbackTests()
    {
        SdkClient entry = _sdk.Entry;
        entry.OnLogin += (s, e) => Raised("OnLogin", s, e);
        entry.OnLogout += (s, e) => Raised("OnLogout", s, e);
        entry.OnSwitchAccount += (s, e) => Raised("OnSwitchAccount", s, e);
        entry.OnGetVarifiedInfo += (s, e) => Raised("OnGetVarifiedInfo", s, e);
        entry.onLimitNotify += (s, e) => Raised("onLimitNotify", s, e);
        entry.OnExitGame += (s, e) => Raised("OnExitGame", s, e);
        entry.OnRequestPermissionResult += (s, e) => Raised("OnRequestPermissionResult", s, e);
        entry.OnNotificationResult += (s, e) => Raised("OnNotificationResult", s, e);
        entry.OnShareResult += (s, e) => Raised("OnShareResult", s, e);
        entry.OnUpdateResult += (s, e) => Raised("OnUpdateResult", s, e);
        entry.OnGetLevel += (s, e) => { Raised("OnGetLevel", s, e); return "12"; };
        entry.OnGetCoin += (s, e) => { Raised("OnGetCoin", s, e); return "900"; };
    }

    public void Dispose() => _sdk.Dispose();

    private void Raised(string name, object? sender, EventArgs e) => _raised.Add((name, sender, Describe(e)));

    private static string Describe(EventArgs e) => e switch
    {
        AccountEventArgs a => $"States={a.States} ErrMsg={a.ErrMsg} UserInfo={Describe(a.UserInfo)}",
        LimitNotifyEventArgs l => l.NotifyInfo is { } n
            ? $"type={n.type} status={n.status} title={n.title} message={n.message} canClose={n.canClose} url={n.url}"
            : "NotifyInfo=null",
        VerifiedEventArgs v => $"Varified={v.Varified} Adult={v.Adult} Age={v.Age}",
        ExitEventArgs x => $"States={x.States} isShow={x.isShow}",
        PermissionEventArgs p => $"States={p.States} Granted={p.Granted}",
        ShareEventArgs s => $"States={s.States} Message={s.Message}",
        NotifyEventArgs n => $"Message={n.Message}",
        UpdateEventArgs u => $"States={u.States} Progress={u.Progress}",
        _ => e.GetType().Name,
    };

    private static string Describe(QxUserInfo? user) =>
        user == null ? "null" : $"{user.channelUserName}/{user.channelToken}/{user.headimgurl}/{user.qxiToken}";

    // Each callback name with its Java arguments, the event it must raise and the record it must carry,
    // and what the callback answers to Java (a Java string's text, or null).
    public static TheoryData<string, object?[], string, string, string?> Callbacks => new()
    {
        { "onLogin", new object?[] { 1, "ok", UserJson }, "OnLogin", "States=1 ErrMsg=ok UserInfo=nemo/tok/http://h/i.png/qxi", null },
        { "onSwitchAccount", new object?[] { 2, "switched", UserJson }, "OnSwitchAccount", "States=2 ErrMsg=switched UserInfo=nemo/tok/http://h/i.png/qxi", null },
        { "onLogout", new object?[] { 3 }, "OnLogout", "States=3 ErrMsg= UserInfo=null", null },
        { "onLimitNotify", new object?[] { NoticeJson }, "onLimitNotify", "type=1 status=-2 title=休息一下 message=time is up canClose=True url=http://n", null },
        { "onVerifiedResult", new object?[] { true, 1, 20 }, "OnGetVarifiedInfo", "Varified=True Adult=1 Age=20", null },
        { "onExit", new object?[] { 1, true }, "OnExitGame", "States=1 isShow=True", null },
        { "onRequestPermissionResult", new object?[] { 0, "android.permission.CAMERA" }, "OnRequestPermissionResult", "States=0 Granted=android.permission.CAMERA", null },
        { "onShareResult", new object?[] { -1, "cancelled" }, "OnShareResult", "States=-1 Message=cancelled", null },
        { "onNotificationResult", new object?[] { "opened" }, "OnNotificationResult", "Message=opened", null },
        { "onDownloadResult", new object?[] { 1, 55 }, "OnUpdateResult", "States=1 Progress=55", null },
        { "onGetLevel", Array.Empty<object?>(), "OnGetLevel", "EventArgs", "12" },
        { "onGetCoin", Array.Empty<object?>(), "OnGetCoin", "EventArgs", "900" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Invoke_AnyCallback_RaisesItsEventOnceAtEntryPointWithItsRecord(string callback, object?[] args, string expectedEvent, string expectedRecord, string? expectedAnswer)
    {
        object? answer = _sdk.Callback(callback, args);

        var raised = Assert.Single(_raised);
        Assert.Equal((expectedEvent, expectedRecord), (raised.Event, raised.Record));
        Assert.Same(_sdk.Entry, raised.Sender);
        Assert.Equal(expectedAnswer, answer is JavaObject text ? _sdk.Java.ReadString(text) : answer);
    }

    [Fact]
    public void Invoke_AtAndroidClient_SenderIsTheClient()
    {
        object? sender = null;
        _sdk.Client.OnLogout += (s, _) => sender = s;
        _sdk.Callback("onLogout", 0);
        Assert.Same(_sdk.Client, sender);
    }

    [Theory]
    [InlineData("onLogin", "")]
    [InlineData("onLogin", null)]
    [InlineData("onSwitchAccount", "")]
    public void Invoke_AccountWithoutUserText_RaisesWithAbsentUser(string callback, string? userText)
    {
        _sdk.Callback(callback, 1, "", userText);
        Assert.EndsWith("UserInfo=null", Assert.Single(_raised).Record);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Invoke_LimitNotifyWithoutText_RaisesWithAbsentNotice(string? noticeText)
    {
        _sdk.Callback("onLimitNotify", noticeText);
        Assert.Equal(("onLimitNotify", "NotifyInfo=null"), (Assert.Single(_raised).Event, Assert.Single(_raised).Record));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Invoke_GetLevelWithEmptyAnswer_AnswersNullToJava(string? level)
    {
        using var sdk = new AndroidSdk();
        sdk.Entry.OnGetLevel += (_, _) => level;
        Assert.Null(sdk.Callback("onGetLevel"));
        Assert.Null(sdk.Callback("onGetCoin"));
    }

    [Fact]
    public void Invoke_ValueRequestWithoutHandler_AnswersNullToJava()
    {
        using var sdk = new AndroidSdk();
        Assert.Null(sdk.Callback("onGetLevel"));
        Assert.Null(sdk.Callback("onGetCoin"));
    }

    [Fact]
    public void Invoke_GetLevel_WritesLogLineWithAnswer()
    {
        using var log = new ConsoleLogCapture();
        _sdk.Callback("onGetLevel");
        Assert.Equal(new[] { "onGetLevel  Android log = 12" }, log.Messages);
    }

    [Fact]
    public void Invoke_ArgumentOfWrongJavaType_IsCastError()
    {
        Assert.Throws<InvalidCastException>(() => _sdk.Callback("onLogout", "1"));
        Assert.Throws<InvalidCastException>(() => _sdk.Callback("onExit", 1, 1));
        Assert.Empty(_raised);
    }

    [Fact]
    public void Invoke_UserTextNotAnObject_IsFormatError()
    {
        Assert.Throws<FormatException>(() => _sdk.Callback("onLogin", 1, "", "[1,2]"));
        Assert.Throws<FormatException>(() => _sdk.Callback("onLogin", 1, "", "{broken"));
    }

    [Fact]
    public void Invoke_OtherName_GoesToDefaultHandling()
    {
        Assert.Throws<MissingMethodException>(() => _sdk.Callback("onSomethingNew", 1));
        Assert.Equal(true, _sdk.Callback("equals", _sdk.Client));
        Assert.Empty(_raised);
    }
}
