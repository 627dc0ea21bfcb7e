using Aquarium.Engine;
using Aquarium.Engine.Android;
using QxSdk.Api;
using QxSdk.Common;

namespace QxSdk.Android;

/// <summary>The client for the platform's Java SDK on Android.</summary>
/// <remarks>
/// <para>Every operation is a call of a static method of the Java class <see cref="JAVA_CLASS_NAME"/>,
/// with strings, Java booleans and Java string arrays as arguments and records sent as JSON text. The
/// client is itself the Java SDK's callback object (<see cref="JAVA_CALLBACK_INTERFACE"/>): the SDK calls
/// <see cref="Invoke"/> by callback name, and the client raises the matching event with itself as sender.</para>
/// <para>Threads: calls run on the calling thread; callbacks, and so the events, run on whichever thread
/// the SDK calls back on. Nothing here takes a lock. Java errors pass out of the call that met them.</para>
/// </remarks>
public sealed class SdkClient : JavaProxy, ISdkClient
{
    /// <summary>The dotted name of the SDK's Java class.</summary>
    public const string JAVA_CLASS_NAME = "com.velmorant.qxi.common.SdkClient";

    /// <summary>The dotted name of the SDK's Java callback interface, which this client implements.</summary>
    public const string JAVA_CALLBACK_INTERFACE = "com.velmorant.qxi.common.SdkCallback";

    private readonly JavaObject _javaClient;

    /// <summary>Creates the SDK's Java object for the current activity, with this client as its callback.</summary>
    public SdkClient()
        : base(JAVA_CALLBACK_INTERFACE)
    {
        _javaClient = new JavaObject(JAVA_CLASS_NAME, JavaPlayer.currentActivity, this);
    }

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
    public void SetGameUserIdForGSP(string userId, string userName) => _javaClient.CallStatic("setGameUserIdForGSP", userId, userName);

    /// <inheritdoc />
    /// <remarks>An absent or empty map is sent as empty text.</remarks>
    public void DC(string ac_type, Dictionary<string, string>? extra)
    {
        string extraJson = extra == null || extra.Count == 0 ? "" : JSONObject.Serialize(extra);
        Debug.Log("DC  Android ac_type = " + ac_type);
        Debug.Log("DC  Android extra = " + extraJson);
        _javaClient.CallStatic("dc", ac_type, extraJson);
    }

    /// <inheritdoc />
    public void SaveCrashInfo(string msg, string stacktrace, string type) => _javaClient.CallStatic("saveCrashInfo", msg, stacktrace, type);

    /// <inheritdoc />
    public void SaveLogInfo(string msg, string stacktrace, string type) => _javaClient.CallStatic("saveLogInfo", msg, stacktrace, type);

    /// <inheritdoc />
    public void Login(string channelName) => _javaClient.CallStatic("login", channelName);

    /// <inheritdoc />
    public void Logout() => _javaClient.CallStatic("logout");

    /// <inheritdoc />
    public void SwitchAccount(string channelName) => _javaClient.CallStatic("switchAccount", channelName);

    /// <inheritdoc />
    public void SubmitRoleData(QxSubmitUserInfo userInfo) => _javaClient.CallStatic("submitRoleData", userInfo.ToJson());

    /// <inheritdoc />
    public void ReportAntiAddict() => _javaClient.CallStatic("reportAntiAddictExecute");

    /// <inheritdoc />
    public void GetVerifiedInfo() => _javaClient.CallStatic("getVerifiedInfo");

    /// <inheritdoc />
    public void ShareTo(QxShareInfo shareInfo) => _javaClient.CallStatic("share", shareInfo.ToJson());

    /// <inheritdoc />
    public void ExitGame() => _javaClient.CallStatic("exit");

    /// <inheritdoc />
    public void RequestPermissions(string[] permissions)
    {
        using JavaObject names = JavaArray.FromStrings(permissions);
        _javaClient.CallStatic("requestPermissions", names);
    }

    /// <inheritdoc />
    public bool HasPermissions(string[] permissions)
    {
        using JavaObject names = JavaArray.FromStrings(permissions);
        return _javaClient.CallStatic<bool>("hasPermissions", names);
    }

