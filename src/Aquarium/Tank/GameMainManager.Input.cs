using System.Numerics;
using Aquarium.Engine;

namespace Game;

// Reactions to touches on the tank.
public sealed partial class GameMainManager
{
    /// <summary>How long the sphere that shows a scare stays, in seconds.</summary>
    private const float ScareSphereSeconds = 2f;

    /// <summary>Switches feeding mode: on, touches drop pellets; off, they scare fish or pick a fish.</summary>
    public void setIsFeed(bool v) => isFeed = v;

    /// <summary>A touch on open water: drops a pellet in feeding mode, else scares the fish near the point.</summary>
    public void onTouchPoint(Vector3 point)
    {
        if (isFeed) addFeed(point);
        else scareAt(point);
    }

    /// <summary>A touch on a fish: logs it.</summary>
    public void touchFishAt(GameAgent ag, Vector3 point) => Debug.Log("click fish:" + ag.getDumpInfo());

    /// <summary>Scares every fish whose agent is strictly within <see cref="scareRadius"/> of <paramref name="point"/> and shows the scare sphere for 2 seconds.</summary>
    public void scareAt(Vector3 point)
    {
        Debug.Log("scare at:" + point.GetDumpInfo());
        foreach (GameAgent fish in getNearAgents(point, scareRadius)) fish.scareFrom(point);
        DebugUtils.Instance?.drawSphere(point, scareRadius, ScareSphereSeconds);
    }
}
