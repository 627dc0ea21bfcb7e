using BenchmarkDotNet.Attributes;
using KeraLua;
using QXFramework.LuaBridge.Binding;
using LuaFunction = QXFramework.LuaBridge.Binding.LuaFunction;

namespace Aquarium.Benchmarks.Lua;

/// <summary>Our binding beside the same loops written straight against KeraLua.</summary>
/// <remarks>
/// CallsIntoCSharp: one Lua loop of 1,000,000 calls of a static C# method taking and returning integers.
/// UpdateObjects: one frame of calling the "Update" function of 1,000 Lua objects from C#, as behaviours do.
/// </remarks>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    public const int Calls = 1_000_000;
    public const int Objects = 1_000;

    private const string ObjectsScript = """
        local Fish = {}
        Fish.__index = Fish
        function Fish:Update() self.n = self.n + 1 end
        objects = {}
        for i = 1, 1000 do objects[i] = setmetatable({ n = 0 }, Fish) end
        """;

    private LuaEnv _env = null!;
    private LuaFunction _bindingLoop = null!;
    private readonly List<(LuaFunction Update, LuaTable Self)> _bindingObjects = [];

    private KeraLua.Lua _raw = null!;
    private KeraLua.LuaFunction _rawAdd = null!;
    private int _rawLoopRef;
    private readonly List<(int Update, int Self)> _rawObjects = [];

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        _env.Export(typeof(LuaBenchTarget));
        _bindingLoop = (LuaFunction)_env.DoString(
            $"local add = Aquarium.Benchmarks.Lua.LuaBenchTarget.Add return function() local s = 0 for i = 1, {Calls} do s = add(s, 1) end return s end")[0]!;
        _env.DoString(ObjectsScript);
        LuaTable objects = _env.Global.Get<LuaTable>("objects")!;
        for (int i = 1; i <= Objects; i++)
        {
            LuaTable self = objects.Get<LuaTable>(i)!;
            _bindingObjects.Add((self.GetFunction("Update")!, self));
        }

        _raw = new KeraLua.Lua();
        _rawAdd = RawAdd; // rooted in a field so the native side's pointer stays valid
        _raw.Register("add", _rawAdd);
        _raw.DoString($"return function() local add = add local s = 0 for i = 1, {Calls} do s = add(s, 1) end return s end");
        _rawLoopRef = _raw.Ref(LuaRegistry.Index);
        _raw.DoString(ObjectsScript);
        _raw.GetGlobal("objects");
        for (int i = 1; i <= Objects; i++)
        {
            _raw.RawGetInteger(-1, i);
            _raw.GetField(-1, "Update");
            int update = _raw.Ref(LuaRegistry.Index);
            int self = _raw.Ref(LuaRegistry.Index);
            _rawObjects.Add((update, self));
        }
        _raw.Pop(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _raw.Dispose();
    }

    private static int RawAdd(IntPtr state)
    {
        KeraLua.Lua lua = KeraLua.Lua.FromIntPtr(state);
        long a = lua.ToInteger(1);
        long b = lua.ToInteger(2);
        lua.PushInteger(a + b);
        return 1;
    }

    [Benchmark(Description = "1M Lua->C# calls, binding")]
    public void CallsIntoCSharp_Binding() => _bindingLoop.Call();

    [Benchmark(Description = "1M Lua->C# calls, raw KeraLua")]
    public void CallsIntoCSharp_RawKeraLua()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawLoopRef);
        if (_raw.PCall(0, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1));
    }

    [Benchmark(Description = "Update on 1,000 objects, binding")]
    public void UpdateObjects_Binding()
    {
        foreach (var (update, self) in _bindingObjects) update.Call(self);
    }

    [Benchmark(Description = "Update on 1,000 objects, raw KeraLua")]
    public void UpdateObjects_RawKeraLua()
    {
        foreach (var (update, self) in _rawObjects)
        {
            _raw.RawGetInteger(LuaRegistry.Index, update);
            _raw.RawGetInteger(LuaRegistry.Index, self);
            if (_raw.PCall(1, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1));
        }
    }
}
