using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

// The tank's kinds of fish: which kind the next fish is, the schools of each kind, and goals kept to a
// kind's depth band.
public sealed partial class GameMainManager
{
    /// <summary>The kinds of fish the tank adds: templates whose roots carry a <see cref="GameAgent"/> and a <see cref="FishKind"/>.</summary>
    /// <remarks>Empty: <see cref="addFish"/> adds fish from <see cref="agentTemplate"/>, into groups 1 to 4.</remarks>
    public List<GameObject> fishKinds = new();

    private readonly Dictionary<GameObject, int> _kindCounts = new();
    private readonly Dictionary<GameObject, FlockGroup> _openSchools = new();

    /// <summary>Adds a fish of the kind named <paramref name="kindName"/> (its <see cref="FishKind.kindName"/> or its template's name), for scripts.</summary>
    /// <exception cref="ArgumentException">No kind of the tank has that name.</exception>
    public GameAgent addFishOfKind(string kindName)
    {
        foreach (GameObject kind in fishKinds)
            if (kind != null && (kind.name == kindName || kind.GetComponent<FishKind>()?.kindName == kindName))
                return addFishOfKind(kind);
        throw new ArgumentException($"The tank has no kind of fish named \"{kindName}\"; its kinds are {string.Join(", ", KindNames())}.", nameof(kindName));
    }

    /// <summary>Adds a fish of the kind <paramref name="kind"/> at a free random place (in its depth band), turning as its kind turns, into a school of its kind when the kind schools.</summary>
    public GameAgent addFishOfKind(GameObject kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        FishKind? about = kind.GetComponent<FishKind>();
        if (about is null || kind.GetComponent<GameAgent>() is null)
            throw new ArgumentException($"\"{kind.name}\" is not a kind of fish: its root needs a {nameof(GameAgent)} and a {nameof(FishKind)}.", nameof(kind));
        Vector3 p = getFineRandomPos(GameAgent.BodyRadius(kind), about.schools ? null : heightsOf(about.depthBand));
        GameObject spawned = PoolManager.Spawn(kind, p, Quaternion.Identity, tankContainer);
        GameAgent fish = CreatAgent(spawned);
        Agent agent = rvoSim!.getAgent(fish.sid);
        agent.maxAngularSpeed_ = about.turnRateDegrees;
        agent.rotateInPlaceEnable = about.turnsInPlace;
        _kindCounts[kind] = _kindCounts.GetValueOrDefault(kind) + 1;
        if (about.schools) joinSchoolOfKind(kind, about, fish);
        return fish;
    }

    /// <summary>The kind the next fish should be: the one furthest below its share of the fish added so far, the first listed on a tie.</summary>
    /// <remarks>Shares follow <see cref="FishKind.mixWeight"/>, so any number of fish added one by one comes out in the mix the weights ask for.</remarks>
    internal GameObject pickKind()
    {
        float totalWeight = 0f;
        int added = 0;
        foreach (GameObject kind in fishKinds)
        {
            totalWeight += Weight(kind);
            added += _kindCounts.GetValueOrDefault(kind);
        }
        GameObject? best = null;
        float bestShortfall = float.NegativeInfinity;
        foreach (GameObject kind in fishKinds)
        {
            float weight = Weight(kind);
            if (weight <= 0f) continue;
            float shortfall = (added + 1) * weight / totalWeight - _kindCounts.GetValueOrDefault(kind);
            if (shortfall > bestShortfall)
            {
                bestShortfall = shortfall;
                best = kind;
            }
        }
        return best ?? throw new InvalidOperationException($"{nameof(fishKinds)} holds no kind with a {nameof(FishKind.mixWeight)} above 0; give one a weight.");
    }

    private static float Weight(GameObject kind) => kind == null ? 0f : MathF.Max(0f, kind.GetComponent<FishKind>()?.mixWeight ?? 0f);

    /// <summary>Puts the fish into its kind's newest school, or starts a new school, pulled together as the kind's are, when that one is full.</summary>
    private void joinSchoolOfKind(GameObject kind, FishKind about, GameAgent fish)
    {
        if (!_openSchools.TryGetValue(kind, out FlockGroup? school) || school.flockGroupDict.Count >= about.schoolSize)
        {
            int id = 1;
            foreach (int used in flockGroupDict.Keys) id = Math.Max(id, used + 1);
            school = new FlockGroup(id) { gameMgr = this, cohesionScale = about.schoolCohesion };
            school.regenTargetPosition();
            flockGroupDict.Add(id, school);
            _openSchools[kind] = school;
        }
        addToFlock(school.groupId, fish);
    }

    /// <summary>The world heights of a fish's depth band (<see cref="FishKind.depthBand"/>), or null when it has none or schools.</summary>
    private Vector2? heightsFor(GameAgent fish)
    {
        FishKind? kind = fish.GetComponent<FishKind>();
        return kind is { hasDepthBand: true, schools: false } ? heightsOf(kind.depthBand) : null;
    }

    /// <summary>A depth band, fractions of the tank's height from the floor, as world heights; null for the whole height.</summary>
    private Vector2? heightsOf(Vector2 band)
    {
        if (band.X <= 0f && band.Y >= 1f) return null;
        float floor = MathF.Min(corner_1!.position.Y, corner_2!.position.Y);
        float height = MathF.Abs(corner_1.position.Y - corner_2.position.Y);
        return new Vector2(floor + height * Math.Clamp(band.X, 0f, 1f), floor + height * Math.Clamp(band.Y, 0f, 1f));
    }

    private IEnumerable<string> KindNames()
    {
        foreach (GameObject kind in fishKinds)
            if (kind != null) yield return kind.GetComponent<FishKind>()?.kindName ?? kind.name;
    }
}
