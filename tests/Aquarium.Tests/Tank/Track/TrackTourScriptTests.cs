using System.Numerics;
using Aquarium.Engine;
using Aquarium.Lua.Tooling;
using Aquarium.Tests.Lua.Bridge;
using Game;
using QXFramework.Game.track;
using QXFramework.LuaBridge.LuaView;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace Aquarium.Tests.Tank.Track;

/// <summary>The game's scripted motions (Game.TrackTour, Game.PilotFish) on objects set up as the tank scene sets them up.</summary>
public sealed class TrackTourScriptTests : LuaWorld
{
    public TrackTourScriptTests() => GameScriptSetup.Apply(Env, GameTankScene.GameContent, null);

    /// <summary>A square loop 10 on a side; waypoint 0 idles 1 s and sets speed 2, 1 rolls and sets speed 4, 2 says hello.</summary>
    private static FishTrackPath MakeTrack(bool looped = true)
    {
        FishTrackPath track = new GameObject("Track").AddComponent<FishTrackPath>();
        track.m_Looped = looped;
        track.m_Waypoints =
        [
            new Waypoint { position = new Vector3(0, 0, 0), extData = new WayPointExt {
                idleTimeRange = new NumberRange { enabled = true, min = 1, max = 1 },
                idealSpeedRange = new NumberRange { enabled = true, min = 2, max = 2 } } },
            new Waypoint { position = new Vector3(10, 0, 0), extData = new WayPointExt {
                playAnimType = nameof(QXFramework.Game.FishAnimType.Happy),
                idealSpeedRange = new NumberRange { enabled = true, min = 4, max = 4 } } },
            new Waypoint { position = new Vector3(10, 0, 10), extData = new WayPointExt { talkChance = 1, talkKeys = ["tour_hello"] } },
            new Waypoint { position = new Vector3(0, 0, 10) },
        ];
        return track;
    }

    /// <summary>A fish with the tour script, its attributes as the scene gives them.</summary>
    private static GameObject MakeTourFish(FishTrackPath track, Text caption)
    {
        var fish = new GameObject("Koi");
        fish.SetActive(false);
        LuaBehaviour behaviour = fish.AddComponent<LuaBehaviour>();
        behaviour.script.filePathNew = "Game/TrackTour.lua";
        behaviour.attrTable =
        [
            new Attribute { name = "trackObject", type = AttributeType.SceneObject, SceneObjectValue = track.gameObject },
            new Attribute { name = "speed", type = AttributeType.Float, FloatValue = 3 },
            new Attribute { name = "caption", type = AttributeType.Text, ComponentValue = caption },
        ];
        fish.SetActive(true);
        return fish;
    }

    private static float DistanceOf(FishTrackPath track, int waypoint) => track.m_Waypoints[waypoint].extData.distanceToStart;

    private void Run(double seconds)
    {
        for (int i = 0; i < Math.Round(seconds / FrameSeconds); i++) Step();
    }

    [Fact]
    public void TrackTour_LoopedTrack_IdlesRollsTalksAndChangesSpeedAtTheWaypoints()
    {
        FishTrackPath track = MakeTrack();
        Text caption = new GameObject("Caption").AddComponent<Text>();
        GameObject fish = MakeTourFish(track, caption);
        Step();

        // Waypoint 0 first: a second's idle, then speed 2.
        Run(0.9);
        Assert.Equal(Vector3.Zero, fish.transform.position);
        Run(1.1);
        Assert.True(Vector3.Distance(track.EvaluatePositionAtUnit(2f, PositionUnits.Distance), fish.transform.position) < 0.1f, $"at {fish.transform.position}");

        // Waypoint 1: speed 4, and a roll about the fish's length on the way out.
        float toFirst = (DistanceOf(track, 1) - 2f) / 2f;
        Run(toFirst + 0.4);
        float along = DistanceOf(track, 1) + 4f * 0.4f;
        Assert.True(Vector3.Distance(track.EvaluatePositionAtUnit(along, PositionUnits.Distance), fish.transform.position) < 0.15f, $"at {fish.transform.position}");
        Quaternion onTrack = track.EvaluateOrientationAtUnit(along, PositionUnits.Distance);
        Assert.True(MathF.Abs(Quaternion.Dot(onTrack, fish.transform.rotation)) < 0.9f, "the fish does not roll at the Happy waypoint");
        Assert.Equal("", caption.text);

        // Waypoint 2 says its line, which stays three seconds.
        Run((DistanceOf(track, 2) - along) / 4f + 0.1);
        Assert.Equal("Goldie: hello there! Welcome to my tank.", caption.text);
        Run(3);
        Assert.Equal("", caption.text);
        float rolledOut = Quaternion.Dot(track.EvaluateOrientationAtUnit(DistanceOf(track, 2) + 12.4f, PositionUnits.Distance), fish.transform.rotation);
        Assert.True(MathF.Abs(rolledOut) > 0.999f, "the fish still rolls away from the Happy waypoint");
    }

    [Fact]
    public void TrackTour_OpenTrack_StopsAtTheLastWaypoint()
    {
        FishTrackPath track = MakeTrack(looped: false);
        GameObject fish = MakeTourFish(track, new GameObject("Caption").AddComponent<Text>());

        Run(30);

        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), fish.transform.position) < 1e-3f, $"at {fish.transform.position}");
    }

    [Fact]
    public void PilotFish_FollowingAMovingFish_KeepsItsPlaceAndFacesItsWay()
    {
        var shark = new GameObject("Shark");
        var pilot = new GameObject("Pilot");
        pilot.SetActive(false);
        pilot.transform.position = new Vector3(0, -1, 0);
        FollowLogic follow = pilot.AddComponent<FollowLogic>();
        follow.target = shark.transform;
        pilot.AddComponent<LuaBehaviour>().script.filePathNew = "Game/PilotFish.lua";
        pilot.SetActive(true);
        Step();

        for (int i = 0; i < 50; i++)
        {
            shark.transform.position += new Vector3(0.1f, 0, 0);
            Step();
        }

        Assert.True(Vector3.Distance(shark.transform.position + new Vector3(0, -1, 0), pilot.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, pilot.transform.forward) < 1e-3f, $"faces {pilot.transform.forward}");
    }
}
