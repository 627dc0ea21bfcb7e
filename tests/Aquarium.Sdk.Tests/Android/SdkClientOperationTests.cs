using Aquarium.Tests.Support;
using QxSdk.Api;

namespace Aquarium.Sdk.Tests.Android;

public sealed class SdkClientOperationTests : IDisposable
{
    private readonly AndroidSdk _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private static readonly QxSubmitUserInfo Role = new()
    {
        userID = "u1", userName = "Nemo", level = "12", gameZoneId = "z3", gameZoneName = "Reef", type = "levelUp", roleCTime = "1700000000",
    };

    private static readonly QxShareInfo Share = new()
    {
        shareType = "image", imgPath = "/tmp/tank.png", shareContent = "My \"tank\"", shareTitle = "鱼缸", targetUrl = "https://example.com/t",
    };

    private static readonly QxCommunityInfo Community = new()
    {
        gold = "10", silver = "20", roleavatar = "a.png", roleid = "r1", rolesid = "s1", vip = "2", ext = "", uver = "1.0",
        poor_network_tips = "slow", sure_tips = "ok", load_failed_tips = "failed",
    };

    private sealed record Row(Action<ISdkClient> Call, string JavaMethod, object?[] JavaArgs);

    // Each operation, the Java static method it must call and the Java arguments in order.
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["SetGameUserIdForGSP"] = new(c => c.SetGameUserIdForGSP("u1", "Nemo"), "setGameUserIdForGSP", new object?[] { "u1", "Nemo" }),
        ["DC"] = new(c => c.DC("level_up", new Dictionary<string, string> { ["level"] = "3" }), "dc", new object?[] { "level_up", "{\"level\":\"3\"}" }),
        ["SaveCrashInfo"] = new(c => c.SaveCrashInfo("boom", "at Tank.Step", "LUA"), "saveCrashInfo", new object?[] { "boom", "at Tank.Step", "LUA" }),
        ["SaveLogInfo"] = new(c => c.SaveLogInfo("odd", "at Fish.Swim", "C#"), "saveLogInfo", new object?[] { "odd", "at Fish.Swim", "C#" }),
        ["Login"] = new(c => c.Login("wechat"), "login", new object?[] { "wechat" }),
        ["Logout"] = new(c => c.Logout(), "logout", Array.Empty<object?>()),
        ["SwitchAccount"] = new(c => c.SwitchAccount("qq"), "switchAccount", new object?[] { "qq" }),
        ["SubmitRoleData"] = new(c => c.SubmitRoleData(Role), "submitRoleData", new object?[]
        {
            "{\"userID\":\"u1\",\"userName\":\"Nemo\",\"level\":\"12\",\"gameZoneId\":\"z3\",\"gameZoneName\":\"Reef\",\"type\":\"levelUp\",\"roleCTime\":\"1700000000\"}",
        }),
        ["ReportAntiAddict"] = new(c => c.ReportAntiAddict(), "reportAntiAddictExecute", Array.Empty<object?>()),
        ["GetVerifiedInfo"] = new(c => c.GetVerifiedInfo(), "getVerifiedInfo", Array.Empty<object?>()),
        ["ShareTo"] = new(c => c.ShareTo(Share), "share", new object?[]
        {
            "{\"shareType\":\"image\",\"imgPath\":\"/tmp/tank.png\",\"shareContent\":\"My \\\"tank\\\"\",\"shareTitle\":\"\\u9c7c\\u7f38\",\"targetUrl\":\"https://example.com/t\"}",
        }),
        ["ExitGame"] = new(c => c.ExitGame(), "exit", Array.Empty<object?>()),
        ["RequestPermissions"] = new(c => c.RequestPermissions(new[] { Qxpermissions.CAMERA, Qxpermissions.RECORD_AUDIO }), "requestPermissions",
            new object?[] { new[] { "android.permission.CAMERA", "android.permission.RECORD_AUDIO" } }),
        ["HasPermissions"] = new(c => c.HasPermissions(new[] { Qxpermissions.READ_PHONE_STATE }), "hasPermissions",
            new object?[] { new[] { "android.permission.READ_PHONE_STATE" } }),
        ["OpenSettingAuthorization"] = new(c => c.OpenSettingAuthorization(), "openAppPermissionSetting", Array.Empty<object?>()),
        ["GetDcPlatform"] = new(c => c.GetDcPlatform(), "getDcPlatform", Array.Empty<object?>()),
        ["GetDcCommonInfo"] = new(c => c.GetDcCommonInfo(), "getDcCommonInfo", Array.Empty<object?>()),
        ["GDPRSetting"] = new(c => c.GDPRSetting(), "gdprSetting", Array.Empty<object?>()),
        ["SetPushTopics"] = new(c => c.SetPushTopics(new[] { "news", "offers", "" }), "setPushTopics", new object?[] { new[] { "news", "offers", "" } }),
        ["ShowCommunity"] = new(c => c.ShowCommunity(Community), "showCommunity", new object?[]
        {
            "{\"gold\":\"10\",\"silver\":\"20\",\"roleavatar\":\"a.png\",\"roleid\":\"r1\",\"rolesid\":\"s1\",\"vip\":\"2\",\"ext\":\"\",\"uver\":\"1.0\","
            + "\"poor_network_tips\":\"slow\",\"sure_tips\":\"ok\",\"load_failed_tips\":\"failed\",\"useCommunity\":true,\"useCustomerService\":true,\"useRaiders\":true}",
        }),
        ["OpenStoreReview"] = new(c => c.OpenStoreReview(), "openStoreReview", Array.Empty<object?>()),
        ["GameUpdate"] = new(c => c.GameUpdate(true, "https://example.com/app.apk"), "gameUpdate", new object?[] { true, "https://example.com/app.apk" }),
    };

    public static TheoryData<string, bool> Operations()
    {
        var data = new TheoryData<string, bool>();
        foreach (string operation in Rows.Keys)
        {
            data.Add(operation, false);
            data.Add(operation, true);
        }
        return data;
    }

    [Fact]
    public void Rows_CoverEveryOperationOfTheInterface()
    {
        var operations = typeof(ISdkClient).GetMethods().Where(m => !m.IsSpecialName).Select(m => m.Name).Order();
        Assert.Equal(operations, Rows.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_AnyOperation_CallsItsStaticJavaMethodOnceWithArgumentsInOrder(string operation, bool throughEntryPoint)
    {
        Row row = Rows[operation];
        row.Call(throughEntryPoint ? _sdk.Entry : _sdk.Client);

        var call = Assert.Single(_sdk.SdkCalls);
        Assert.Equal(row.JavaMethod, call.memberName);
        Assert.Equal(row.JavaArgs, _sdk.Plain(call));
    }

    [Fact]
    public void Constructor_CreatesJavaClientWithCurrentActivityAndItselfAsCallback()
    {
        using var sdk = new AndroidSdk();
        var made = new QxSdk.Android.SdkClient();

        var create = Assert.Single(sdk.Java.calls, c => c.kind == Aquarium.Engine.Android.JavaCallKind.NewObject);
        Assert.Equal("com.velmorant.qxi.common.SdkClient", create.className);
        Assert.Equal(new object?[] { sdk.Activity, made }, create.args);
        Assert.Equal("com.velmorant.qxi.common.SdkCallback", made.javaInterface);
    }

    [Fact]
    public void ValueOperations_ReturnJavaAnswersAsTyped()
    {
        const string javaClass = QxSdk.Android.SdkClient.JAVA_CLASS_NAME;
        _sdk.Java.SetAnswer(javaClass, "hasPermissions", true);
        _sdk.Java.SetAnswer(javaClass, "getDcPlatform", "QxDc");
        _sdk.Java.SetAnswer(javaClass, "getDcCommonInfo", "{\"os\":\"android\"}");

        Assert.True(_sdk.Entry.HasPermissions(new[] { Qxpermissions.CAMERA }));
        Assert.Equal("QxDc", _sdk.Entry.GetDcPlatform());
        Assert.Equal("{\"os\":\"android\"}", _sdk.Entry.GetDcCommonInfo());
        Assert.Equal(new[] { typeof(bool), typeof(string), typeof(string) }, _sdk.SdkCalls.Select(c => c.resultType));
    }

    public static TheoryData<Dictionary<string, string>?, string> DcExtras => new()
    {
        { null, "" },
        { new Dictionary<string, string>(), "" },
        { new Dictionary<string, string> { ["fish"] = "小丑鱼" }, "{\"fish\":\"\\u5c0f\\u4e11\\u9c7c\"}" },
    };

    [Theory]
    [MemberData(nameof(DcExtras))]
    public void DC_AnyExtra_SendsItsJsonAndWritesBothLines(Dictionary<string, string>? extra, string expectedJson)
    {
        using var log = new ConsoleLogCapture();
        _sdk.Client.DC("feed", extra);

        Assert.Equal(new object?[] { "feed", expectedJson }, Assert.Single(_sdk.SdkCalls).args);
        Assert.Equal(new[] { "DC  Android ac_type = feed", "DC  Android extra = " + expectedJson }, log.Messages);
    }

    [Fact]
    public void Operation_JavaThrows_ErrorPassesOut()
    {
        _sdk.Java.SetAnswer(QxSdk.Android.SdkClient.JAVA_CLASS_NAME, "login", _ => throw new InvalidOperationException("java.lang.IllegalStateException: not ready"));
        var error = Assert.Throws<InvalidOperationException>(() => _sdk.Entry.Login("wechat"));
        Assert.Contains("not ready", error.Message);
    }
}
