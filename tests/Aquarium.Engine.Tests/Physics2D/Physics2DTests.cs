using System.Numerics;

namespace Aquarium.Engine.Tests.Physics2D;

public class Physics2DTests
{
    private readonly EngineLoop _loop = new();

    private sealed class Log2D : Behaviour
    {
        public readonly List<string> Events = new();
        public readonly List<Collision2D> Collisions = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add($"{name}: trigger enter {other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"{name}: trigger exit {other.name}");
        protected internal override void OnCollisionEnter2D(Collision2D collision) => Record("enter", collision);
        protected internal override void OnCollisionStay2D(Collision2D collision) => Record("stay", collision);
        protected internal override void OnCollisionExit2D(Collision2D collision) => Record("exit", collision);

        private void Record(string what, Collision2D collision)
        {
            Events.Add($"{name}: collision {what} {collision.gameObject.name}");
            Collisions.Add(collision);
        }
    }

    private static readonly List<string> s_shared = new();

    private sealed class SharedLog : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => s_shared.Add($"{name} enter {other.name}");
        protected internal override void OnTriggerExit2D(Collider2D other) => s_shared.Add($"{name} exit {other.name}");
        protected internal override void OnCollisionEnter2D(Collision2D collision) => s_shared.Add($"{name} enter {collision.gameObject.name}");
        protected internal override void OnCollisionExit2D(Collision2D collision) => s_shared.Add($"{name} exit {collision.gameObject.name}");
    }

    private static CircleCollider2D Circle(string name, float x, float y, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return circle;
    }

