using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A feed pellet: it sinks, offers itself to the fish every 0.2 s, and disappears when eaten or when it reaches the floor.</summary>
/// <remarks>
/// Null (template) → Drop (sinking, offered) → BeEating (a mouth reached it; it stands still) →
/// Disappear when the eating state exits; or Drop → Disappear when its trigger collider meets a
/// <see cref="Ground"/>, when it is outside the tank box (below the floor, say, where no fish reaches
/// it) or down in the sand where the sand banks up, or when it has sunk for <see cref="lifeSeconds"/>: each is wasted the same way. On Disappear the
/// pellet leaves the world's list and its object is destroyed in the same call. Only the world steps it;
/// its own frame tick does nothing. Main thread only.
/// </remarks>
public sealed class Feed : Behaviour
{
    /// <summary>How close a fish's mouth must come to eat the pellet.</summary>
    internal const float EatDistance = 0.2f;

    /// <summary>Sinking speed in units per second; the world sets it when it drops the pellet.</summary>
    public float dropSpeed = 1f;

    /// <summary>Seconds between two offers to the fish.</summary>
    public float alertFishInterVal = 0.2f;

    /// <summary>Seconds until the next offer.</summary>
    public float alertFishCountDown = 0.2f;

    /// <summary>Seconds a pellet may sink before it is wasted, eaten or not.</summary>
    public float lifeSeconds = 15f;

    /// <summary>Seconds the pellet has been sinking.</summary>
    [NonSerialized] public float ageSeconds;

    /// <summary>Where the pellet is in its life.</summary>
    public FeedState feedState = FeedState.Null;

    /// <summary>The world; set when the pellet is dropped.</summary>
    [NonSerialized] public GameMainManager? gameMgr;

    /// <summary>True while the pellet sinks and can be eaten.</summary>
    public bool isCanEat() => feedState == FeedState.Drop;

    /// <summary>One frame of a sinking pellet: it moves down in its own axes and, when the countdown runs out, is offered again; out of the tank or out of time, it is wasted.</summary>
    public void step(float dt)
    {
        if (feedState != FeedState.Drop) return;
        transform.Translate(new Vector3(0f, -dropSpeed * dt, 0f), Space.Self);
        ageSeconds += dt;
        if (ageSeconds >= lifeSeconds || !isInTank())
        {
            onDropGround();
            return;
        }
        alertFishCountDown -= dt;
        if (alertFishCountDown <= 0f)
        {
            gameMgr?.alertFishAboutFeed(this);
            alertFishCountDown = alertFishInterVal;
        }
    }

    /// <summary>True when the pellet's centre is inside the world's tank box and above the sand there (or the pellet has no world).</summary>
    public bool isInTank()
    {
        if (gameMgr == null) return true;
        gameMgr.GetTankBox(out Vector3 min, out Vector3 max);
        Vector3 p = transform.position;
        return Vector3.Clamp(p, min, max) == p && p.Y >= gameMgr.FloorUnder(p, 0f, min).Y;
    }

    /// <summary>The pellet starts sinking.</summary>
    public void startDrop() => feedState = FeedState.Drop;

    /// <summary>A fish started eating the pellet.</summary>
    public void onEatStart() => feedState = FeedState.BeEating;

    /// <summary>The pellet was eaten: it leaves the world and its object is destroyed.</summary>
    public void onEatEnd()
    {
        feedState = FeedState.Disappear;
        gameMgr?.feedEat(this);
        Destroy(gameObject);
    }

    /// <summary>The pellet reached the floor: it is wasted, leaves the world and its object is destroyed.</summary>
    public void onDropGround()
    {
        feedState = FeedState.Disappear;
        gameMgr?.feedWaste(this);
        Destroy(gameObject);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Ground>() is not null) onDropGround();
    }
}
