using System.Numerics;
using Aquarium.Engine;
using QXFramework.Game.track;
using Xunit;

namespace Aquarium.Tests.Tank.Track;

public class TrackSwimmerTests
{
    private const double Frame = 0.1;
    private readonly EngineLoop _loop = new();

    private static TrackSwimmer MakeSwimmer(bool looped, float speed, params Vector3[] positions)
    {
        FishTrackPath track = new GameObject("Track").AddComponent<FishTrackPath>();
        track.m_Looped = looped;
        track.m_Waypoints = positions.Select(p => new Waypoint { position = p }).ToArray();
        TrackSwimmer swimmer = new GameObject("Fish").AddComponent<TrackSwimmer>();
        swimmer.track = track;
        swimmer.speed = speed;
        return swimmer;
    }

    [Fact]
    public void Update_StraightTrack_IdlesAtAWaypointForItsIdleTimeThenLeavesAtItsSpeed()
    {
        const double frame = 0.25;
        TrackSwimmer swimmer = MakeSwimmer(false, 2f, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0));
        WayPointExt middle = swimmer.track!.m_Waypoints[1].extData;
        middle.idleTimeRange = new NumberRange { enabled = true, min = 2f, max = 2f };
        middle.idealSpeedRange = new NumberRange { enabled = true, min = 4f, max = 4f };

        for (int step = 1; step <= 20; step++)
        {
            _loop.Step(frame);
            Assert.Equal(step * 0.5f, swimmer.transform.position.X, 2);
        }
        Assert.Equal(2f, swimmer.idleSeconds);

        // Two seconds of idling are eight frames; the ninth moves on at the waypoint's speed.
        for (int step = 0; step < 8; step++)
        {
            _loop.Step(frame);
            Assert.Equal(10f, swimmer.transform.position.X, 2);
        }
        _loop.Step(frame);

        Assert.Equal(4f, swimmer.speed);
        Assert.Equal(11f, swimmer.transform.position.X, 2);
        Assert.True(Vector3.Distance(Vector3.UnitX, swimmer.transform.forward) < 1e-3f);
    }

    [Fact]
    public void Update_LoopedTrack_KeepsConstantSpeedAndComesRound()
    {
        TrackSwimmer swimmer = MakeSwimmer(true, 4f, new Vector3(0, 0, 0), new Vector3(8, 0, 0), new Vector3(8, 0, 6), new Vector3(0, 0, 6));
        FishTrackPath track = swimmer.track!;
        float length = track.PathLength;

        _loop.Step(Frame);
        Vector3 previous = swimmer.transform.position;
        int frames = (int)MathF.Round(length / (4f * (float)Frame));
        for (int frame = 1; frame < frames; frame++)
        {
            _loop.Step(Frame);
            Vector3 position = swimmer.transform.position;
            // Chords of a curve are a little shorter than the arcs they cut.
            Assert.InRange(Vector3.Distance(previous, position), 0.37f, 0.41f);
            Assert.True(Vector3.Distance(track.EvaluatePositionAtUnit(swimmer.distance, PositionUnits.Distance), position) < 1e-4f);
            previous = position;
        }
        _loop.Step(Frame);

        // frames + 1 steps of 0.4: once round and a little past the start.
        Assert.Equal((frames + 1) * 0.4f - length, swimmer.distance, 3);
        Assert.Equal(1, swimmer.nextWaypoint);
    }

    [Fact]
    public void Update_EndOfOpenTrack_Stops()
    {
        TrackSwimmer swimmer = MakeSwimmer(false, 5f, new Vector3(0, 0, 0), new Vector3(0, 0, 3));

        for (int frame = 0; frame < 30; frame++) _loop.Step(Frame);

        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), swimmer.transform.position) < 1e-3f);
    }
}
