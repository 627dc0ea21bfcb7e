using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>The player's role, sent to the SDK when the game submits role data.</summary>
public sealed class QxSubmitUserInfo
{
    /// <summary>The player's user id.</summary>
    public string? userID;
    /// <summary>The player's user name.</summary>
    public string? userName;
    /// <summary>The role's level.</summary>
    public string? level;
    /// <summary>The id of the game zone the role plays in.</summary>
    public string? gameZoneId;
    /// <summary>The name of that game zone.</summary>
    public string? gameZoneName;
    /// <summary>Which moment of the role the data describes, as the SDK names it.</summary>
    public string? type;
    /// <summary>When the role was created.</summary>
    public string? roleCTime;

    /// <summary>The record as the compact JSON object the SDK reads, keys in field order.</summary>
    public string ToJson() => JSONObject.Serialize(new OrderedDictionary<string, object?>
    {
        ["userID"] = userID,
        ["userName"] = userName,
        ["level"] = level,
        ["gameZoneId"] = gameZoneId,
        ["gameZoneName"] = gameZoneName,
        ["type"] = type,
        ["roleCTime"] = roleCTime,
    });
}
