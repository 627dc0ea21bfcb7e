namespace QxSdk.Api;

/// <summary>The game's entry point to the platform SDK: one instance that passes calls to the client in use and re-raises its events.</summary>
/// <remarks>
/// <para><see cref="Instance"/> is made when it is first used and lives to the end of the
/// process. Making it picks the client (<see cref="SdkClientFactory.BuildSdkClient"/>), starts forwarding
/// the engine log's errors to the SDK (<see cref="LogService.CrashReport"/>), and subscribes once to
/// every event of the client; each is raised again here with this object as sender and the same
/// record, and each value request is answered by this object's handler, or null without one.</para>
/// <para>Threads: calls run on the caller's thread, events on the thread the client raised them on.</para>
/// </remarks>
public sealed class SdkClient : ISdkClient
{
    private static readonly Lazy<SdkClient> TheInstance = new(() => new SdkClient(SdkClientFactory.BuildSdkClient()));

    /// <summary>The one SDK entry point of the process, made on first use.</summary>
    public static SdkClient Instance => TheInstance.Value;

    internal SdkClient(ISdkClient client)
    {
        this.client = client;
        LogService.CrashReport(this);
        client.OnLogin += (_, e) => OnLogin?.Invoke(this, e);
        client.OnLogout += (_, e) => OnLogout?.Invoke(this, e);
        client.OnSwitchAccount += (_, e) => OnSwitchAccount?.Invoke(this, e);
        client.OnGetVarifiedInfo += (_, e) => OnGetVarifiedInfo?.Invoke(this, e);
        client.onLimitNotify += (_, e) => onLimitNotify?.Invoke(this, e);
        client.OnExitGame += (_, e) => OnExitGame?.Invoke(this, e);
        client.OnRequestPermissionResult += (_, e) => OnRequestPermissionResult?.Invoke(this, e);
        client.OnNotificationResult += (_, e) => OnNotificationResult?.Invoke(this, e);
        client.OnShareResult += (_, e) => OnShareResult?.Invoke(this, e);
        client.OnUpdateResult += (_, e) => OnUpdateResult?.Invoke(this, e);
        client.OnGetLevel += (_, e) => OnGetLevel?.Invoke(this, e);
        client.OnGetCoin += (_, e) => OnGetCoin?.Invoke(this, e);
    }

    /// <summary>The client the calls go to.</summary>
    public ISdkClient client { get; }

    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnLogin;
    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnLogout;
    /// <inheritdoc />
    public event EventHandler<AccountEventArgs>? OnSwitchAccount;
    /// <inheritdoc />
    public event EventHandler<VerifiedEventArgs>? OnGetVarifiedInfo;
    /// <inheritdoc />
    public event EventHandler<LimitNotifyEventArgs>? onLimitNotify;
    /// <inheritdoc />
    public event EventHandler<ExitEventArgs>? OnExitGame;
    /// <inheritdoc />
    public event EventHandler<PermissionEventArgs>? OnRequestPermissionResult;
    /// <inheritdoc />
    public event EventHandler<NotifyEventArgs>? OnNotificationResult;
    /// <inheritdoc />
    public event EventHandler<ShareEventArgs>? OnShareResult;
    /// <inheritdoc />
    public event EventHandler<UpdateEventArgs>? OnUpdateResult;
    /// <inheritdoc />
    public event DataEventHandler? OnGetLevel;
    /// <inheritdoc />
    public event DataEventHandler? OnGetCoin;

    /// <inheritdoc />
    public void SetGameUserIdForGSP(string userId, string userName) => client.SetGameUserIdForGSP(userId, userName);
    /// <inheritdoc />
    public void Login(string channelName) => client.Login(channelName);
    /// <inheritdoc />
    public void Logout() => client.Logout();
    /// <inheritdoc />
    public void SwitchAccount(string channelName) => client.SwitchAccount(channelName);
    /// <inheritdoc />
    public void GetVerifiedInfo() => client.GetVerifiedInfo();
    /// <inheritdoc />
    public void SubmitRoleData(QxSubmitUserInfo userInfo) => client.SubmitRoleData(userInfo);
    /// <inheritdoc />
    public void ReportAntiAddict() => client.ReportAntiAddict();
    /// <inheritdoc />
    public void ExitGame() => client.ExitGame();
    /// <inheritdoc />
    public void ShareTo(QxShareInfo shareInfo) => client.ShareTo(shareInfo);
    /// <inheritdoc />
    public void RequestPermissions(string[] permissions) => client.RequestPermissions(permissions);
    /// <inheritdoc />
    public bool HasPermissions(string[] permissions) => client.HasPermissions(permissions);
    /// <inheritdoc />
    public void OpenSettingAuthorization() => client.OpenSettingAuthorization();
    /// <inheritdoc />
    public void DC(string ac_type, Dictionary<string, string>? extra) => client.DC(ac_type, extra);
    /// <inheritdoc />
    public string? GetDcPlatform() => client.GetDcPlatform();
    /// <inheritdoc />
    public string? GetDcCommonInfo() => client.GetDcCommonInfo();
    /// <inheritdoc />
    public void GDPRSetting() => client.GDPRSetting();
    /// <inheritdoc />
    public void SetPushTopics(string[] topics) => client.SetPushTopics(topics);
    /// <inheritdoc />
    public void ShowCommunity(QxCommunityInfo communityInfo) => client.ShowCommunity(communityInfo);
    /// <inheritdoc />
    public void OpenStoreReview() => client.OpenStoreReview();
    /// <inheritdoc />
    public void GameUpdate(bool openStore, string appUrl) => client.GameUpdate(openStore, appUrl);
    /// <inheritdoc />
    public void SaveCrashInfo(string msg, string stacktrace, string type) => client.SaveCrashInfo(msg, stacktrace, type);
    /// <inheritdoc />
    public void SaveLogInfo(string msg, string stacktrace, string type) => client.SaveLogInfo(msg, stacktrace, type);
}
