namespace QxSdk.Api;

/// <summary>The platform's permission names, for <see cref="ISdkClient.RequestPermissions"/> and <see cref="ISdkClient.HasPermissions"/>.</summary>
public static class Qxpermissions
{
    /// <summary>Use of the camera.</summary>
    public const string CAMERA = "android.permission.CAMERA";
    /// <summary>Precise location.</summary>
    public const string ACCESS_FINE_LOCATION = "android.permission.ACCESS_FINE_LOCATION";
    /// <summary>Approximate location.</summary>
    public const string ACCESS_COARSE_LOCATION = "android.permission.ACCESS_COARSE_LOCATION";
    /// <summary>Use of the microphone.</summary>
    public const string RECORD_AUDIO = "android.permission.RECORD_AUDIO";
    /// <summary>Reading the phone's state.</summary>
    public const string READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
    /// <summary>Body sensors.</summary>
    public const string BODY_SENSORS = "android.permission.BODY_SENSORS";
    /// <summary>Reading shared storage.</summary>
    public const string READ_EXTERNAL_STORAGE = "android.permission.READ_EXTERNAL_STORAGE";
    /// <summary>Writing shared storage.</summary>
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    /// <summary>Tracking for advertising on iOS.</summary>
    public const string iOS_IDFA_STATUS = "NSUserTrackingUsageDescription";
}
