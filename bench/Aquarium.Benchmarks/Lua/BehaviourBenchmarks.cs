using Aquarium.Engine;
using BenchmarkDotNet.Attributes;
using KeraLua;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.LuaView;
using QXFramework.LuaBridge.Message;
using LuaEnv = QXFramework.LuaBridge.Binding.LuaEnv;
using LuaFunction = QXFramework.LuaBridge.Binding.LuaFunction;
using LuaTable = QXFramework.LuaBridge.Binding.LuaTable;

namespace Aquarium.Benchmarks.Lua;

/// <summary>One engine frame of 1,000 Lua behaviours with an "Update" function, beside the same frame ticking raw KeraLua objects.</summary>
/// <remarks>
/// <para>Behaviours: 1,000 scene objects with a <see cref="LuaBehaviour"/> of one Lua class. A Lua behaviour
/// forwards no frame tick of its own; its class gets one the way scripts do, by subscribing in "Awake" to the
/// scene object's update message: <c>UpdateMessage.Bind(self.gameObject).update:Add(function() self:Update() end)</c>.</para>
/// <para>Raw: 1,000 scene objects with a plain C# behaviour whose Update pushes two registry references (the
/// object's "Update" and the object) and calls <c>PCall</c> through KeraLua.</para>
/// <para>The frame pair is one <see cref="EngineLoop.Step"/> of 0.02 s (one fixed tick), so the engine's own cost
/// is in both; the dispatch pair leaves the engine out: each message's update list is invoked, and each raw
/// behaviour's call is made, from one C# loop.</para>
/// <para>Raw closure: the same two, but each raw fish calls a closure <c>function() self:Update() end</c> without
/// arguments, the very Lua function the scripts subscribe, so both sides run the same Lua code.</para>
/// </remarks>
[MemoryDiagnoser]
public class BehaviourBenchmarks
{
    public const int Behaviours = 1_000;

    private const int WarmUpFrames = 10;

    /// <summary>The Lua class every variant ticks: its "Update" counts its own and the global calls.</summary>
    internal const string FishClass = """
        local Fish = {}
        Fish.__index = Fish
        setmetatable(Fish, { __call = function(cls) return setmetatable({ n = 0 }, cls) end })
        function Fish:Update() self.n = self.n + 1 ticks = ticks + 1 end
        ticks = 0
        """;

    /// <summary>The class as scripts write it: in "Awake" it subscribes a closure to its object's update message.</summary>
    internal const string SubscribingFishClass = FishClass + """

        function Fish:Awake()
            QXFramework.LuaBridge.Message.UpdateMessage.Bind(self.gameObject).update:Add(function() self:Update() end)
        end
        return Fish
        """;

    /// <summary>The class subscribing its own "Update" with the object: one kept function, no closure per object.</summary>
    internal const string MethodSubscribingFishClass = FishClass + """

        function Fish:Awake()
            QXFramework.LuaBridge.Message.UpdateMessage.Bind(self.gameObject).update:Add(Fish.Update, self)
        end
        return Fish
        """;

    private EngineLoop _loop = null!;
    private KeraLua.Lua? _raw;
    private UpdateMessage[] _messages = [];
    private RawLuaFish[] _rawFish = [];

    [GlobalSetup(Targets = [nameof(LuaBehaviours_Update), nameof(UpdateMessages_Dispatch)])]
    public void SetupBehaviours() => SetupBehaviours(SubscribingFishClass);

    [GlobalSetup(Targets = [nameof(LuaBehaviours_MethodUpdate), nameof(UpdateMessages_MethodDispatch)])]
    public void SetupMethodBehaviours() => SetupBehaviours(MethodSubscribingFishClass);

    private void SetupBehaviours(string fishClass)
    {
        _loop = new EngineLoop();
        LuaEnvManager.Dispose();
        LuaEnv env = LuaEnvManager.LuaEnv;
        using (LuaFunction opener = env.LoadString(fishClass, "=bench.Fish"))
        using (LuaTable package = env.Global.Get<LuaTable>("package")!)
        using (LuaTable preload = package.Get<LuaTable>("preload")!)
        {
            preload.Set("bench.Fish", opener);
        }
        for (int i = 0; i < Behaviours; i++)
        {
            var host = new GameObject("fish");
            host.SetActive(false);
            host.AddComponent<LuaBehaviour>().script = new ScriptDataInfo { filePathNew = "bench/Fish.lua" };
            host.SetActive(true);
        }
        WarmUp();
        _messages = EngineObject.FindObjectsOfType<UpdateMessage>();
        long ticks = (long)env.DoString("return ticks")[0]!;
        if (ticks != Behaviours * WarmUpFrames) throw new InvalidOperationException($"{ticks} Lua Update calls in {WarmUpFrames} frames.");
    }

