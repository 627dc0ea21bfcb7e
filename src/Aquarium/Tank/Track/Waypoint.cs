using System.Numerics;
using System.Text.Json.Serialization;

namespace QXFramework.Game.track;

/// <summary>One point a track passes through, with its roll and the behaviour data for fish passing it.</summary>
[Serializable]
public sealed class Waypoint
{
    /// <summary>Position in the track transform's local space.</summary>
    public Vector3 position;

    /// <summary>Degrees of rotation about the direction of travel.</summary>
    public float roll;

    /// <summary>Behaviour data for scripts.</summary>
    public WayPointExt extData = new();

    /// <summary>The waypoint as (position x, y, z, roll).</summary>
    [JsonIgnore]
    public Vector4 AsVector4 => new(position, roll);

    /// <summary>A waypoint at (x, y, z) with roll w and empty behaviour data.</summary>
    public static Waypoint FromVector4(Vector4 v) => new() { position = new Vector3(v.X, v.Y, v.Z), roll = v.W };
}
