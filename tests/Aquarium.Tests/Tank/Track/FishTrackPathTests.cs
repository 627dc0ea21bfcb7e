using System.Numerics;
using Aquarium.Engine;
using QXFramework.Game.track;
using Xunit;

namespace Aquarium.Tests.Tank.Track;

public class FishTrackPathTests
{
    private readonly EngineLoop _loop = new();

    private static FishTrackPath MakeTrack(bool looped, params Vector3[] positions)
    {
        FishTrackPath track = new GameObject("Track").AddComponent<FishTrackPath>();
        track.m_Looped = looped;
        track.m_Waypoints = positions.Select(p => new Waypoint { position = p }).ToArray();
        return track;
    }

    private static readonly Vector3[] Triangle = [new(0, 0, 0), new(6, 0, 0), new(3, 0, 5)];

    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(1, true, 0f)]
    [InlineData(2, false, 1f)]
    [InlineData(2, true, 2f)]
    [InlineData(3, false, 2f)]
    [InlineData(3, true, 3f)]
    public void MaxPos_ByCountAndLooping_IsSegmentCount(int count, bool looped, float expected)
    {
        FishTrackPath track = MakeTrack(looped, Triangle.Take(count).ToArray());

        Assert.Equal(0f, track.MinPos);
        Assert.Equal(expected, track.MaxPos);
    }

    [Theory]
    [InlineData(2f, 2)]
    [InlineData(5f, 2)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 1)]
    public void EvaluatePosition_OpenTrack_HitsWaypointsAndClamps(float pos, int expectedWaypoint)
    {
        FishTrackPath track = MakeTrack(false, Triangle);

        AssertNear(Triangle[expectedWaypoint], track.EvaluatePosition(pos));
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(-0.5f, 2.5f)]
    [InlineData(2.99995f, 0f)]
    [InlineData(7.25f, 1.25f)]
    public void EvaluatePosition_LoopedTrack_WrapsPositions(float pos, float samePointAs)
    {
        FishTrackPath track = MakeTrack(true, Triangle);

        AssertNear(track.EvaluatePosition(samePointAs), track.EvaluatePosition(pos));
    }

    [Fact]
    public void EvaluatePosition_LoopedTrack_LastSegmentReturnsToFirstWaypoint()
    {
        FishTrackPath track = MakeTrack(true, Triangle);

        AssertNear(Triangle[2], track.EvaluatePosition(2f));
        AssertNear(Triangle[0], track.EvaluatePosition(2.9999f), 1e-2f);
        Assert.Equal(0f, track.GetBoundingIndices(2.99995f, out int a, out int b));
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void GetBoundingIndices_EndOfOpenTrack_IsLastSegmentAtOne()
    {
        FishTrackPath track = MakeTrack(false, Triangle);

        float p = track.GetBoundingIndices(2f, out int a, out int b);

        Assert.Equal((2f, 1, 2), (p, a, b));
    }

    [Fact]
    public void Evaluate_OneWaypoint_UsesTheWaypointAndTheTrackForward()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(1, 2, 3));
        track.m_Waypoints[0].roll = 30f;
        track.transform.rotation = MathEx.Euler(0f, 90f, 0f);

        foreach (float pos in new[] { -3f, 0f, 0.5f, 9f })
        {
            AssertNear(track.transform.TransformPoint(new Vector3(1, 2, 3)), track.EvaluatePosition(pos));
            AssertNear(track.transform.forward, track.EvaluateTangent(pos));
        }
        // Tangent is the track's forward, so the orientation is the track's rotation rolled by the waypoint.
        AssertNear(track.transform.rotation * MathEx.AngleAxis(30f, Vector3.UnitZ), track.EvaluateOrientation(0.5f));
    }

    [Fact]
    public void Evaluate_NoWaypoints_UsesTheTrackTransform()
    {
        FishTrackPath track = MakeTrack(false);
        track.transform.position = new Vector3(4, 5, 6);
        track.transform.rotation = MathEx.Euler(10f, 20f, 30f);

        Assert.Equal(0f, track.MaxPos);
        AssertNear(new Vector3(4, 5, 6), track.EvaluatePosition(1.5f));
        AssertNear(track.transform.rotation, track.EvaluateOrientation(1.5f));
    }

    [Fact]
    public void Evaluate_TransformedTrack_PlacesPointsInWorldAndRotatesTangentsWithoutScale()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        track.transform.position = new Vector3(1, 1, 1);
        track.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        track.transform.localScale = new Vector3(2, 2, 2);

        AssertNear(new Vector3(21, 1, 1), track.EvaluatePosition(1f));
        // Inner points at (near) thirds make the local tangent 3 × (K1 − K0) / 3 = (0, 0, 10); rotated, not scaled.
        AssertNear(new Vector3(10, 0, 0), track.EvaluateTangent(0.5f), 1e-3f);
    }

    [Fact]
    public void EvaluateOrientation_RollsZeroAndNinety_GiveFortyFiveHalfway()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        track.m_Waypoints[1].roll = 90f;

        Quaternion orientation = track.EvaluateOrientation(0.5f);

        AssertNear(MathEx.AngleAxis(45f, Vector3.UnitZ), orientation, 1e-3f);
    }

    [Fact]
    public void EvaluateOrientation_CurvedTrack_LooksAlongTheTangent()
    {
        FishTrackPath track = MakeTrack(true, Triangle);

        for (float pos = 0f; pos < 3f; pos += 0.37f)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, track.EvaluateOrientation(pos));
            AssertNear(Vector3.Normalize(track.EvaluateTangent(pos)), forward, 1e-4f);
        }
    }

    [Fact]
    public void PathLength_StraightTrack_IsLengthAndFillsWaypointDistances()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0));

        Assert.Equal(20f, track.PathLength, 3);
        Assert.Equal(0f, track.m_Waypoints[0].extData.distanceToStart);
        Assert.Equal(10f, track.m_Waypoints[1].extData.distanceToStart, 3);
        Assert.Equal(20f, track.m_Waypoints[2].extData.distanceToStart, 3);
    }

    [Fact]
    public void CalWayPointData_LoopedTrack_DistancesGrowAndAgreeWithTheDistanceCache()
    {
        FishTrackPath track = MakeTrack(true, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        foreach (Waypoint waypoint in track.m_Waypoints) waypoint.extData.distanceToStart = -1f;

        float length = track.PathLength;

        float previous = -1f;
        for (int k = 0; k < 4; k++)
        {
            float distance = track.m_Waypoints[k].extData.distanceToStart;
            Assert.True(distance > previous, $"waypoint {k} at {distance} after {previous}");
            Assert.Equal(track.FromPathNativeUnits(k, PositionUnits.Distance), distance, 3);
            previous = distance;
        }
        Assert.Equal(0f, track.m_Waypoints[0].extData.distanceToStart);
        Assert.InRange(length, 40f, 40f * MathF.PI / 2.8f);
        Assert.InRange(track.m_Waypoints[2].extData.distanceToStart, length * 0.45f, length * 0.55f);
    }

    [Fact]
    public void PathLength_OneWaypointAfterInvalidate_IsZeroAndLeavesDistances()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(1, 1, 1));
        track.m_Waypoints[0].extData.distanceToStart = 7f;
        track.InvalidateDistanceCache();

        Assert.Equal(0f, track.PathLength);
        Assert.Equal(7f, track.m_Waypoints[0].extData.distanceToStart);
    }

    [Fact]
    public void InvalidateDistanceCache_AfterMovingAWaypoint_UsesTheNewPosition()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(10f, track.PathLength, 3);

        track.m_Waypoints[1].position = new Vector3(30, 0, 0);
        track.InvalidateDistanceCache();

        Assert.Null(track.m_ControlPoints1);
        Assert.Equal(30f, track.PathLength, 3);
        AssertNear(new Vector3(30, 0, 0), track.EvaluatePosition(1f));
    }

    [Fact]
    public void UpdateControlPoints_LoopingChanged_SolvesAgain()
    {
        FishTrackPath track = MakeTrack(false, Triangle);
        Vector3 open = track.EvaluatePosition(1.5f);

        track.m_Looped = true;

        Assert.NotEqual(open, track.EvaluatePosition(1.5f));
        Assert.True(track.m_IsLoopedCache);
    }

    [Theory]
    [InlineData(15f, PositionUnits.Distance, 1.5f)]
    [InlineData(25f, PositionUnits.Distance, 2f)]
    [InlineData(-5f, PositionUnits.Distance, 0f)]
    [InlineData(0.75f, PositionUnits.Normalized, 1.5f)]
    [InlineData(1.25f, PositionUnits.PathUnits, 1.25f)]
    public void ToNativePathUnits_StraightOpenTrack_ConvertsAndClamps(float value, PositionUnits units, float expectedPos)
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0));

        Assert.Equal(expectedPos, track.ToNativePathUnits(value, units), 2);
    }

    [Fact]
    public void ConvertUnits_LoopedTrack_DistancesWrapAndRoundTrip()
    {
        FishTrackPath track = MakeTrack(true, Triangle);
        float length = track.PathLength;

        float pos = track.ToNativePathUnits(length * 1.25f, PositionUnits.Distance);

        Assert.Equal(track.ToNativePathUnits(length * 0.25f, PositionUnits.Distance), pos, 4);
        Assert.Equal(0.25f, track.ConvertUnits(pos, PositionUnits.PathUnits, PositionUnits.Normalized), 3);
        Assert.Equal(length * 0.25f, track.FromPathNativeUnits(pos, PositionUnits.Distance), 2);
        AssertNear(track.EvaluatePosition(pos), track.EvaluatePositionAtUnit(0.25f, PositionUnits.Normalized), 1e-3f);
    }

    [Fact]
    public void FindClosestPoint_PointBesideCurve_FindsTheFootOfThePerpendicular()
    {
        FishTrackPath track = MakeTrack(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0));

        float pos = track.FindClosestPoint(new Vector3(12, 5, -3), 0, -1, 10);

        AssertNear(new Vector3(12, 0, 0), track.EvaluatePosition(pos), 2e-2f);
    }

    [Fact]
    public void FindClosestPoint_LoopedTrack_SearchesAcrossTheClosingSegment()
    {
        FishTrackPath track = MakeTrack(true, Triangle);
        Vector3 target = track.EvaluatePosition(2.6f) + new Vector3(0, 1, 0);

        float pos = track.FindClosestPoint(target, 0, 1, 10);

        Assert.Equal(2.6f, pos, 2);
    }

    [Fact]
    public void Reset_GivesTheDefaultTrack()
    {
        FishTrackPath track = MakeTrack(true, Triangle);

        track.Reset();

        Assert.False(track.Looped);
        Assert.Equal(2, track.m_Waypoints.Length);
        Assert.Equal(10f, track.PathLength, 3);
    }

    [Fact]
    public void FishTrackPathJsonObj_RoundTrip_KeepsEveryField()
    {
        FishTrackPath track = MakeTrack(true, Triangle);
        Waypoint first = track.m_Waypoints[0];
        first.roll = 12.5f;
        first.extData = new WayPointExt
        {
            distanceToStart = 3f,
            idealSpeedRange = new NumberRange { enabled = true, min = 1f, max = 2.5f },
            idleTimeRange = new NumberRange { enabled = true, min = 0.5f, max = 4f },
            playAnimType = "Happy",
            emojiChance = 0.25f,
            emojiTypes = ["heart", "food"],
            talkChance = 0.75f,
            talkKeys = ["hello", "bye"],
        };
        var jsonObj = new FishTrackPathJsonObj(track);
        Assert.Same(track.m_Waypoints, jsonObj.waypoints);

        string json = jsonObj.ToJson();
        FishTrackPathJsonObj read = FishTrackPathJsonObj.FromJson(json);

        Assert.Contains("\"position\": {", json);
        Assert.Contains("\"x\": 6", json);
        Assert.Contains("\"idleTimeRange\": {", json);
        Assert.DoesNotContain("AsVector4", json);
        Assert.Equal(3, read.waypoints.Length);
        Waypoint back = read.waypoints[0];
        Assert.Equal(12.5f, back.roll);
        Assert.Equal(new Vector3(3, 0, 5), read.waypoints[2].position);
        Assert.Equal((true, 0.5f, 4f), (back.extData.idleTimeRange.enabled, back.extData.idleTimeRange.min, back.extData.idleTimeRange.max));
        Assert.Equal((true, 1f, 2.5f), (back.extData.idealSpeedRange.enabled, back.extData.idealSpeedRange.min, back.extData.idealSpeedRange.max));
        Assert.Equal(("Happy", 0.25f, 0.75f, 3f), (back.extData.playAnimType, back.extData.emojiChance, back.extData.talkChance, back.extData.distanceToStart));
        Assert.Equal(["heart", "food"], back.extData.emojiTypes);
        Assert.Equal(["hello", "bye"], back.extData.talkKeys);
    }

    [Fact]
    public void FishTrackPathJsonObj_UnknownVectorMember_Throws()
    {
        const string json = """{ "waypoints": [ { "position": { "x": 1, "w": 2 }, "roll": 0 } ] }""";

        Assert.Throws<System.Text.Json.JsonException>(() => FishTrackPathJsonObj.FromJson(json));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - tolerance, $"expected {expected}, got {actual}");
}
