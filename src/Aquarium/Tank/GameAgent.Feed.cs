using System.Numerics;
using Aquarium.Engine;

namespace Game;

// Feeding: whether the fish takes a pellet, the chase and the meal.
public sealed partial class GameAgent
{
    /// <summary>The animator trigger that starts the eating animation.</summary>
    public const string EatFeedTrigger = "eat_feed";

    /// <summary>The animator state whose exit ends the meal.</summary>
    public const string EatStateName = "mouth_layer.eat";

    /// <summary>True when the fish is free to chase <paramref name="feed"/>: not chasing, not scared, not too close to it, and able to reach it.</summary>
    public bool canChaseFeed(Feed feed)
    {
        if (chaseFeed != null || hasBuffByName(BuffNameType.Scare) || !canReach(feed)) return false;
        float dist = Vector3.Distance(feed.transform.position, transform.position);
        if (dist < radius + ignoreFeedMinDis)
        {
            Debug.LogFormat("feed({0}) too close, ignore by {1}", feed.gameObject.name, gameObject.name);
            return false;
        }
        return true;
    }

    /// <summary>True when the fish's mouth can come within eating distance of <paramref name="feed"/> inside the tank.</summary>
    /// <remarks>
    /// The walls keep the fish's centre <see cref="radius"/> inside the glass (<see cref="GameMainManager.KeepFishInside"/>),
    /// and its mouth reaches its mouth offset plus the eating distance beyond the centre, so the pellet must
    /// lie in the tank box, its floor raised to the sand, shrunk by what is left of the radius. A fish that chased a pellet out of its
    /// reach would press against the glass or the floor until the pellet was gone.
    /// </remarks>
    public bool canReach(Feed feed)
    {
        if (gameMgr is null) return true;
        gameMgr.GetTankBox(out Vector3 min, out Vector3 max);
        float mouthOffset = mouthTr != null ? Vector3.Distance(transform.position, mouthTr.position) : 0f;
        float margin = MathF.Max(0f, radius - mouthOffset - Feed.EatDistance);
        Vector3 p = feed.transform.position;
        // Over sand the fish stands on the sand under its body, not on the box's bottom.
        min = gameMgr.FloorUnder(p, radius, min);
        return GameMainManager.ClampIntoBox(p, min, max, margin) == p;
    }

    /// <summary>Starts chasing <paramref name="feed"/>, with a chase buff when the pellet is live.</summary>
    public void startChaseFeed(Feed feed)
    {
        chaseFeed = feed;
        if (feed != null) addBuff(new Buff_ChaseFeed());
    }

    /// <summary>Gives up the chase.</summary>
    public void dropFeed() => chaseFeed = null;

    /// <summary>The mouth reached <paramref name="feed"/>: the pellet is being eaten, and the meal ends when the eating state exits.</summary>
    public void onStartEatFeed(Feed feed)
    {
        feed.onEatStart();
        if (bodyAnimtor == null)
        {
            Debug.LogWarning("no bodyAnimator for:" + gameObject);
            chaseFeed = null;
            feed.onEatEnd();
            return;
        }
        bodyAnimtor.SetTrigger(EatFeedTrigger);
        addAnimationCb(EatStateName, () =>
        {
            chaseFeed = null;
            feed.onEatEnd();
        }, true);
    }

    /// <summary>The meal is over: the chase ends and the pellet disappears.</summary>
    public void onEndEatFeed(Feed feed)
    {
        chaseFeed = null;
        feed.onEatEnd();
    }
}
