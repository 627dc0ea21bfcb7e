using System.Numerics;

namespace Aquarium.Engine.Tests.Pooling;

public class PoolManagerTests
{
    private readonly EngineLoop _loop = new();

    [Fact]
    public void Spawn_PlacesACopyUnderTheParentAtTheWorldPlacement()
    {
        GameObject template = GameObject.CreateTemplate("fish");
        var parent = new GameObject("tank");
        parent.transform.position = new Vector3(1, 0, 0);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        GameObject copy = PoolManager.Spawn(template, new Vector3(3, 2, 1), turn, parent.transform);

        Assert.NotSame(template, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(3, 2, 1), copy.transform.position);
        Assert.Equal(new Vector3(2, 2, 1), copy.transform.localPosition);
        Assert.True(copy.activeInHierarchy);
        Assert.True(PoolManager.IsSpawned(copy));
    }

    [Fact]
    public void Spawn_AfterDespawn_ReusesTheParkedCopy()
    {
        GameObject template = GameObject.CreateTemplate("pellet");
        GameObject first = PoolManager.Spawn(template, Vector3.Zero, Quaternion.Identity, null);
        PoolManager.Despawn(first);
        Assert.False(first.activeSelf);

        GameObject second = PoolManager.Spawn(template, Vector3.One, Quaternion.Identity, null);

        Assert.Same(first, second);
        Assert.True(second.activeInHierarchy);
        Assert.Equal(Vector3.One, second.transform.position);
    }

    [Fact]
    public void Despawn_ObjectNotFromThePool_DestroysIt()
    {
        var loose = new GameObject("loose");
        PoolManager.Despawn(loose);
        _loop.Step(0.02);

        Assert.False(EngineObject.IsAlive(loose));
    }
}
