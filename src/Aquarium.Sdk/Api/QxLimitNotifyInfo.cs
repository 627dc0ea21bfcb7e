using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>A limit notice from the SDK (play time, spending), received as JSON text.</summary>
public sealed class QxLimitNotifyInfo
{
    /// <summary>The kind of limit, as the SDK numbers it.</summary>
    public int type;
    /// <summary>The state of the limit, as the SDK numbers it.</summary>
    public int status;
    /// <summary>The notice's title.</summary>
    public string? title;
    /// <summary>The notice's text.</summary>
    public string? message;
    /// <summary>Whether the player may close the notice.</summary>
    public bool canClose;
    /// <summary>An address the notice links to.</summary>
    public string? url;

    /// <summary>Reads the SDK's notice text; null when the text is null or empty.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static QxLimitNotifyInfo? FromJson(string? text)
    {
        Dictionary<string, object?>? map = JsonFields.ReadObject(text, nameof(QxLimitNotifyInfo));
        if (map == null)
            return null;
        return new QxLimitNotifyInfo
        {
            type = JsonFields.GetInt(map, "type"),
            status = JsonFields.GetInt(map, "status"),
            title = JsonFields.GetString(map, "title"),
            message = JsonFields.GetString(map, "message"),
            canClose = JsonFields.GetBool(map, "canClose"),
            url = JsonFields.GetString(map, "url"),
        };
    }
}
