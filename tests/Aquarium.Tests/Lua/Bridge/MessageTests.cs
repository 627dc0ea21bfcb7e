using System.Numerics;
using System.Reflection;
using Aquarium.Engine;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaView;
using QXFramework.LuaBridge.Message;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class MessageTests : LuaWorld
{
    [Fact]
    public void UpdateMessage_LuaSubscribers_CalledEachTickInOrder()
    {
        Env.DoString("""
            events = {}
            local go = Aquarium.Engine.GameObject('ticker')
            local m = QXFramework.LuaBridge.Message.UpdateMessage.Bind(go)
            local function first() events[#events + 1] = 'u1' end
            m.update:Add(first)
            m.update:Add(function() events[#events + 1] = 'u2' end)
            m.update:Add(first)
            m.update:Remove(first)
            m.fixedUpdate:Add(function() events[#events + 1] = 'f' end)
            m.lateUpdate:Add(function() events[#events + 1] = 'l' end)
            assert(rawequal(QXFramework.LuaBridge.Message.UpdateMessage.Bind(go), m))
            """);

        Loop.Step(0.02);

        Assert.Equal(["f", "u1", "u2", "l"], Events());
    }

    [Fact]
    public void UpdateMessage_ListsEmptiedAndFilledDuringTicks_TickFromTheNextEventOnce()
    {
        Env.DoString("""
            events = {}
            local Message = QXFramework.LuaBridge.Message.UpdateMessage
            local a = Message.Bind(Aquarium.Engine.GameObject('a'))
            local b = Message.Bind(Aquarium.Engine.GameObject('b'))
            local function tickB() events[#events + 1] = 'b' end
            local function lateB() events[#events + 1] = 'late b' end
            local frame = 0
            a.update:Add(function()
                frame = frame + 1
                events[#events + 1] = 'a' .. frame
                if frame == 1 then
                    b.update:Add(tickB) -- b is in no tick yet: from the next frame
                elseif frame == 2 then
                    b.update:Remove(tickB) -- emptied and filled again in one dispatch: one call a frame
                    b.update:Add(tickB)
                    b.lateUpdate:Add(lateB) -- later this frame
                elseif frame == 4 then
                    b.update:Clear()
                    b.lateUpdate:Remove(lateB)
                end
            end)
            """);

        for (int frame = 0; frame < 5; frame++) Loop.Step(0.02);

        Assert.Equal(["a1", "a2", "b", "late b", "a3", "b", "late b", "a4", "a5"], Events());
    }

    [Fact]
    public void UpdateMessage_SubscribedFromAnotherThread_TicksFromTheNextFrame()
    {
        UpdateMessage message = UpdateMessage.Bind(new GameObject("ticker"))!;
        Loop.Step(0.02);
        var calls = new List<string>();

        var subscriber = new Thread(() =>
        {
            message.fixedUpdate.Add(() => calls.Add("fixed"));
            message.lateUpdate.Add(() => calls.Add("late"));
        });
        subscriber.Start();
        subscriber.Join();
        Loop.Step(0.02);

        Assert.Equal(["fixed", "late"], calls);
    }

    // A class whose methods record the object's name: what scripts subscribe with its objects.
    private const string NamedFish = """
        events = {}
        Fish = {}
        Fish.__index = Fish
        function Fish:Update() events[#events + 1] = self.name end
        function Fish:Paused(paused) events[#events + 1] = self.name .. ':' .. tostring(paused) end
        function Fish:Fail() error('fish ' .. self.name .. ' failed') end
        a = setmetatable({ name = 'a' }, Fish)
        b = setmetatable({ name = 'b' }, Fish)
        """;

    [Fact]
    public void UpdateMessage_MethodWithSelf_CallsItWithEachObjectInOrderOfAddition()
    {
        Env.DoString(NamedFish + """
            local m = QXFramework.LuaBridge.Message.UpdateMessage.Bind(Aquarium.Engine.GameObject('ticker'))
            m.update:Add(Fish.Update, a)
            m.update:Add(function() events[#events + 1] = 'closure' end)
            m.update:Add(Fish.Update, b)
            m.update:Add(Fish.Update, a)
            m.update:Add(Fish.Update, a)
            m.update:Remove(Fish.Update, a)
            m.update:Remove(Fish.Update, setmetatable({ name = 'a' }, Fish)) -- another table: not subscribed
            """);

        Loop.Step(0.02);
        Loop.Step(0.02);

        Assert.Equal(["a", "closure", "b", "a", "a", "closure", "b", "a"], Events());
    }

    [Fact]
    public void ApplicationMessage_MethodWithSelf_GetsTheObjectThenTheArgument()
    {
        Env.DoString(NamedFish + """
            local m = QXFramework.LuaBridge.Message.ApplicationMessage.Bind(Aquarium.Engine.GameObject('app'))
            m.onApplicationPause:Add(Fish.Paused, b)
            m.onApplicationPause:Add(Fish.Paused, a)
            m.onApplicationPause:Remove(Fish.Paused, b)
            """);

        Loop.SendApplicationPause(true);

        Assert.Equal(["a:true"], Events());
    }

    [Fact]
    public void Invoke_MethodWithSelfFails_RaisesTheLuaErrorWithItsTraceback()
    {
        Env.DoString(NamedFish);
        var list = new OnMessageEvent();
        using (LuaTable globals = Env.Global)
        using (LuaTable fish = globals.Get<LuaTable>("Fish")!)
            list.Add(fish.GetFunction("Fail")!, globals.Get<LuaTable>("b")!);

        var error = Assert.Throws<LuaException>(list.Invoke);

        Assert.Contains("fish b failed", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
        Assert.Contains("[string \"chunk\"]:6:", error.LuaTraceback); // Fish:Fail's line
    }

    [Fact]
    public void BaseMessage_LifeCycle_FiresEachListInOrder()
    {
        var host = new GameObject("host");
        host.SetActive(false);
        BaseMessage message = BaseMessage.Bind(host)!;
        var calls = new List<string>();
        message.onAwake.Add(() => calls.Add("awake"));
        message.onEnable.Add(() => calls.Add("enable"));
        message.onStart.Add(() => calls.Add("start"));
        message.onDisable.Add(() => calls.Add("disable"));
        message.onDestroy.Add(() => calls.Add("destroy"));

        host.SetActive(true);
        Step();
        EngineObject.DestroyImmediate(host);

        Assert.Equal(["awake", "enable", "start", "disable", "destroy"], calls);
    }

    [Fact]
    public void Bind_AbsentOrRepeated_ReturnsNullOrSameComponent()
    {
        var host = new GameObject("host");

        TriggerMessage first = TriggerMessage.Bind(host)!;

        Assert.Same(first, TriggerMessage.Bind(host));
        Assert.Single(host.GetComponents<TriggerMessage>());
        Assert.Null(TriggerMessage.Bind(null));
        Assert.Null(ScriptMessage.Bind(null));
        CollisionMessage.Unbind(host); // has none: nothing happens
        TriggerMessage.Unbind(host);
        Step();
        Assert.Null(host.GetComponent<TriggerMessage>());
        TriggerMessage.Bind(host)!.Unbind();
        Step();
        Assert.Null(host.GetComponent<TriggerMessage>());
    }

    [Fact]
    public void Invoke_ClearDuringDispatch_FinishesThisDispatchOnly()
    {
        var list = new OnMessageEvent<int>();
        var calls = new List<string>();
        list.Add(n => { calls.Add("a" + n); list.Clear(); list.Add(m => calls.Add("late" + m)); });
        list.Add(n => calls.Add("b" + n));

        list.Invoke(1);
        list.Invoke(2);

        Assert.Equal(["a1", "b1", "late2"], calls);
    }

    [Fact]
    public void Remove_AddedTwice_LeavesOneCall()
    {
        var list = new OnMessageEvent();
        int calls = 0;
        OnMessageAction count = () => calls++;
        list.Add(count);
        list.Add(count);
        list.Invoke();
        list.Remove(count);
        list.Invoke();
        list.Remove(count);
        list.Remove(count);
        list.Invoke();

        Assert.Equal(3, calls);
    }

    [Fact]
    public void Add_FromManyThreads_KeepsEverySubscriber()
    {
        var list = new OnMessageEvent();
        int calls = 0;
        Parallel.For(0, 1000, _ => list.Add(() => Interlocked.Increment(ref calls)));

        list.Invoke();

        Assert.Equal(1000, calls);
    }

    [Fact]
    public void ApplicationMessage_PauseAndFocus_PassTheState()
    {
        ApplicationMessage message = ApplicationMessage.Bind(new GameObject("app"))!;
        var calls = new List<string>();
        message.onApplicationPause.Add(paused => calls.Add("pause:" + paused));
        message.onApplicationFocus.Add(focus => calls.Add("focus:" + focus));

        Loop.SendApplicationPause(true);
        Loop.SendApplicationPause(false);
        Loop.SendApplicationFocus(false);

        Assert.Equal(["pause:True", "pause:False", "focus:False"], calls);
    }

    [Fact]
    public void ScriptMessage_EngineAndPatchCalls_FireDestroyEventOnce()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        ScriptMessage never = ScriptMessage.Bind(child)!;
        ScriptMessage awake = ScriptMessage.Bind(new GameObject("awake"))!;
        var calls = new List<string>();
        never.destroyEvent.Add(() => calls.Add("never"));
        awake.destroyEvent.Add(() => calls.Add("awake"));

        DestroyNotifyHelper.CallOnDestroyPatch(root);
        EngineObject.DestroyImmediate(root);
        EngineObject.DestroyImmediate(awake.gameObject);
        ((IPatchOnDestroy)awake).OnDestroy();

        Assert.Equal(["never", "awake"], calls);
        Assert.True(never.IsDestroyed() && awake.IsDestroyed());
    }

    [Fact]
    public void TriggerMessage_ColliderEntersStaysLeaves_LuaSubscribersGetTheOtherCollider()
    {
        var volume = new GameObject("volume").AddComponent<SphereCollider>();
        volume.isTrigger = true;
        var fish = new GameObject("fish").AddComponent<SphereCollider>();
        fish.transform.position = new Vector3(5, 0, 0);
        Env.Global.Set("volume", volume.gameObject);
        Env.DoString("""
            events = {}
            local m = QXFramework.LuaBridge.Message.TriggerMessage.Bind(volume)
            m.onTriggerEnter:Add(function(other) events[#events + 1] = 'enter:' .. other.gameObject.name end)
            m.onTriggerStay:Add(function(other) events[#events + 1] = 'stay:' .. other.gameObject.name end)
            m.onTriggerExit:Add(function(other) events[#events + 1] = 'exit:' .. other.gameObject.name end)
            """);

        Step();
        fish.transform.position = new Vector3(0.2f, 0, 0);
        Step(2);
        fish.transform.position = new Vector3(5, 0, 0);
        Step();

        Assert.Equal(["enter:fish", "stay:fish", "exit:fish"], Events());
    }

    [Fact]
    public void CollisionMessage_Events_ReachSubscribersWithTheCollision()
    {
        var host = new GameObject("host");
        var collision = new Collision(new GameObject("other").AddComponent<SphereCollider>(), Vector3.One);
        var calls = new List<string>();
        CollisionMessage collisions = CollisionMessage.Bind(host)!;
        collisions.onCollisionEnter.Add(c => calls.Add("enter:" + c.gameObject.name));
        collisions.onCollisionStay.Add(c => calls.Add("stay:" + c.gameObject.name));
        collisions.onCollisionExit.Add(c => calls.Add("exit:" + c.gameObject.name));

        // The engine has no collision source yet; the hooks are called the way a physics step would.
        foreach (string hook in new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" }) Invoke(collisions, hook, collision);

        Assert.Equal(["enter:other", "stay:other", "exit:other"], calls);
    }

    private static void Invoke(Behaviour behaviour, string hook, object argument) =>
        behaviour.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(behaviour, [argument]);
}