    [GlobalSetup(Targets = [nameof(RawKeraLua_Update), nameof(RawKeraLua_Dispatch)])]
    public void SetupRaw() => SetupRawFish("return Fish()", 1);

    [GlobalSetup(Targets = [nameof(RawKeraLuaClosure_Update), nameof(RawKeraLuaClosure_Dispatch)])]
    public void SetupRawClosures() => SetupRawFish("local self = Fish() return self, function() self:Update() end", 0);

    /// <summary>
    /// Makes 1,000 raw fish; <paramref name="objectChunk"/> returns the Lua object and, for a closure, the
    /// function to call. With one argument the fish calls the object's "Update" with the object; with none it
    /// calls the closure, as the update message calls a script's subscriber.
    /// </summary>
    private void SetupRawFish(string objectChunk, int arguments)
    {
        _loop = new EngineLoop();
        _raw = new KeraLua.Lua();
        _raw.DoString(FishClass + " _G.Fish = Fish");
        for (int i = 0; i < Behaviours; i++)
        {
            var fish = new GameObject("fish").AddComponent<RawLuaFish>();
            _raw.DoString(objectChunk);
            if (arguments == 1) _raw.GetField(-1, "Update");
            int function = _raw.Ref(LuaRegistry.Index);
            fish.Bind(_raw, function, _raw.Ref(LuaRegistry.Index), arguments);
        }
        WarmUp();
        _rawFish = EngineObject.FindObjectsOfType<RawLuaFish>();
        _raw.GetGlobal("ticks");
        long ticks = _raw.ToInteger(-1);
        _raw.Pop(1);
        if (ticks != Behaviours * WarmUpFrames) throw new InvalidOperationException($"{ticks} Lua Update calls in {WarmUpFrames} frames.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaEnvManager.Dispose();
        _raw?.Dispose();
        _raw = null;
    }

    [Benchmark(Description = "1,000 LuaBehaviours, Update via update message")]
    public void LuaBehaviours_Update() => _loop.Step(0.02);

    [Benchmark(Description = "1,000 LuaBehaviours, Update via update message, method with self")]
    public void LuaBehaviours_MethodUpdate() => _loop.Step(0.02);

    [Benchmark(Description = "1,000 behaviours, Update via raw KeraLua", Baseline = true)]
    public void RawKeraLua_Update() => _loop.Step(0.02);

    [Benchmark(Description = "1,000 update messages, dispatch only")]
    public void UpdateMessages_Dispatch()
    {
        foreach (UpdateMessage message in _messages) message.update.Invoke();
    }

    [Benchmark(Description = "1,000 update messages, method with self, dispatch only")]
    public void UpdateMessages_MethodDispatch()
    {
        foreach (UpdateMessage message in _messages) message.update.Invoke();
    }

    [GlobalSetup(Target = nameof(UpdateMessages_KeptFunctionDispatch))]
    public void SetupKeptFunctions()
    {
        SetupBehaviours();
        // The same subscribers as C# callbacks over kept functions: what a typed delegate path for Lua functions would cost.
        foreach (UpdateMessage message in _messages)
        {
            LuaTable self = message.GetComponent<LuaBehaviour>()!.LuaObject!;
            LuaFunction update = self.GetFunction("Update")!;
            message.update.Clear();
            message.update.Add(() => update.Call(self));
        }
    }

    [Benchmark(Description = "1,000 update messages, C# subscribers over kept LuaFunctions")]
    public void UpdateMessages_KeptFunctionDispatch()
    {
        foreach (UpdateMessage message in _messages) message.update.Invoke();
    }

    [Benchmark(Description = "1,000 Lua objects, raw KeraLua calls only")]
    public void RawKeraLua_Dispatch()
    {
        foreach (RawLuaFish fish in _rawFish) fish.CallUpdate();
    }

    [Benchmark(Description = "1,000 behaviours, subscriber closure via raw KeraLua")]
    public void RawKeraLuaClosure_Update() => _loop.Step(0.02);

    [Benchmark(Description = "1,000 subscriber closures, raw KeraLua calls only")]
    public void RawKeraLuaClosure_Dispatch()
    {
        foreach (RawLuaFish fish in _rawFish) fish.CallUpdate();
    }

    private void WarmUp()
    {
        for (int frame = 0; frame < WarmUpFrames; frame++) _loop.Step(0.02);
    }
}
