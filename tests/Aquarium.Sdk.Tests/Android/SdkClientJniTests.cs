using Aquarium.Tests.Support;
using Aquarium.Engine.Android;
using QxSdk.Api;

namespace Aquarium.Sdk.Tests.Android;

/// <summary>The Android client against stand-ins of the SDK's Java classes on a real JVM.</summary>
public sealed class SdkClientJniTests : IDisposable
{
    private readonly QxSdk.Android.SdkClient? _client;
    private readonly SdkClient? _entry;
    private readonly JavaClass? _javaSdk;

    public SdkClientJniTests()
    {
        if (JavaTestRuntime.Missing != null)
            return;
        JavaRuntime.current = JavaTestRuntime.Runtime;
        _client = new QxSdk.Android.SdkClient();
        _entry = new SdkClient(_client);
        _javaSdk = new JavaClass(QxSdk.Android.SdkClient.JAVA_CLASS_NAME);
        _javaSdk.CallStatic<string>("takeCalls");
    }

    public void Dispose()
    {
        _javaSdk?.Dispose();
        LogService.StopCrashReport();
        JavaRuntime.current = null;
    }

    private SdkClient Entry => _entry!;

    private string TakeCalls() => _javaSdk!.CallStatic<string>("takeCalls");

    [JavaFact]
    public void Constructor_GivesJavaThePlayersActivity()
    {
        Assert.True(_javaSdk!.CallStatic<bool>("madeForPlayersActivity"));
    }

    [JavaFact]
    public void Operations_ReachJavaMethodsWithTheirJavaTypes()
    {
        Entry.SetGameUserIdForGSP("u1", "Nemo");
        Entry.DC("feed", new Dictionary<string, string> { ["fish"] = "小丑鱼" });
        Entry.DC("feed", null);
        Entry.SaveCrashInfo("boom", "at A", "LUA");
        Entry.SaveLogInfo("odd", "at B", "LUA");
        Entry.SwitchAccount("qq");
        Entry.SubmitRoleData(new QxSubmitUserInfo { userID = "u1" });
        Entry.ReportAntiAddict();
        Entry.ShareTo(new QxShareInfo { shareTitle = "t" });
        Entry.RequestPermissions(new[] { Qxpermissions.CAMERA, Qxpermissions.RECORD_AUDIO });
        Assert.True(Entry.HasPermissions(new[] { Qxpermissions.CAMERA }));
        Assert.False(Entry.HasPermissions(Array.Empty<string>()));
        Entry.OpenSettingAuthorization();
        Assert.Equal("JavaDc", Entry.GetDcPlatform());
        Assert.Equal("{}", Entry.GetDcCommonInfo());
        Entry.GDPRSetting();
        Entry.SetPushTopics(new[] { "news" });
        Entry.ShowCommunity(new QxCommunityInfo { gold = "1" });
        Entry.OpenStoreReview();

        Assert.Equal(string.Join("\n",
            "setGameUserIdForGSP[u1, Nemo]",
            "dc[feed, {\"fish\":\"\\u5c0f\\u4e11\\u9c7c\"}]",
            "dc[feed, ]",
            "saveCrashInfo[boom, at A, LUA]",
            "saveLogInfo[odd, at B, LUA]",
            "switchAccount[qq]",
            "submitRoleData[{\"userID\":\"u1\",\"userName\":null,\"level\":null,\"gameZoneId\":null,\"gameZoneName\":null,\"type\":null,\"roleCTime\":null}]",
            "reportAntiAddictExecute[]",
            "share[{\"shareType\":null,\"imgPath\":null,\"shareContent\":null,\"shareTitle\":\"t\",\"targetUrl\":null}]",
            "requestPermissions[[android.permission.CAMERA, android.permission.RECORD_AUDIO]]",
            "hasPermissions[[android.permission.CAMERA]]",
            "hasPermissions[[]]",
            "openAppPermissionSetting[]",
            "getDcPlatform[]",
            "getDcCommonInfo[]",
            "gdprSetting[]",
            "setPushTopics[[news]]",
            "showCommunity[{\"gold\":\"1\",\"silver\":null,\"roleavatar\":null,\"roleid\":null,\"rolesid\":null,\"vip\":null,\"ext\":null,\"uver\":null,"
                + "\"poor_network_tips\":null,\"sure_tips\":null,\"load_failed_tips\":null,\"useCommunity\":true,\"useCustomerService\":true,\"useRaiders\":true}]",
            "openStoreReview[]") + "\n", TakeCalls());
    }

    [JavaFact]
    public void Operations_JavaAnswersThroughCallback_RaiseEventsAtEntryPoint()
    {
        var raised = new List<string>();
        Entry.OnLogin += (s, e) => raised.Add($"OnLogin {e.States} {e.UserInfo?.channelUserName} {ReferenceEquals(s, Entry)}");
        Entry.OnLogout += (_, e) => raised.Add($"OnLogout {e.States}");
        Entry.OnGetVarifiedInfo += (_, e) => raised.Add($"OnGetVarifiedInfo {e.Varified} {e.Adult} {e.Age}");
        Entry.OnExitGame += (_, e) => raised.Add($"OnExitGame {e.States} {e.isShow}");
        Entry.OnUpdateResult += (_, e) => raised.Add($"OnUpdateResult {e.States} {e.Progress}");

        Entry.Login("wechat");
        Entry.Logout();
        Entry.GetVerifiedInfo();
        Entry.ExitGame();
        Entry.GameUpdate(true, "https://example.com/app.apk");

        Assert.Equal(new[]
        {
            "OnLogin 1 javaUser True", "OnLogout 1", "OnGetVarifiedInfo True 1 20", "OnExitGame 1 True", "OnUpdateResult 1 100",
        }, raised);
        Assert.Equal("login[wechat]\nlogout[]\ngetVerifiedInfo[]\nexit[]\ngameUpdate[true, https://example.com/app.apk]\n", TakeCalls());
    }

    [JavaFact]
    public void ValueRequest_AnsweredAsJavaStringOrNull()
    {
        string? level = "12";
        Entry.OnGetLevel += (_, _) => level;

        Assert.Equal("12", _javaSdk!.CallStatic<string>("askLevel"));
        level = "";
        Assert.Equal("<null>", _javaSdk.CallStatic<string>("askLevel"));
    }

    [JavaFact]
    public void LimitNotice_EmptyText_RaisesWithAbsentNotice()
    {
        var notices = new List<QxLimitNotifyInfo?>();
        Entry.onLimitNotify += (_, e) => notices.Add(e.NotifyInfo);

        _javaSdk!.CallStatic("sendNotice", "{\"type\":2,\"canClose\":false,\"title\":\"休息\"}");
        _javaSdk.CallStatic("sendNotice", "");

        Assert.Equal(2, notices.Count);
        Assert.Equal((2, false, "休息"), (notices[0]!.type, notices[0]!.canClose, notices[0]!.title));
        Assert.Null(notices[1]);
    }
}
