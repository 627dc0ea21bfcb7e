using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Desktop;

/// <summary>One of the tank's screenshot shots (--shot NAME): what a player would have done by then, and where the camera stands.</summary>
/// <remarks>
/// <para>The shots, each counted from the tank's first frame:</para>
/// <list type="bullet">
/// <item>"rest": the tank left alone.</item>
/// <item>"feed": after 12 s, pellets dropped along the top middle of the water, as taps in feeding mode would.</item>
/// <item>"scare": after 12 s, a touch on the fish with the most others around it.</item>
/// <item>"below": the camera under the water from the start, low, looking up at the surface's underside.</item>
/// <item>"closeup": the camera beside the koi on its tour, keeping pace with it.</item>
/// <item>"list": after 12 s, the fish list opened.</item>
/// <item>"drops": the camera under the water, coming up through the surface after 12 s, so the drops run down the screen.</item>
/// </list>
/// <para>It lives on an object kept across scene loads, so the shot waits for the tank whether it was played
/// straight from content/ or booted from the bundles. Main thread only.</para>
/// </remarks>
internal sealed class TankShot : Behaviour
{
    /// <summary>The shots' names, as --shot takes them.</summary>
    public static readonly string[] Names = ["rest", "feed", "scare", "below", "closeup", "list", "drops"];

    /// <summary>Seconds after the tank's first frame at which the feed and scare shots act.</summary>
    private const float ActSeconds = 12f;

    private string _shot = "rest";
    private GameMainManager? _tank;
    private Transform? _subject;
    private float _seconds;
    private bool _acted;

    /// <summary>Starts the shot; it acts once the tank scene plays.</summary>
    public static void Begin(string shot)
    {
        var holder = new GameObject("Tank Shot");
        DontDestroyOnLoad(holder);
        holder.AddComponent<TankShot>()._shot = shot;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_tank == null)
        {
            _tank = FindObjectsOfType<GameMainManager>().FirstOrDefault();
            if (_tank == null) return;
            if (_shot is "below" or "drops") Camera.main?.GetComponent<DiveCamera>()?.SetHeight(LowHeight());
        }
        _seconds += Time.deltaTime;
        if (_acted || _seconds < ActSeconds) return;
        _acted = true;
        switch (_shot)
        {
            case "feed": Feed(_tank); break;
            case "scare": _tank.scareAt(MostCrowdedFish(_tank)); break;
            case "list": FindObjectsOfType<FishListPanel>(true).FirstOrDefault()?.Open(); break;
            case "drops": Camera.main?.GetComponent<DiveCamera>()?.SetHeight(float.MaxValue); break;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_shot != "closeup" || _tank == null || Camera.main is not { } camera) return;
        _subject ??= GameObject.Find("Koi")?.transform;
        if (_subject == null) return;
        if (camera.GetComponent<DiveCamera>() is { enabled: true } dive) dive.enabled = false;
        // Beside the fish, a little ahead and above, looking at its flank.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, _subject.forward));
        camera.transform.position = _subject.position - side * 2.4f + _subject.forward * 0.4f + Vector3.UnitY * 0.5f;
        camera.transform.LookAt(_subject.position);
    }

    /// <summary>A fifth of the way up the tank.</summary>
    private float LowHeight()
    {
        _tank!.GetTankBox(out Vector3 min, out Vector3 max);
        return min.Y + (max.Y - min.Y) * 0.2f;
    }

    /// <summary>Five pellets across the middle of the water, just under the surface.</summary>
    private static void Feed(GameMainManager tank)
    {
        tank.GetTankBox(out Vector3 min, out Vector3 max);
        tank.setIsFeed(true);
        for (int i = 0; i < 5; i++)
            tank.onTouchPoint(new Vector3(float.Lerp(min.X, max.X, 0.3f + 0.1f * i), max.Y - 0.6f, float.Lerp(min.Z, max.Z, 0.4f)));
    }

    /// <summary>The position of the fish with the most others within the scare radius, so a touch there scares a crowd; a random spot when the tank has no fish.</summary>
    /// <remarks>A school's centre can be open water (a school spreads round its target, or splits around a plant), so the touch goes onto a fish.</remarks>
    private static Vector3 MostCrowdedFish(GameMainManager tank)
    {
        var positions = tank.m_agentMap.Values.Where(fish => fish.sid >= 0).Select(fish => fish.getPosition()).ToArray();
        if (positions.Length == 0) return tank.getRandomPosInTank();
        float reachSq = tank.scareRadius * tank.scareRadius;
        Vector3 best = positions[0];
        int bestCount = -1;
        foreach (Vector3 candidate in positions)
        {
            int count = positions.Count(other => Vector3.DistanceSquared(candidate, other) < reachSq);
            if (count > bestCount) (best, bestCount) = (candidate, count);
        }
        return best;
    }
}
