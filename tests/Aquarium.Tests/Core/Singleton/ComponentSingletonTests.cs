/*
 * Follows a ComponentSingleton through creation, adoption of a placed component, duplicates and
 * destruction, with TestManager as the subject. Reading Instance uses a component from the scene
 * or creates one, and after destruction it gives null until ClearDestroy is called. The Inits
 * counter shows how often a component was initialised. Where an object is destroyed through the
 * engine, a test needs Step before it checks the result.
 */
using Aquarium.Engine;
using Aquarium.Tests.Core.Execute;
using Aquarium.Tests.Support;
using QXFramework.Core.Singleton;

namespace Aquarium.Tests.Core.Singleton;

/// <summary>A manager used only by these tests.</summary>
public sealed class TestManager : ComponentSingleton<TestManager>
{
    public int Inits;

    /// <summary>
    /// Runs once per component that becomes the instance, so a value above 1 would mean repeated
    /// initialisation.
    /// </summary>
    protected override void OnInit() => Inits++;
}

public class ComponentSingletonTests : EngineHost
{
    [Fact]
    public void Instance_NoneInScene_CreatesOneUnderBoot()
    {
        TestManager instance = TestManager.Instance!;

        Assert.Equal("(singleton) TestManager", instance.gameObject.name);
        Assert.Equal("Boot", instance.transform.parent!.gameObject.name);
        Assert.Same(instance, TestManager.Instance);
        Assert.Equal(1, instance.Inits);
    }

    [Fact]
    public void Instance_OneAddedToScene_IsThatComponent()
    {
        TestManager added = new GameObject("Placed").AddComponent<TestManager>();

        Assert.Same(added, TestManager.Instance);
        // "Boot" is the parent of a created instance, so its absence shows that nothing was
        // created beside the placed component.
        Assert.Null(GameObject.Find("Boot"));
    }

    [Fact]
    public void Instance_SeveralInactiveInScene_LogsErrorAndUsesTheFirstFound()
    {
        using var log = new ConsoleLogCapture();
        var first = new GameObject("First");
        // Both objects are inactive before they get their component, so neither has become the
        // instance and the lookup meets two candidates.
        first.SetActive(false);
        TestManager firstManager = first.AddComponent<TestManager>();
        var second = new GameObject("Second");
        second.SetActive(false);
        second.AddComponent<TestManager>();

        TestManager? found = TestManager.Instance;

        Assert.Same(firstManager, found);
        Assert.Single(log.Lines, l => l.Type == LogType.Error && l.Message.EndsWith("- Type TestManager There are multiple instances."));
    }

    [Fact]
    public void AwakeSingleton_SecondComponentElsewhere_DestroysItsObject()
    {
        TestManager instance = TestManager.Instance!;
        var duplicate = new GameObject("Duplicate");
        // The duplicate sits on an object of its own, and that whole object is removed, not just
        // the component.
        duplicate.AddComponent<TestManager>();

        Step();

        Assert.False(EngineObject.IsAlive(duplicate));
        Assert.Same(instance, TestManager.Instance);
        Assert.Equal(1, instance.Inits);
    }

    [Fact]
    public void DestroyInstance_ThenInstance_NullWithOneWarningUntilClearDestroy()
    {
        using var log = new ConsoleLogCapture();
        TestManager first = TestManager.Instance!;

        TestManager.DestroyInstance();
        Assert.Null(TestManager.Instance);
        // No Step is needed: DestroyInstance takes effect at once.
        Assert.False(EngineObject.IsAlive(first));
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Message.EndsWith("- TestManager has been destroyed."));

        // Lifts the destroyed state; without this call the next read would be null again.
        TestManager.ClearDestroy();
        TestManager second = TestManager.Instance!;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void OnDestroy_InstanceObjectDestroyed_TypeCountsAsDestroyed()
    {
        using var log = new ConsoleLogCapture();
        // Destroyed from outside and not by DestroyInstance, yet the type must still count as
        // destroyed and not create a replacement.
        EngineObject.Destroy(TestManager.Instance!.gameObject);

        Step();

        Assert.Null(TestManager.Instance);
    }
}
