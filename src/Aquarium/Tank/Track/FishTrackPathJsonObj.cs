using System.Text.Json;

namespace QXFramework.Game.track;

/// <summary>The exchange form of a track: its waypoints, written and read as JSON.</summary>
/// <remarks>
/// Each waypoint is written with its fields by their own names, nested records as objects and a
/// position as its "x", "y" and "z". A form made from a track shares the track's waypoint array.
/// </remarks>
[Serializable]
public sealed class FishTrackPathJsonObj
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new Vector3JsonConverter() },
    };

    /// <summary>The waypoints of the track.</summary>
    public Waypoint[] waypoints = [];

    /// <summary>An empty exchange form.</summary>
    public FishTrackPathJsonObj() { }

    /// <summary>The exchange form of <paramref name="track"/>, sharing its waypoint array.</summary>
    public FishTrackPathJsonObj(FishTrackPath track) => waypoints = track.m_Waypoints;

    /// <summary>This form as JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_options);

    /// <summary>The form written in <paramref name="json"/>.</summary>
    /// <exception cref="JsonException">The text is not a track's exchange form.</exception>
    public static FishTrackPathJsonObj FromJson(string json) =>
        JsonSerializer.Deserialize<FishTrackPathJsonObj>(json, s_options)
        ?? throw new JsonException("The text holds null instead of a track's exchange form.");
}