    private static BoxCollider2D Box(string name, float x, float y, float width, float height, float turnDegrees = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, height);
        return box;
    }

    [Fact]
    public void FixedTick_SolidCirclesMeetStayAndPart_DeliverEnterStayExitToBoth()
    {
        CircleCollider2D a = Circle("a", 0, 0);
        CircleCollider2D b = Circle("b", 3, 0);
        Log2D logA = a.gameObject.AddComponent<Log2D>();
        Log2D logB = b.gameObject.AddComponent<Log2D>();

        _loop.Step(0.02);
        Assert.Empty(logA.Events);

        b.transform.position = new Vector3(0.9f, 0, 0);
        _loop.Step(0.02);
        _loop.Step(0.02);
        b.transform.position = new Vector3(3, 0, 0);
        _loop.Step(0.02);

        Assert.Equal(["a: collision enter b", "a: collision stay b", "a: collision exit b"], logA.Events);
        Assert.Equal(["b: collision enter a", "b: collision stay a", "b: collision exit a"], logB.Events);
        Collision2D seenByA = logA.Collisions[0];
        Assert.Same(b, seenByA.collider);
        Assert.Same(a, seenByA.otherCollider);
    }

    [Fact]
    public void FixedTick_CollisionEnter_ReportsContactPointAndRelativeVelocity()
    {
        CircleCollider2D a = Circle("a", 0, 0);
        CircleCollider2D b = Circle("b", 2, 0);
        Log2D logA = a.gameObject.AddComponent<Log2D>();
        _loop.Step(0.02);

        // b moves 1.2 to the left in one fixed tick of 0.02 s: 60 units per second.
        b.transform.position = new Vector3(0.8f, 0, 0);
        _loop.Step(0.02);

        Collision2D collision = Assert.Single(logA.Collisions);
        Assert.Equal(0.3f, collision.point.X, 4);
        Assert.Equal(0f, collision.point.Y, 4);
        Assert.Equal(-60f, collision.relativeVelocity.X, 2);
    }

    [Fact]
    public void FixedTick_TriggerEitherSide_DeliversOnlyEnterAndExit()
    {
        CircleCollider2D zone = Circle("zone", 0, 0, 2);
        zone.isTrigger = true;
        CircleCollider2D fish = Circle("fish", 5, 0);
        Log2D zoneLog = zone.gameObject.AddComponent<Log2D>();
        Log2D fishLog = fish.gameObject.AddComponent<Log2D>();

        fish.transform.position = new Vector3(1, 0, 0);
        _loop.Step(0.02);
        _loop.Step(0.02);
        _loop.Step(0.02);
        fish.transform.position = new Vector3(5, 0, 0);
        _loop.Step(0.02);

        Assert.Equal(["zone: trigger enter fish", "zone: trigger exit fish"], zoneLog.Events);
        Assert.Equal(["fish: trigger enter zone", "fish: trigger exit zone"], fishLog.Events);
    }

    [Theory]
    [InlineData(0.7f, 0f, 0f, true)]     // the circle reaches into the box's right side
    [InlineData(0.8f, 0f, 0f, false)]
    [InlineData(0.7f, 0.7f, 0f, false)]  // near the corner, but the corner is farther than the radius
    [InlineData(0.9f, 0f, 45f, true)]    // the turned box's corner points at the circle
    public void FixedTick_CircleAgainstBox_MeetsOnlyWhenOverlapping(float x, float y, float boxTurn, bool meets)
    {
        Box("box", 0, 0, 1, 1, boxTurn).gameObject.AddComponent<Log2D>();
        Log2D circleLog = Circle("circle", x, y, 0.25f).gameObject.AddComponent<Log2D>();

        _loop.Step(0.02);

        Assert.Equal(meets ? ["circle: collision enter box"] : [], circleLog.Events);
    }

    [Theory]
    [InlineData(1.4f, 0f, 0f, true)]
    [InlineData(1.65f, 0f, 0f, false)]
    [InlineData(1.65f, 0f, 45f, true)]   // turned, the small box's corner reaches 0.707 along x
    [InlineData(1.6f, 1.6f, 45f, false)] // their bounding squares overlap, the turned faces part them
    public void FixedTick_BoxAgainstBox_MeetsOnlyWhenOverlapping(float x, float y, float turn, bool meets)
    {
        Box("left", 0, 0, 2, 2).gameObject.AddComponent<Log2D>();
        Log2D rightLog = Box("right", x, y, 1, 1, turn).gameObject.AddComponent<Log2D>();

        _loop.Step(0.02);

        Assert.Equal(meets ? ["right: collision enter left"] : [], rightLog.Events);
    }

    [Fact]
    public void FixedTick_ZOfPositionsAndScale_AreIgnoredOrApplied()
    {
        CircleCollider2D far = Circle("far", 0, 0);
        far.transform.position = new Vector3(0, 0, 100);
        far.transform.localScale = new Vector3(4, 1, 1);
        Log2D logFar = far.gameObject.AddComponent<Log2D>();
        Circle("near", 2.4f, 0);

        _loop.Step(0.02);

        // Scaled by 4 the radius is 2, so the pair touches although their z differ.
        Assert.Equal(["far: collision enter near"], logFar.Events);
    }

    [Fact]
    public void FixedTick_SeveralContacts_DeliverInTheOrderTheCollidersWereMade()
    {
        s_shared.Clear();
        CircleCollider2D first = Circle("first", 0, 0, 5);
        first.isTrigger = true;
        CircleCollider2D second = Circle("second", 1, 0);
        CircleCollider2D third = Circle("third", 1.5f, 0);
        foreach (Collider2D collider in new Collider2D[] { third, first, second }) collider.gameObject.AddComponent<SharedLog>();

        _loop.Step(0.02);
        first.gameObject.SetActive(false);
        _loop.Step(0.02);

        Assert.Equal([
            "first enter second", "second enter first",
            "first enter third", "third enter first",
            "second enter third", "third enter second",
            "second exit first",
            "third exit first",
        ], s_shared);
    }

    [Fact]
    public void FixedTick_TriggerSwitchedOnDuringContact_EndsTheCollisionAndBeginsATrigger()
    {
        CircleCollider2D a = Circle("a", 0, 0);
        Circle("b", 0.5f, 0);
        Log2D log = a.gameObject.AddComponent<Log2D>();

        _loop.Step(0.02);
        a.isTrigger = true;
        _loop.Step(0.02);

        Assert.Equal(["a: collision enter b", "a: trigger enter b", "a: collision exit b"], log.Events);
    }

    [Fact]
    public void FixedTick_SameObjectDisabledOrDestroyed_TakeNoPart()
    {
        CircleCollider2D a = Circle("a", 0, 0);
        Log2D log = a.gameObject.AddComponent<Log2D>();
        BoxCollider2D sameObject = a.gameObject.AddComponent<BoxCollider2D>();
        Circle("disabled", 0.2f, 0).enabled = false;
        _loop.Step(0.02);
        Assert.Empty(log.Events);

        EngineObject.DestroyImmediate(sameObject);
        CircleCollider2D doomed = Circle("doomed", 0.3f, 0);
        _loop.Step(0.02);
        EngineObject.DestroyImmediate(doomed.gameObject);
        _loop.Step(0.02);

        Assert.Equal(["a: collision enter doomed", "a: collision exit doomed"], log.Events);
    }

    [Fact]
    public void FixedTick_NewLoop_ForgetsTheOldWorldsColliders()
    {
        Log2D oldLog = Circle("old", 0, 0).gameObject.AddComponent<Log2D>();
        var loop = new EngineLoop();
        Log2D log = Circle("new", 0, 0).gameObject.AddComponent<Log2D>();
        Circle("other", 0.5f, 0);

        loop.Step(0.02);

        Assert.Empty(oldLog.Events);
        Assert.Equal(["new: collision enter other"], log.Events);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay2D(Collision2D collision) => Stays++;
    }

    [Fact]
    public void RunChecks_LastingContactsOnceWarm_AllocateNothing()
    {
        StayCounter counter = Circle("a", 0, 0).gameObject.AddComponent<StayCounter>();
        Box("b", 0.5f, 0, 1, 1);
        Circle("c", -0.5f, 0);
        for (int i = 0; i < 3; i++) Engine.Physics2D.RunChecks();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Engine.Physics2D.RunChecks();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two contacts of a, staying on every pass after the first.
        Assert.Equal(2 * 12, counter.Stays);
    }

    [Fact]
    public void Instantiate_ObjectWithColliders_CopiesTheirSettingsAndTheCopyCollides()
    {
        CircleCollider2D circle = Circle("original", 10, 0, 0.75f);
        circle.isTrigger = true;
        circle.offset = new Vector2(0.25f, 0);
        BoxCollider2D box = circle.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(3, 2);
        box.enabled = false;

        GameObject copy = EngineObject.Instantiate(circle.gameObject);
        copy.transform.position = Vector3.Zero;
        Log2D log = Circle("visitor", 1, 0).gameObject.AddComponent<Log2D>();
        _loop.Step(0.02);

        CircleCollider2D copiedCircle = copy.GetComponent<CircleCollider2D>()!;
        BoxCollider2D copiedBox = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal((true, new Vector2(0.25f, 0), 0.75f), (copiedCircle.isTrigger, copiedCircle.offset, copiedCircle.radius));
        Assert.Equal((new Vector2(3, 2), false), (copiedBox.size, copiedBox.enabled));
        Assert.Equal([$"visitor: trigger enter {copy.name}"], log.Events);
    }
}
