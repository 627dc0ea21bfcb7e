using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>What to share, sent to the SDK's share page.</summary>
public sealed class QxShareInfo
{
    /// <summary>How to share, as the SDK names it.</summary>
    public string? shareType;
    /// <summary>The path of the image to share.</summary>
    public string? imgPath;
    /// <summary>The text to share.</summary>
    public string? shareContent;
    /// <summary>The title of the share.</summary>
    public string? shareTitle;
    /// <summary>The address the share links to.</summary>
    public string? targetUrl;

    /// <summary>The record as the compact JSON object the SDK reads, keys in field order.</summary>
    public string ToJson() => JSONObject.Serialize(new OrderedDictionary<string, object?>
    {
        ["shareType"] = shareType,
        ["imgPath"] = imgPath,
        ["shareContent"] = shareContent,
        ["shareTitle"] = shareTitle,
        ["targetUrl"] = targetUrl,
    });
}
