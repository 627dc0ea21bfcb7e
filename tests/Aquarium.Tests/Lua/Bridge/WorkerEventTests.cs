using QXFramework.Execute;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>A C# object whose events are raised on a worker thread, as SDK callbacks and downloads raise theirs.</summary>
public sealed class WorkerSource
{
    public event Action<int>? Counted;

    public event EventHandler<string>? Said;

    /// <summary>Raises <see cref="Counted"/> with 1 to <paramref name="count"/>, then <see cref="Said"/>, on a worker thread, and waits for it.</summary>
    public void RaiseOnWorker(int count)
    {
        var worker = new Thread(() =>
        {
            for (int i = 1; i <= count; i++)
                Counted?.Invoke(i);
            Said?.Invoke(this, "done");
        });
        worker.Start();
        worker.Join();
    }
}

public sealed class WorkerEventTests : LuaWorld
{
    [Fact]
    public void Event_RaisedOnAWorkerThread_ReachesItsLuaHandlersOnTheMainThreadInOrder()
    {
        Executors.Create(true, true);
        Env.Export(typeof(WorkerSource));
        Run("""
            source = Aquarium.Tests.Lua.Bridge.WorkerSource()
            seen, offMain = {}, 0
            local function note(value)
              if not Aquarium.Engine.EngineLoop.IsMainThread then offMain = offMain + 1 end
              seen[#seen + 1] = tostring(value)
            end
            source.Counted:Add(note)
            source.Said:Add(function(sender, text) note(text) end)
            source:RaiseOnWorker(100)
            """);
        Assert.Equal(0L, Run("return #seen"));

        Step(3);

        string expected = string.Join(",", Enumerable.Range(1, 100)) + ",done";
        Assert.Equal(expected, Run("return table.concat(seen, ',')"));
        Assert.Equal(0L, Run("return offMain"));
    }
}