    /// <inheritdoc />
    public void OpenSettingAuthorization() => _javaClient.CallStatic("openAppPermissionSetting");

    /// <inheritdoc />
    public string? GetDcPlatform() => _javaClient.CallStatic<string?>("getDcPlatform");

    /// <inheritdoc />
    public string? GetDcCommonInfo() => _javaClient.CallStatic<string?>("getDcCommonInfo");

    /// <inheritdoc />
    public void GDPRSetting() => _javaClient.CallStatic("gdprSetting");

    /// <inheritdoc />
    public void SetPushTopics(string[] topics)
    {
        using JavaObject names = JavaArray.FromStrings(topics);
        _javaClient.CallStatic("setPushTopics", names);
    }

    /// <inheritdoc />
    public void ShowCommunity(QxCommunityInfo communityInfo) => _javaClient.CallStatic("showCommunity", communityInfo.ToJson());

    /// <inheritdoc />
    public void OpenStoreReview() => _javaClient.CallStatic("openStoreReview");

    /// <inheritdoc />
    public void GameUpdate(bool openStore, string appUrl) => _javaClient.CallStatic("gameUpdate", openStore, appUrl);

    /// <summary>The SDK's single callback entry: builds the record for <paramref name="methodName"/> from the positional arguments and raises its event.</summary>
    /// <returns>Null for the event callbacks; for a value request, a Java string of the game's answer, or null when it is empty or absent.</returns>
    /// <exception cref="InvalidCastException">An argument has the wrong Java type.</exception>
    public override object? Invoke(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "onLogin":
                OnLogin?.Invoke(this, AccountArgs(args));
                return null;
            case "onSwitchAccount":
                OnSwitchAccount?.Invoke(this, AccountArgs(args));
                return null;
            case "onLogout":
                OnLogout?.Invoke(this, new AccountEventArgs { States = (int)args[0]! });
                return null;
            case "onLimitNotify":
                onLimitNotify?.Invoke(this, new LimitNotifyEventArgs { NotifyInfo = QxLimitNotifyInfo.FromJson((string?)args[0]) });
                return null;
            case "onVerifiedResult":
                OnGetVarifiedInfo?.Invoke(this, new VerifiedEventArgs { Varified = (bool)args[0]!, Adult = (int)args[1]!, Age = (int)args[2]! });
                return null;
            case "onExit":
                OnExitGame?.Invoke(this, new ExitEventArgs { States = (int)args[0]!, isShow = (bool)args[1]! });
                return null;
            case "onRequestPermissionResult":
                OnRequestPermissionResult?.Invoke(this, new PermissionEventArgs { States = (int)args[0]!, Granted = (string?)args[1] });
                return null;
            case "onShareResult":
                OnShareResult?.Invoke(this, new ShareEventArgs { States = (int)args[0]!, Message = (string?)args[1] });
                return null;
            case "onNotificationResult":
                OnNotificationResult?.Invoke(this, new NotifyEventArgs { Message = (string?)args[0] });
                return null;
            case "onDownloadResult":
                OnUpdateResult?.Invoke(this, new UpdateEventArgs { States = (int)args[0]!, Progress = (int)args[1]! });
                return null;
            case "onGetLevel":
                string? level = OnGetLevel?.Invoke(this, EventArgs.Empty);
                Debug.Log("onGetLevel  Android log = " + level);
                return ToJavaString(level);
            case "onGetCoin":
                return ToJavaString(OnGetCoin?.Invoke(this, EventArgs.Empty));
            default:
                return base.Invoke(methodName, args);
        }
    }

    private static AccountEventArgs AccountArgs(object?[] args) => new()
    {
        States = (int)args[0]!,
        ErrMsg = (string?)args[1],
        UserInfo = QxUserInfo.FromJson((string?)args[2]),
    };

    private static JavaObject? ToJavaString(string? value) =>
        string.IsNullOrEmpty(value) ? null : new JavaObject("java.lang.String", value);
}
