using QxSdk.Api;

namespace QxSdk.Common;

/// <summary>A client that answers every call locally, for platforms without the Java SDK.</summary>
/// <remarks>
/// Each call writes what it was asked through <see cref="Debuger.Log(object)"/> (so only while
/// <see cref="Debuger.Enable"/> is on) and raises its answer event at once, on the calling thread.
/// </remarks>
public sealed class DummyClient : ISdkClient
{
    /// <summary>The channel user name of the placeholder account.</summary>
    public const string DUMMY_USER_NAME = "DummyUser";

    /// <summary>The channel token of the placeholder account.</summary>
    public const string DUMMY_CHANNEL_TOKEN = "DummyChannelToken";

    /// <summary>The avatar address of the placeholder account.</summary>
    public const string DUMMY_HEAD_IMAGE_URL = "DummyHeadImgUrl";

    /// <summary>The platform token of the placeholder account.</summary>
    public const string DUMMY_QXI_TOKEN = "DummyQxiToken";

    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnLogin;
    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnLogout;
    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnSwitchAccount;
    /// <inheritdoc />
    public event EventHandler<VerifiedEventArgs>? OnGetVarifiedInfo;
    /// <inheritdoc />
    /// <remarks>Never raised: nothing local sends it.</remarks>
    public event EventHandler<LimitNotifyEventArgs>? onLimitNotify { add { } remove { } }
    /// <inheritdoc />
    public event EventHandler<ExitEventArgs>? OnExitGame;
    /// <inheritdoc />
    public event EventHandler<PermissionEventArgs>? OnRequestPermissionResult;
    /// <inheritdoc />
    /// <remarks>Never raised: nothing local sends it.</remarks>
    public event EventHandler<NotifyEventArgs>? OnNotificationResult { add { } remove { } }
    /// <inheritdoc />
    public event EventHandler<ShareEventArgs>? OnShareResult;
    /// <inheritdoc />
    public event EventHandler<UpdateEventArgs>? OnUpdateResult;
    /// <inheritdoc />
    /// <remarks>Never raised: nothing local sends it.</remarks>
    public event DataEventHandler? OnGetLevel { add { } remove { } }
    /// <inheritdoc />
    /// <remarks>Never raised: nothing local sends it.</remarks>
    public event DataEventHandler? OnGetCoin { add { } remove { } }

    /// <inheritdoc />
    public void DC(string ac_type, Dictionary<string, string>? extra)
    {
        Debuger.Log("打点功能因为schema校验等原因 目前暂时只支持log输出，以下为游戏的打点信息 ");
        Debuger.Log("Dummy DC   ac_type = " + ac_type);
        Debuger.Log("Dummy DC   extra = " + JSONObject.Serialize(extra));
    }

    /// <inheritdoc />
    public void SaveCrashInfo(string msg, string stacktrace, string type)
    {
        Debuger.Log("Dummy saveCrashInfo msg = " + msg);
        Debuger.Log("Dummy saveCrashInfo stacktrace = " + stacktrace);
        Debuger.Log("Dummy saveCrashInfo type = " + type);
    }

    /// <inheritdoc />
    public void SaveLogInfo(string msg, string stacktrace, string type)
    {
        Debuger.Log("Dummy saveLogInfo msg = " + msg);
        Debuger.Log("Dummy saveLogInfo stacktrace = " + stacktrace);
        Debuger.Log("Dummy saveLogInfo type = " + type);
    }

    /// <inheritdoc />
    public void SetGameUserIdForGSP(string userId, string userName) =>
        Debuger.Log("Dummy SetGameUserIdForGSP  userId ：" + userId + "    userName : " + userName);

    /// <inheritdoc />
    /// <remarks>Answers at once with a placeholder account.</remarks>
    public void Login(string channelName)
    {
        Debuger.Log("Dummy login  channelName = " + channelName);
        OnLogin?.Invoke(this, new AccountEventArgs { States = 1, UserInfo = PlaceholderUser(DUMMY_USER_NAME) });
    }

