using QxSdk.Common;

namespace QxSdk.Api;

/// <summary>The player's details and page switches, sent when the game opens the community page.</summary>
public sealed class QxCommunityInfo
{
    /// <summary>The player's gold.</summary>
    public string? gold;
    /// <summary>The player's silver.</summary>
    public string? silver;
    /// <summary>The address of the role's avatar.</summary>
    public string? roleavatar;
    /// <summary>The role's id.</summary>
    public string? roleid;
    /// <summary>The id of the role's server.</summary>
    public string? rolesid;
    /// <summary>The role's VIP level.</summary>
    public string? vip;
    /// <summary>Extra data for the page.</summary>
    public string? ext;
    /// <summary>The game's version as the page shows it.</summary>
    public string? uver;
    /// <summary>The page's text for a poor network.</summary>
    public string? poor_network_tips;
    /// <summary>The page's text for its confirm button.</summary>
    public string? sure_tips;
    /// <summary>The page's text for a failed load.</summary>
    public string? load_failed_tips;
    /// <summary>Whether the page shows the community.</summary>
    public bool useCommunity = true;
    /// <summary>Whether the page shows the customer service.</summary>
    public bool useCustomerService = true;
    /// <summary>Whether the page shows the guides.</summary>
    public bool useRaiders = true;

    /// <summary>The record as the compact JSON object the SDK reads, keys in field order.</summary>
    public string ToJson() => JSONObject.Serialize(new OrderedDictionary<string, object?>
    {
        ["gold"] = gold,
        ["silver"] = silver,
        ["roleavatar"] = roleavatar,
        ["roleid"] = roleid,
        ["rolesid"] = rolesid,
        ["vip"] = vip,
        ["ext"] = ext,
        ["uver"] = uver,
        ["poor_network_tips"] = poor_network_tips,
        ["sure_tips"] = sure_tips,
        ["load_failed_tips"] = load_failed_tips,
        ["useCommunity"] = useCommunity,
        ["useCustomerService"] = useCustomerService,
        ["useRaiders"] = useRaiders,
    });
}
