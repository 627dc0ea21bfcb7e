using System.Numerics;

namespace Aquarium.Engine.Tests.Physics;

public class PhysicsTests
{
    private readonly EngineLoop _loop = new();

    private static SphereCollider MakeSphere(Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject("sphere") { layer = layer };
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        return sphere;
    }

    [Fact]
    public void Raycast_TwoSpheresOnTheRay_HitsTheNearerAtItsSurface()
    {
        MakeSphere(new Vector3(0, 0, 10), 1);
        SphereCollider near = MakeSphere(new Vector3(0, 0, 5), 1);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out RaycastHit hit));

        Assert.Same(near, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
    }

    [Theory]
    [InlineData(8, 256, true)]
    [InlineData(0, 256, false)]
    [InlineData(8, ~256, false)]
    [InlineData(2, Engine.Physics.DefaultRaycastLayers, false)]
    public void Raycast_LayerMask_TestsOnlyTheMaskedLayers(int layer, int mask, bool hits)
    {
        MakeSphere(new Vector3(0, 0, 5), 1, layer);

        Assert.Equal(hits, Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, mask));
    }

    [Fact]
    public void Raycast_ScaledRotatedBox_HitsItsFaceWithTheWorldNormal()
    {
        var go = new GameObject("box");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        go.AddComponent<BoxCollider>();

        // Turned a quarter about y, the 2-long x axis lies along z: the box spans x 9.5..10.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));

        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(-1f, hit.normal.X, 4);
    }

    [Fact]
    public void Raycast_MissesDisabledInactiveBehindAndTooFar()
    {
        MakeSphere(new Vector3(0, 0, -5), 1);
        MakeSphere(new Vector3(0, 0, 50), 1);
        MakeSphere(new Vector3(0, 0, 5), 1).enabled = false;
        MakeSphere(new Vector3(0, 0, 8), 1).gameObject.SetActive(false);
        GameObject template = GameObject.CreateTemplate("template");
        template.AddComponent<SphereCollider>().radius = 1;
        template.transform.position = new Vector3(0, 0, 3);

        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void Raycast_DestroyedCollider_IsNotHit()
    {
        SphereCollider sphere = MakeSphere(new Vector3(0, 0, 5), 1);
        EngineObject.DestroyImmediate(sphere.gameObject);

        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    [Fact]
    public void RunTriggerChecks_FallingTriggerSphereMeetsFloorBox_EntersOnceThenExits()
    {
        var floor = new GameObject("floor");
        floor.transform.localScale = new Vector3(10, 1, 10);
        floor.AddComponent<BoxCollider>();
        TriggerLog floorLog = floor.AddComponent<TriggerLog>();
        SphereCollider pellet = MakeSphere(new Vector3(0, 2, 0), 0.25f);
        pellet.name = "pellet";
        pellet.isTrigger = true;
        TriggerLog pelletLog = pellet.gameObject.AddComponent<TriggerLog>();

        _loop.Step(0.02);
        Assert.Empty(pelletLog.Events);

        // The floor's top is at y 0.5; a pellet at 0.7 with radius 0.25 touches it.
        pellet.transform.position = new Vector3(0, 0.7f, 0);
        _loop.Step(0.02);
        _loop.Step(0.02);
        Assert.Equal(["enter floor"], pelletLog.Events);
        Assert.Equal(["enter pellet"], floorLog.Events);

        pellet.transform.position = new Vector3(0, 3, 0);
        _loop.Step(0.02);
        Assert.Equal(["enter floor", "exit floor"], pelletLog.Events);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("made solid")]
    public void RunTriggerChecks_OnlyTriggerStopsTakingPartWhileTouching_TheOtherSideHearsOneExit(string how)
    {
        SphereCollider trigger = MakeSphere(Vector3.Zero, 1);
        trigger.name = "trigger";
        trigger.isTrigger = true;
        TriggerLog solidLog = MakeSphere(new Vector3(0.5f, 0, 0), 1).gameObject.AddComponent<TriggerLog>();
        _loop.Step(0.02);
        Assert.Equal(["enter trigger"], solidLog.Events);

        switch (how)
        {
            case "disabled": trigger.enabled = false; break;
            case "deactivated": trigger.gameObject.SetActive(false); break;
            case "made solid": trigger.isTrigger = false; break;
        }
        _loop.Step(0.02);
        _loop.Step(0.02);

        Assert.Equal(["enter trigger", "exit trigger"], solidLog.Events);
    }

    [Fact]
    public void RunTriggerChecks_TwoSolidColliders_ReportNothing()
    {
        TriggerLog a = MakeSphere(Vector3.Zero, 1).gameObject.AddComponent<TriggerLog>();
        MakeSphere(new Vector3(0.5f, 0, 0), 1);

        _loop.Step(0.02);

        Assert.Empty(a.Events);
    }
}
