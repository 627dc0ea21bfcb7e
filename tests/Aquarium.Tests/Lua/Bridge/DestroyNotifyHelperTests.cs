/*
 * Checks when callbacks registered for a watched object run. They fire on frames after the object
 * is destroyed, in the order they were added, and repeat until the entry is cleared.
 */
using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class DestroyNotifyHelperTests : LuaWorld
{
    [Fact]
    public void AddDestroyCb_DestroyedObject_FiresEachFrameUntilCleared()
    {
        DestroyNotifyHelper helper = DestroyNotifyHelper.Instance!;
        var watched = new GameObject("watched");
        var alive = new GameObject("alive");
        var calls = new List<string>();
        helper.AddDestroyCb(watched, () => calls.Add("first"));
        helper.AddDestroyCb(watched, () => calls.Add("second"));
        helper.AddDestroyCb(alive, () => calls.Add("alive"));

        Step();
        Assert.Empty(calls);

        EngineObject.DestroyImmediate(watched);
        // Two frames each run both callbacks in the order added, which gives four entries. The
        // callback of the living object adds none.
        Step(2);
        Assert.Equal(["first", "second", "first", "second"], calls);

        helper.ClearDestroyCb(watched);
        Step();
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Update_CallbackClearsItsEntry_RunsRestOfThisFrameOnly()
    {
        DestroyNotifyHelper helper = DestroyNotifyHelper.Instance!;
        var watched = new GameObject("watched");
        int calls = 0;
        // This callback removes the entry that is being run. The second callback still runs in
        // that frame and neither runs in the two later frames, so three steps leave calls at 1.
        helper.AddDestroyCb(watched, () => helper.ClearDestroyCb(watched));
        helper.AddDestroyCb(watched, () => calls++);
        EngineObject.DestroyImmediate(watched);

        Step(3);

        Assert.Equal(1, calls);
    }
}
