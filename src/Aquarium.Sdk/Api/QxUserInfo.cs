using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>The account the SDK logged in, received as JSON text.</summary>
public sealed class QxUserInfo
{
    /// <summary>The user name at the login channel.</summary>
    public string? channelUserName;
    /// <summary>The login channel's token.</summary>
    public string? channelToken;
    /// <summary>The address of the user's avatar image.</summary>
    public string? headimgurl;
    /// <summary>The platform's own token for the user.</summary>
    public string? qxiToken;

    /// <summary>Reads the SDK's user text; null when the text is null or empty.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static QxUserInfo? FromJson(string? text)
    {
        Dictionary<string, object?>? map = JsonFields.ReadObject(text, nameof(QxUserInfo));
        if (map == null)
            return null;
        return new QxUserInfo
        {
            channelUserName = JsonFields.GetString(map, "channelUserName"),
            channelToken = JsonFields.GetString(map, "channelToken"),
            headimgurl = JsonFields.GetString(map, "headimgurl"),
            qxiToken = JsonFields.GetString(map, "qxiToken"),
        };
    }
}
