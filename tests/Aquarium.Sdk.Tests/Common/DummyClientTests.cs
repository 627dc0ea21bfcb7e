using Aquarium.Tests.Support;
using Aquarium.Engine;
using QxSdk.Api;
using QxSdk.Common;

namespace Aquarium.Sdk.Tests.Common;

public sealed class DummyClientTests : IDisposable
{
    private readonly DummyClient _client = new();
    private readonly List<string> _raised = new();

    public DummyClientTests()
    {
        Debuger.Enable = true;
        _client.OnLogin += (_, e) => _raised.Add($"OnLogin States={e.States} UserInfo={Describe(e.UserInfo)}");
        _client.OnLogout += (_, e) => _raised.Add($"OnLogout States={e.States} UserInfo={Describe(e.UserInfo)}");
        _client.OnSwitchAccount += (_, e) => _raised.Add($"OnSwitchAccount States={e.States} UserInfo={Describe(e.UserInfo)}");
        _client.OnGetVarifiedInfo += (_, e) => _raised.Add($"OnGetVarifiedInfo Varified={e.Varified} Adult={e.Adult} Age={e.Age}");
        _client.OnExitGame += (_, e) => _raised.Add($"OnExitGame States={e.States}");
        _client.OnRequestPermissionResult += (_, e) => _raised.Add($"OnRequestPermissionResult States={e.States}");
        _client.OnShareResult += (_, e) => _raised.Add($"OnShareResult States={e.States}");
        _client.OnUpdateResult += (_, e) => _raised.Add($"OnUpdateResult States={e.States} Progress={e.Progress}");
    }

    public void Dispose() => Debuger.Enable = false;

    private static string Describe(QxUserInfo? user) =>
        user == null ? "null" : $"{user.channelUserName ?? "null"}/{user.channelToken}/{user.headimgurl}/{user.qxiToken}";

    private const string Placeholder = "DummyChannelToken/DummyHeadImgUrl/DummyQxiToken";

    private sealed record Row(Func<ISdkClient, object?> Call, string[] Lines, string[] Raised, object? Answer = null);

