using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Lua.Bridge;
using QXFramework.Game.track;
using Xunit;

namespace Aquarium.Tests.Tank.Track;

/// <summary>Scripts move fish along tracks through the classes' own names.</summary>
public sealed class TrackScriptTests : LuaWorld
{
    [Fact]
    public void Script_LoopedTrack_MovesAFishAtConstantSpeedByDistance()
    {
        FishTrackPath track = new GameObject("Track").AddComponent<FishTrackPath>();
        track.m_Looped = true;
        track.m_Waypoints = [new Waypoint { position = new Vector3(0, 0, 0) }, new Waypoint { position = new Vector3(10, 0, 0) },
                             new Waypoint { position = new Vector3(10, 0, 10) }, new Waypoint { position = new Vector3(0, 0, 10) }];
        Env.Global.Set("track", track);

        object? result = Run("""
            local units = QXFramework.Game.track.PositionUnits
            local length = track.PathLength
            local distance, speed, dt = 0, 3, 0.1
            local steps, biggest, smallest = 0, 0, math.huge
            local last = track:EvaluatePosition(0)
            while distance < length do
                distance = distance + speed * dt
                local pos = track:ToNativePathUnits(distance, units.Distance)
                local p = track:EvaluatePosition(pos)
                local moved = (p - last):Length()
                biggest, smallest = math.max(biggest, moved), math.min(smallest, moved)
                last, steps = p, steps + 1
            end
            local second = track.m_Waypoints[2].extData.distanceToStart
            return string.format("%d %.2f %.2f %.2f %.3f", steps, smallest, biggest, second / length, track:ToNativePathUnits(second, units.Distance))
            """);

        string[] parts = ((string)result!).Split(' ');
        float length = track.PathLength;
        Assert.Equal((int)MathF.Ceiling(length / 0.3f), int.Parse(parts[0]));
        Assert.InRange(float.Parse(parts[1]), 0.0f, 0.301f);
        Assert.InRange(float.Parse(parts[2]), 0.28f, 0.301f);
        Assert.Equal(0.5f, float.Parse(parts[3]), 1);
        Assert.Equal(2f, float.Parse(parts[4]), 2);
    }
}
