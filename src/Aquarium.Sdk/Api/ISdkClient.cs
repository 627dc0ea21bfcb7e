namespace QxSdk.Api;

/// <summary>A client of the platform SDK: the calls the game makes and the answers that come back as events.</summary>
/// <remarks>
/// Calls run on the calling thread. Events are raised on the thread the SDK answers on, which may be
/// the calling thread (a local client answers at once) or one of the SDK's own.
/// </remarks>
public interface ISdkClient
{
    /// <summary>Raised when a login finishes.</summary>
    event EventHandler<AccountEventArgs>? OnLogin;

    /// <summary>Raised when a logout finishes.</summary>
    event EventHandler<AccountEventArgs>? OnLogout;

    /// <summary>Raised when an account switch finishes.</summary>
    event EventHandler<AccountEventArgs>? OnSwitchAccount;

    /// <summary>Raised with the player's real-name verification.</summary>
    event EventHandler<VerifiedEventArgs>? OnGetVarifiedInfo;

    /// <summary>Raised when the SDK sends a limit notice.</summary>
    event EventHandler<LimitNotifyEventArgs>? onLimitNotify;

    /// <summary>Raised when the SDK answers a request to leave the game.</summary>
    event EventHandler<ExitEventArgs>? OnExitGame;

    /// <summary>Raised when a permission request finishes.</summary>
    event EventHandler<PermissionEventArgs>? OnRequestPermissionResult;

    /// <summary>Raised with a notification result.</summary>
    event EventHandler<NotifyEventArgs>? OnNotificationResult;

    /// <summary>Raised when a share finishes.</summary>
    event EventHandler<ShareEventArgs>? OnShareResult;

    /// <summary>Raised as the app update progresses.</summary>
    event EventHandler<UpdateEventArgs>? OnUpdateResult;

    /// <summary>Asked when the SDK wants the player's level.</summary>
    event DataEventHandler? OnGetLevel;

    /// <summary>Asked when the SDK wants the player's coins.</summary>
    event DataEventHandler? OnGetCoin;

    /// <summary>Tells the SDK the game's own user id and name.</summary>
    void SetGameUserIdForGSP(string userId, string userName);

    /// <summary>Starts a login through the named channel; <see cref="OnLogin"/> answers.</summary>
    void Login(string channelName);

    /// <summary>Starts a logout; <see cref="OnLogout"/> answers.</summary>
    void Logout();

    /// <summary>Starts an account switch through the named channel; <see cref="OnSwitchAccount"/> answers.</summary>
    void SwitchAccount(string channelName);

    /// <summary>Asks for the player's real-name verification; <see cref="OnGetVarifiedInfo"/> answers.</summary>
    void GetVerifiedInfo();

    /// <summary>Sends the player's role data.</summary>
    void SubmitRoleData(QxSubmitUserInfo userInfo);

    /// <summary>Asks the SDK to run its anti-addiction report.</summary>
    void ReportAntiAddict();

    /// <summary>Asks to leave the game; <see cref="OnExitGame"/> answers.</summary>
    void ExitGame();

    /// <summary>Shares through the SDK; <see cref="OnShareResult"/> answers.</summary>
    void ShareTo(QxShareInfo shareInfo);

    /// <summary>Asks the player for the named permissions (see <see cref="Qxpermissions"/>); <see cref="OnRequestPermissionResult"/> answers.</summary>
    void RequestPermissions(string[] permissions);

    /// <summary>Whether the game holds all the named permissions.</summary>
    bool HasPermissions(string[] permissions);

    /// <summary>Opens the system's permission settings for the game.</summary>
    void OpenSettingAuthorization();

    /// <summary>Sends an analytics event of the given type with its extra values.</summary>
    void DC(string ac_type, Dictionary<string, string>? extra);

    /// <summary>The name of the analytics platform.</summary>
    string? GetDcPlatform();

    /// <summary>The analytics platform's common information as text.</summary>
    string? GetDcCommonInfo();

    /// <summary>Opens the SDK's data-protection settings.</summary>
    void GDPRSetting();

    /// <summary>Subscribes the device to the named push topics.</summary>
    void SetPushTopics(string[] topics);

    /// <summary>Opens the community page for the player.</summary>
    void ShowCommunity(QxCommunityInfo communityInfo);

    /// <summary>Opens the store's review page for the game.</summary>
    void OpenStoreReview();

    /// <summary>Updates the app, through the store or from <paramref name="appUrl"/>; <see cref="OnUpdateResult"/> reports progress.</summary>
    void GameUpdate(bool openStore, string appUrl);

    /// <summary>Uploads a crash with its stack trace and a type word.</summary>
    void SaveCrashInfo(string msg, string stacktrace, string type);

    /// <summary>Uploads a log line with its stack trace and a type word.</summary>
    void SaveLogInfo(string msg, string stacktrace, string type);
}
