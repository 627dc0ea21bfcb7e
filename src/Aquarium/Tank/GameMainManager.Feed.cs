using System.Numerics;
using Aquarium.Engine;

namespace Game;

// Pellets: dropping, offering to the fish, and taking them out when eaten or wasted.
public sealed partial class GameMainManager
{
    /// <summary>Drops a pellet at <paramref name="p"/> and offers it to the fish at once.</summary>
    public void addFeed(Vector3 p)
    {
        GameObject pellet = Instantiate(feedTemplate!, tankContainer);
        pellet.transform.position = p;
        Feed? feed = pellet.GetComponent<Feed>();
        if (feed is null)
        {
            Destroy(pellet);
            throw new InvalidOperationException($"{nameof(feedTemplate)} \"{feedTemplate!.name}\" carries no {nameof(Feed)} on its root.");
        }
        feed.gameMgr = this;
        feed.dropSpeed = feedDropSpeed;
        feed.feedState = FeedState.Drop;
        feeds.Add(feed);
        alertFishAboutFeed(feed);
    }

    /// <summary>The radius of a pellet as <see cref="feedTemplate"/> makes it: its sphere collider's radius times its largest scale; 0 without one.</summary>
    public float getFeedRadius()
    {
        if (feedTemplate == null || feedTemplate.GetComponent<SphereCollider>() is not { } sphere) return 0f;
        Vector3 scale = Vector3.Abs(sphere.transform.lossyScale);
        return sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>Takes a wasted pellet out of <see cref="feeds"/>; a pellet not in the list is ignored.</summary>
    public void feedWaste(Feed feed) => feeds.Remove(feed);

    /// <summary>Takes an eaten pellet out of <see cref="feeds"/>; a pellet not in the list is ignored.</summary>
    public void feedEat(Feed feed) => feeds.Remove(feed);

    /// <summary>Offers <paramref name="feed"/> to every fish, or to the fish near it; every fish free to take it starts chasing.</summary>
    public void alertFishAboutFeed(Feed feed)
    {
        List<GameAgent> candidates;
        if (feedAlertAllFish)
        {
            // A snapshot: a chase must not see fish added while the offer runs.
            _fishSnapshot.Clear();
            _fishSnapshot.AddRange(m_agentMap.Values);
            candidates = _fishSnapshot;
        }
        else
        {
            candidates = getNearAgents(feed.transform.position, feedAlertRadius);
        }
        foreach (GameAgent fish in candidates)
        {
            if (fish.canChaseFeed(feed)) fish.startChaseFeed(feed);
        }
        _fishSnapshot.Clear();
    }
}
