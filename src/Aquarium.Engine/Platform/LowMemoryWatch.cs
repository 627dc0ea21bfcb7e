namespace Aquarium.Engine;

/// <summary>Watches the runtime's memory load and raises <see cref="Application.lowMemory"/> once each time it rises past <see cref="Application.lowMemoryLoad"/>.</summary>
/// <remarks>
/// <para>The load is the garbage collector's own measure (<see cref="GCMemoryInfo.MemoryLoadBytes"/> of
/// <see cref="GCMemoryInfo.TotalAvailableMemoryBytes"/>: the machine's physical memory, or the process's limit
/// where one is set, a container's or DOTNET_GCHeapHardLimit). It is taken at each collection, so between two
/// collections the managed heap as it is now (<see cref="GC.GetTotalMemory(bool)"/>) stands for it when that is
/// larger: memory just allocated counts before the next collection. A frame reads two counters and allocates
/// nothing; the collector's figures are read again only after a collection.</para>
/// <para>Once raised, the notice waits until the load has fallen below the threshold again: one notice per
/// crossing, not one per frame. Main thread only, like the loop that drives it.</para>
/// </remarks>
internal sealed class LowMemoryWatch
{
    private readonly Func<(long Load, long Available)> _read;
    private int _collections = -1;
    private GCMemoryInfo _collected;
    private bool _isLow;

    /// <summary>A watch on the runtime's memory load.</summary>
    public LowMemoryWatch()
    {
        _read = ReadRuntime;
    }

    /// <summary>A watch on the readings of <paramref name="read"/>: the load and the memory available, in bytes.</summary>
    internal LowMemoryWatch(Func<(long Load, long Available)> read) => _read = read;

    /// <summary>Takes a reading and raises the notice when the load has just crossed the threshold; called once per frame.</summary>
    public void Check()
    {
        (long load, long available) = _read();
        bool isLow = available > 0 && load >= Application.lowMemoryLoad * available;
        bool crossed = isLow && !_isLow;
        _isLow = isLow;
        if (crossed) Application.RaiseLowMemory();
    }

    private (long Load, long Available) ReadRuntime()
    {
        int collections = GC.CollectionCount(0);
        if (collections != _collections)
        {
            _collections = collections;
            _collected = GC.GetGCMemoryInfo();
        }
        return (Math.Max(_collected.MemoryLoadBytes, GC.GetTotalMemory(false)), _collected.TotalAvailableMemoryBytes);
    }
}
