namespace Aquarium.Engine.Tests.Platform;

public sealed class LowMemoryWatchTests : IDisposable
{
    public LowMemoryWatchTests()
    {
        new EngineLoop(); // a fresh world, without the low-memory handlers of earlier tests
    }

    public void Dispose() => Application.ResetSettings();

    [Fact]
    public void Check_LoadCrossingTheThreshold_RaisesOncePerCrossing()
    {
        // The load, in hundredths of the memory available; the threshold is the default 0.9.
        long[] loads = [50, 95, 97, 99, 60, 89, 92, 93, 10];
        int index = 0;
        var watch = new LowMemoryWatch(() => (loads[index], 100));
        var raisedAt = new List<int>();
        Application.lowMemory += () => raisedAt.Add(index);

        for (; index < loads.Length; index++)
            watch.Check();

        Assert.Equal([1, 6], raisedAt);
    }

    [Fact]
    public void Check_ThresholdSetLower_RaisesAtTheLowerLoad()
    {
        Application.lowMemoryLoad = 0.5;
        var watch = new LowMemoryWatch(() => (55, 100));
        int raised = 0;
        Application.lowMemory += () => raised++;

        watch.Check();

        Assert.Equal(1, raised);
    }
}