    // Each operation with the lines it writes, the events it raises and what it returns.
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["DC"] = new(c => { c.DC("feed", new Dictionary<string, string> { ["n"] = "3" }); return null; },
            new[] { "打点功能因为schema校验等原因 目前暂时只支持log输出，以下为游戏的打点信息 ", "Dummy DC   ac_type = feed", "Dummy DC   extra = {\"n\":\"3\"}" }, new string[0]),
        ["SaveCrashInfo"] = new(c => { c.SaveCrashInfo("boom", "at A", "LUA"); return null; },
            new[] { "Dummy saveCrashInfo msg = boom", "Dummy saveCrashInfo stacktrace = at A", "Dummy saveCrashInfo type = LUA" }, new string[0]),
        ["SaveLogInfo"] = new(c => { c.SaveLogInfo("odd", "at B", "LUA"); return null; },
            new[] { "Dummy saveLogInfo msg = odd", "Dummy saveLogInfo stacktrace = at B", "Dummy saveLogInfo type = LUA" }, new string[0]),
        ["SetGameUserIdForGSP"] = new(c => { c.SetGameUserIdForGSP("u1", "Nemo"); return null; },
            new[] { "Dummy SetGameUserIdForGSP  userId ：u1    userName : Nemo" }, new string[0]),
        ["Login"] = new(c => { c.Login("wechat"); return null; },
            new[] { "Dummy login  channelName = wechat" }, new[] { "OnLogin States=1 UserInfo=DummyUser/" + Placeholder }),
        ["Logout"] = new(c => { c.Logout(); return null; },
            new[] { "Dummy login  Dummy logout " }, new[] { "OnLogout States=1 UserInfo=null" }),
        ["SwitchAccount"] = new(c => { c.SwitchAccount("qq"); return null; },
            new[] { "Dummy SwitchAccount  channelName ：qq", "Dummy login  channelName = qq" }, new[] { "OnSwitchAccount States=1 UserInfo=null/" + Placeholder }),
        ["GetVerifiedInfo"] = new(c => { c.GetVerifiedInfo(); return null; },
            new[] { "Dummy getVerifiedInfo " }, new[] { "OnGetVarifiedInfo Varified=True Adult=1 Age=20" }),
        ["SubmitRoleData"] = new(c => { c.SubmitRoleData(new QxSubmitUserInfo { userID = "u1", level = "5" }); return null; },
            new[] { "Dummy submitRoleData  userInfo ：{\"userID\":\"u1\",\"userName\":null,\"level\":\"5\",\"gameZoneId\":null,\"gameZoneName\":null,\"type\":null,\"roleCTime\":null}" }, new string[0]),
        ["ExitGame"] = new(c => { c.ExitGame(); return null; }, new[] { "Dummy exitGame  " }, new[] { "OnExitGame States=1" }),
        ["RequestPermissions"] = new(c => { c.RequestPermissions(new[] { Qxpermissions.CAMERA, Qxpermissions.BODY_SENSORS }); return null; },
            new[] { "Dummy requestPermissions  permissions ： 2" }, new[] { "OnRequestPermissionResult States=1" }),
        ["HasPermissions"] = new(c => c.HasPermissions(new[] { Qxpermissions.CAMERA }),
            new[] { "Dummy hasRequestPermissions   permissions = 1" }, new string[0], false),
        ["GetDcPlatform"] = new(c => c.GetDcPlatform(), new[] { "Dummy GetDcPlatform   " }, new string[0], "Dummy"),
        ["GetDcCommonInfo"] = new(c => c.GetDcCommonInfo(), new string[0], new string[0], ""),
        ["GDPRSetting"] = new(c => { c.GDPRSetting(); return null; }, new[] { "Dummy GDPR" }, new string[0]),
        ["ShareTo"] = new(c => { c.ShareTo(new QxShareInfo()); return null; }, new[] { "Dummy ShareTo  " }, new[] { "OnShareResult States=1" }),
        ["GameUpdate"] = new(c => { c.GameUpdate(false, "https://example.com/app.apk"); return null; },
            new[] { "Dummy GameUpdate  False   https://example.com/app.apk" }, new[] { "OnUpdateResult States=1 Progress=200" }),
        ["OpenSettingAuthorization"] = new(c => { c.OpenSettingAuthorization(); return null; }, new[] { "Dummy GameUpdate  openSettingAuthorization " }, new string[0]),
        ["ReportAntiAddict"] = new(c => { c.ReportAntiAddict(); return null; }, new[] { "Dummy ReportAntiAddict " }, new string[0]),
        ["SetPushTopics"] = new(c => { c.SetPushTopics(new[] { "news" }); return null; }, new string[0], new string[0]),
        ["ShowCommunity"] = new(c => { c.ShowCommunity(new QxCommunityInfo()); return null; }, new string[0], new string[0]),
        ["OpenStoreReview"] = new(c => { c.OpenStoreReview(); return null; }, new string[0], new string[0]),
    };

    public static TheoryData<string> Operations => new(Rows.Keys);

    [Fact]
    public void Rows_CoverEveryOperationOfTheInterface()
    {
        var operations = typeof(ISdkClient).GetMethods().Where(m => !m.IsSpecialName).Select(m => m.Name).Order();
        Assert.Equal(operations, Rows.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_AnyOperation_WritesItsLinesAndAnswersLocally(string operation)
    {
        Row row = Rows[operation];
        using var log = new ConsoleLogCapture();

        object? answer = row.Call(_client);

        Assert.Equal(row.Lines, log.Messages);
        Assert.All(log.Lines, line => Assert.Equal(LogType.Log, line.Type));
        Assert.Equal(row.Raised, _raised);
        Assert.Equal(row.Answer, answer);
    }

    [Fact]
    public void GameUpdate_OpenStore_WritesTrue()
    {
        using var log = new ConsoleLogCapture();
        _client.GameUpdate(true, "u");
        Assert.Equal(new[] { "Dummy GameUpdate  True   u" }, log.Messages);
    }

    [Fact]
    public void Login_DebugerOff_StillAnswersButWritesNothing()
    {
        Debuger.Enable = false;
        using var log = new ConsoleLogCapture();
        _client.Login("wechat");
        Assert.Empty(log.Lines);
        Assert.Single(_raised);
    }
}
