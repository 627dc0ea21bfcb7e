namespace Aquarium.Engine;

/// <summary>Watches the runtime's memory load and raises <see cref="Application.lowMemory"/> once each time it rises past <see cref="Application.lowMemoryLoad"/>.</summary>
/// <remarks>
/// <para>The load is the garbage collector's own measure (<see cref="GCMemoryInfo.MemoryLoadBytes"/> of
/// <see cref="GCMemoryInfo.TotalAvailableMemoryBytes"/>: the machine's physical memory, or the process's limit
/// where one is set, a container's or DOTNET_GCHeapHardLimit). It changes only when a collection ran, so a
/// frame reads it only then, and a frame without a collection costs one counter read and allocates nothing.</para>
/// <para>Once raised, the notice waits until the load has fallen below the threshold again: one notice per
/// crossing, not one per frame. Main thread only, like the loop that drives it.</para>
/// </remarks>
internal sealed class LowMemoryWatch
{
    private readonly Func<(long Load, long Available)> _read;
    private int _collections = -1;
    private bool _isLow;

    /// <summary>A watch on the garbage collector's memory load.</summary>
    public LowMemoryWatch()
        : this(ReadCollector)
    {
    }

    /// <summary>A watch on the readings of <paramref name="read"/>: the load and the memory available, in bytes.</summary>
    internal LowMemoryWatch(Func<(long Load, long Available)> read) => _read = read;

    /// <summary>Looks at the load after a collection and raises the notice when it has just crossed the threshold; called once per frame.</summary>
    public void Check()
    {
        int collections = GC.CollectionCount(0);
        if (collections == _collections) return;
        _collections = collections;
        CheckReading();
    }

    /// <summary>Takes a reading now, whether or not a collection ran since the last.</summary>
    internal void CheckReading()
    {
        (long load, long available) = _read();
        bool isLow = available > 0 && load >= Application.lowMemoryLoad * available;
        bool crossed = isLow && !_isLow;
        _isLow = isLow;
        if (crossed) Application.RaiseLowMemory();
    }

    private static (long Load, long Available) ReadCollector()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        return (info.MemoryLoadBytes, info.TotalAvailableMemoryBytes);
    }
}
