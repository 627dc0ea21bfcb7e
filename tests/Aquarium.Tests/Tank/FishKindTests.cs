using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Tank;

/// <summary>The tank's kinds of fish: the mix fish are added in, schools of one kind, kinds by name, depth bands.</summary>
public sealed class FishKindTests
{
    private static string KindOf(GameAgent fish) => fish.GetComponent<FishKind>()!.kindName;

    [Theory]
    [InlineData(new[] { 3f, 1f }, 8, new[] { 6, 2 })]
    [InlineData(new[] { 1f, 1f, 2f }, 12, new[] { 3, 3, 6 })]
    [InlineData(new[] { 5f, 0f, 1f }, 6, new[] { 5, 0, 1 })]
    public void addFish_WithKinds_AddsEachKindInItsShareAtEveryCount(float[] weights, int count, int[] expected)
    {
        var world = new TankWorld();
        for (int i = 0; i < weights.Length; i++) world.AddKind("kind" + i, mixWeight: weights[i]);
        world.Start();
        var added = new int[weights.Length];
        for (int n = 1; n <= count; n++)
        {
            world.Manager.addFish();
            added[int.Parse(KindOf(world.Manager.m_agentMap.Values.Last())[4..])]++;
            // Added one by one, no kind ever falls a whole fish behind its share.
            for (int i = 0; i < weights.Length; i++)
                Assert.InRange(added[i], n * weights[i] / weights.Sum() - 1, n * weights[i] / weights.Sum() + 1);
        }
        Assert.Equal(expected, added);
    }

    [Fact]
    public void addFish_SchoolingAndLoneKinds_SchoolsHoldOneKindAndAtMostItsSchoolSize()
    {
        var world = new TankWorld(enableFlock: true);
        world.AddKind("darts", schoolSize: 4, mixWeight: 2);
        world.AddKind("tetras", schoolSize: 3, mixWeight: 2);
        world.AddKind("puffers", schoolSize: 0, mixWeight: 1);
        world.Start();
        for (int i = 0; i < 25; i++) world.Manager.addFish();

        Assert.All(world.Manager.m_agentMap.Values.Where(fish => KindOf(fish) == "puffers"), fish => Assert.Null(fish.flock));
        Assert.All(world.Manager.m_agentMap.Values.Where(fish => KindOf(fish) != "puffers"), fish => Assert.NotNull(fish.flock));
        // 10 darts in schools of 4, 4, 2; 10 tetras in schools of 3, 3, 3, 1.
        var schools = world.Manager.flockGroupDict.Values.Select(group => group.flockGroupDict.Values.Select(KindOf).ToList()).ToList();
        Assert.All(schools, members => Assert.Single(members.Distinct()));
        Assert.Equal([4, 4, 2], schools.Where(m => m[0] == "darts").Select(m => m.Count));
        Assert.Equal([3, 3, 3, 1], schools.Where(m => m[0] == "tetras").Select(m => m.Count));
    }

    [Fact]
    public void addFishOfKind_ByNameAndUnknownName_AddsThatKindTurningAtItsRateOrThrowsNamingTheKinds()
    {
        var world = new TankWorld();
        world.AddKind("Silver dart");
        world.AddKind("Neon tetra", turnRateDegrees: 300);
        world.Start();

        GameAgent fish = world.Manager.addFishOfKind("Neon tetra");
        var error = Assert.Throws<ArgumentException>(() => world.Manager.addFishOfKind("Moray"));

        Assert.Equal("Neon tetra", KindOf(fish));
        Assert.Equal(300f, world.Manager.rvoSim!.getAgent(fish.sid).maxAngularSpeed_);
        Assert.True(world.Manager.rvoSim.getAgent(fish.sid).rotateInPlaceEnable);
        Assert.Contains("Moray", error.Message);
        Assert.Contains("Silver dart, Neon tetra", error.Message);
    }

    [Fact]
    public void LoneKindWithADepthBand_SpawnsAndPicksEveryGoalInTheBand()
    {
        var world = new TankWorld(seed: 3);
        world.AddWallPlanes();
        world.AddKind("catfish", depthBand: new Vector2(0, 0.25f));
        world.Start();
        var fish = new List<GameAgent>();
        for (int i = 0; i < 6; i++) fish.Add(world.Manager.addFishOfKind("catfish"));
        // The tank is 4 high: the band reaches up to 1.
        float top = 0.25f * world.Corner2.Y + 1e-4f;
        var goals = new HashSet<Vector3>();
        Assert.All(fish, f => Assert.InRange(f.getPosition().Y, 0, top));
        for (int frame = 0; frame < 600; frame++)
        {
            world.Loop.Step(0.05);
            foreach (GameAgent f in fish) goals.Add(f.goalPos);
        }

        Assert.True(goals.Count > 12, $"only {goals.Count} goals were picked");
        Assert.All(goals, goal => Assert.InRange(goal.Y, 0, top));
    }

    [Fact]
    public void Awake_FishOfAKind_VaryInSizeAndShadeWithinTheKindsBounds()
    {
        var world = new TankWorld();
        GameObject kind = world.AddKind("darts");
        kind.GetComponent<FishKind>()!.sizeVariation = 0.2f;
        world.Start();
        var fish = Enumerable.Range(0, 20).Select(_ => world.Manager.addFishOfKind(kind)).ToList();

        float[] sizes = [.. fish.Select(f => f.transform.localScale.X)];
        float[] shades = [.. fish.Select(f => f.GetComponent<FishKind>()!.body!.instanceColor.r)];
        Assert.All(sizes, size => Assert.InRange(size, 0.8f, 1.2f));
        Assert.All(shades, shade => Assert.InRange(shade, 0.92f, 1.08f));
        Assert.True(sizes.Distinct().Count() > 15 && shades.Distinct().Count() > 15, "the fish of a kind all look alike");
    }
}

/// <summary>Scripts add a chosen kind through the tank's own names.</summary>
public sealed class FishKindScriptTests : Aquarium.Tests.Lua.Bridge.LuaWorld
{
    [Fact]
    public void addFishOfKind_FromLua_AddsTheNamedKindOrRaisesNamingTheKinds()
    {
        var world = new TankWorld();
        world.AddKind("Silver dart");
        world.AddKind("Neon tetra");
        world.Start();
        Env.Global.Set("tank", world.Manager);

        object? kind = Run("""return tank:addFishOfKind("Neon tetra"):GetComponent(Game.FishKind).kindName""");
        object? error = Run("""local ok, message = pcall(function() return tank:addFishOfKind("Moray") end) return message""");

        Assert.Equal("Neon tetra", kind);
        Assert.Single(world.Manager.m_agentMap);
        Assert.Contains("no kind of fish named \"Moray\"", (string)error!);
    }
}