    /// <inheritdoc />
    public void Logout()
    {
        Debuger.Log("Dummy login  Dummy logout ");
        OnLogout?.Invoke(this, new AccountEventArgs { States = 1 });
    }

    /// <inheritdoc />
    /// <remarks>Answers at once with a placeholder account that has no channel user name.</remarks>
    public void SwitchAccount(string channelName)
    {
        Debuger.Log("Dummy SwitchAccount  channelName ：" + channelName);
        Debuger.Log("Dummy login  channelName = " + channelName);
        OnSwitchAccount?.Invoke(this, new AccountEventArgs { States = 1, UserInfo = PlaceholderUser(null) });
    }

    /// <inheritdoc />
    public void GetVerifiedInfo()
    {
        Debuger.Log("Dummy getVerifiedInfo ");
        OnGetVarifiedInfo?.Invoke(this, new VerifiedEventArgs { Varified = true, Adult = 1, Age = 20 });
    }

    /// <inheritdoc />
    public void SubmitRoleData(QxSubmitUserInfo userInfo) => Debuger.Log("Dummy submitRoleData  userInfo ：" + userInfo.ToJson());

    /// <inheritdoc />
    public void ExitGame()
    {
        Debuger.Log("Dummy exitGame  ");
        OnExitGame?.Invoke(this, new ExitEventArgs { States = 1 });
    }

    /// <inheritdoc />
    public void RequestPermissions(string[] permissions)
    {
        Debuger.Log("Dummy requestPermissions  permissions ： " + permissions.Length);
        OnRequestPermissionResult?.Invoke(this, new PermissionEventArgs { States = 1 });
    }

    /// <inheritdoc />
    /// <remarks>Always false: nothing is granted locally.</remarks>
    public bool HasPermissions(string[] permissions)
    {
        Debuger.Log("Dummy hasRequestPermissions   permissions = " + permissions.Length);
        return false;
    }

    /// <inheritdoc />
    public string? GetDcPlatform()
    {
        Debuger.Log("Dummy GetDcPlatform   ");
        return "Dummy";
    }

    /// <inheritdoc />
    public string? GetDcCommonInfo() => "";

    /// <inheritdoc />
    public void GDPRSetting() => Debuger.Log("Dummy GDPR");

    /// <inheritdoc />
    public void ShareTo(QxShareInfo shareInfo)
    {
        Debuger.Log("Dummy ShareTo  ");
        OnShareResult?.Invoke(this, new ShareEventArgs { States = 1 });
    }

    /// <inheritdoc />
    public void GameUpdate(bool openStore, string appUrl)
    {
        Debuger.Log("Dummy GameUpdate  " + (openStore ? "True" : "False") + "   " + appUrl);
        OnUpdateResult?.Invoke(this, new UpdateEventArgs { States = 1, Progress = 200 });
    }

    /// <inheritdoc />
    public void OpenSettingAuthorization() => Debuger.Log("Dummy GameUpdate  openSettingAuthorization ");

    /// <inheritdoc />
    public void ReportAntiAddict() => Debuger.Log("Dummy ReportAntiAddict ");

    /// <inheritdoc />
    /// <remarks>Does nothing locally.</remarks>
    public void SetPushTopics(string[] topics)
    {
    }

    /// <inheritdoc />
    /// <remarks>Does nothing locally.</remarks>
    public void ShowCommunity(QxCommunityInfo communityInfo)
    {
    }

    /// <inheritdoc />
    /// <remarks>Does nothing locally.</remarks>
    public void OpenStoreReview()
    {
    }

    private static QxUserInfo PlaceholderUser(string? channelUserName) => new()
    {
        channelUserName = channelUserName,
        channelToken = DUMMY_CHANNEL_TOKEN,
        headimgurl = DUMMY_HEAD_IMAGE_URL,
        qxiToken = DUMMY_QXI_TOKEN,
    };
}
