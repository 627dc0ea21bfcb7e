using System.Numerics;
using Aquarium.Tests.Lua.Fixtures;
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua;

public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public LuaEnvTests()
    {
        _env.Export(typeof(Fish), typeof(Mood), typeof(Tint), typeof(Combine), typeof(Vector3), typeof(Quaternion));
    }

    public void Dispose() => _env.Dispose();

    private object? Run(string code) => _env.DoString(code).FirstOrDefault();

    [Theory]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish('nemo', 3):Describe()", "nemo:3")]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish('nemo'):Describe()", "nemo:1")]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish('nemo'):Describe('mr ')", "mr nemo")]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish.Add(2, 40)", 42L)]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish.Shared.name", "shared")]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() f.age = 7 f.Speed = 2.5 return f.age + f.Speed", 9.5)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() return f:Kind(1) .. f:Kind(1.5) .. f:Kind('x') .. f:Kind(f)", "intdoublestringfish")]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Mood.Scared", 5L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() f.Mood = Aquarium.Tests.Lua.Fixtures.Mood.Hungry return f.Mood", 2L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() return f.Scores[0] + f.Scores[2] + #f.Scores", 11L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() f.Scores[1] = 40 return f.Scores[1]", 40L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() f.Tags.slow = 9 return f.Tags.fast + f.Tags.slow", 10L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() local s = '' for i, v in pairs(f.Scores) do s = s .. i .. '=' .. v .. ' ' end return s", "0=3 1=4 2=5 ")]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() local s = '' for k, v in pairs(f.Tags) do s = s .. k .. v end return s", "fast1")]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() local ok, v = f:TryFind('fast') return tostring(ok) .. v", "true1")]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() local ok, v = f.Tags:TryGetValue('fast') return tostring(ok) .. v .. f.Tags.Count", "true11")]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() return f:Apply(function(x) return x * 10 end, 4)", 40L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() return f:ApplyCombine(function(a, b) return a * b end)", 42L)]
    [InlineData("return Aquarium.Tests.Lua.Fixtures.Fish.Fin().size", 2L)]
    [InlineData("local f = Aquarium.Tests.Lua.Fixtures.Fish() return f.missing == nil", true)]
    [InlineData("local F = Aquarium.Tests.Lua.Fixtures.Fish local a = F.Shared return rawequal(a, F.Shared) and a == F.Shared", true)]
    public void DoString_MemberAccess_ReturnsExpected(string code, object expected)
    {
        Assert.Equal(expected, Run(code));
    }

    [Fact]
    public void Vectors_TravelAsTablesWithOperators()
    {
        object?[] results = _env.DoString("""
            local V = System.Numerics.Vector3
            local a = V(1, 2, 3)
            local b = Aquarium.Tests.Lua.Fixtures.Fish.Double(a) + V.One
            local q = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.5, 0, 0)
            local r = System.Numerics.Quaternion.CreateFromYawPitchRoll(0, 0.25, 0)
            local qr = q * r
            return b.X, b.Y, b.Z, (a * 2 == V(2, 4, 6)), V.Dot(a, a), a:Length(), tostring(a), qr.X, qr.W
            """);
        Quaternion expected = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0) * Quaternion.CreateFromYawPitchRoll(0, 0.25f, 0);
        Assert.Equal([3.0, 5.0, 7.0, true, 14.0], results[..5]);
        Assert.Equal(new Vector3(1, 2, 3).Length(), (double)results[5]!, 5);
        Assert.Equal("<1, 2, 3>", results[6]);
        Assert.Equal(expected.X, (double)results[7]!, 5);
        Assert.Equal(expected.W, (double)results[8]!, 5);
    }

    [Fact]
    public void Struct_IsCopiedWhenPassed()
    {
        object?[] results = _env.DoString("""
            local f = Aquarium.Tests.Lua.Fixtures.Fish()
            local t = Aquarium.Tests.Lua.Fixtures.Tint(0.25, 0.5)
            f.tint = t
            t.r = 1
            local copy = f.tint
            copy.g = 2
            return f.tint.r, f.tint.g, t:Sum(), copy:Sum()
            """);
        Assert.Equal([0.25, 0.5, 1.5, 2.25], results);
    }

    [Fact]
    public void Event_AddRemove_CallsLuaHandlerWhileSubscribed()
    {
        object?[] results = _env.DoString("""
            local f = Aquarium.Tests.Lua.Fixtures.Fish()
            local heard = {}
            local function listen(text) heard[#heard + 1] = text end
            f.Said:Add(listen)
            f:Say('a')
            f:Say('b')
            f.Said:Remove(listen)
            f:Say('c')
            return table.concat(heard, ',')
            """);
        Assert.Equal("a,b", results[0]);
    }

    [Fact]
    public void Routine_LuaFunctionAsIEnumerator_StepsEachYield()
    {
        object?[] results = _env.DoString("""
            local F = Aquarium.Tests.Lua.Fixtures.Fish
            local steps = F.Drain(function() for i = 1, 4 do coroutine.yield(i) end end)
            local co = coroutine.create(function() coroutine.yield() end)
            local e = F.CountTo(3)
            local sum = 0
            while e:MoveNext() do sum = sum + e.Current end
            return steps, F.Drain(co), sum
            """);
        Assert.Equal([4L, 1L, 6L], results);
    }

    [Fact]
    public void Routine_ErrorValueWithToString_IsDescribedByIt()
    {
        var routine = (LuaRoutine)_env.DoString(
            "return coroutine.create(function() error(setmetatable({}, { __tostring = function() return 'step failed' end })) end)")[0]!;
        int top = LuaNative.lua_gettop(_env.State);

        var ex = Assert.Throws<LuaException>(() => routine.MoveNext());

        Assert.Equal("step failed", ex.Message);
        Assert.Equal(top, LuaNative.lua_gettop(_env.State));
    }

    [Fact]
    public void Routine_ErrorInside_ThrowsLuaExceptionWithMessage()
    {
        var routine = (LuaRoutine)_env.DoString("return coroutine.create(function() coroutine.yield(1) error('bad step') end)", "@co.lua")[0]!;
        Assert.True(routine.MoveNext());
        Assert.Equal(1L, routine.Current);
        var ex = Assert.Throws<LuaException>(() => routine.MoveNext());
        Assert.Equal("co.lua:1: bad step", ex.Message);
        Assert.False(routine.MoveNext());
        object?[] fromLua = _env.DoString(
            "return pcall(Aquarium.Tests.Lua.Fixtures.Fish.Drain, function() coroutine.yield() error('in routine') end)", "@co2.lua");
        Assert.Equal(false, fromLua[0]);
        Assert.Equal("co2.lua:1: in routine", fromLua[1]);
    }

    [Theory]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish():Fail('kaput')", "kaput")]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish.Add('x', 1)", "Aquarium.Tests.Lua.Fixtures.Fish.Add: bad argument #1 (number expected, got string)")]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish():Kind({})", "no overload takes (table)")]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish().Say('hi')", "Fish instance expected as self, got string (call methods with ':')")]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish().Scores = 1", "Aquarium.Tests.Lua.Fixtures.Fish.Scores is read-only.")]
    [InlineData("local b = Aquarium.Tests.Lua.Fixtures.Fish().Broken", "broken getter")]
    [InlineData("Aquarium.Tests.Lua.Fixtures.Fish().nothing = 1", "has no writable field or property 'nothing'")]
    public void CallbackError_CaughtByPcall_CarriesMessageAndScriptPosition(string statement, string expected)
    {
        object?[] results = _env.DoString($"local ok, e = pcall(function()\n{statement}\nend) return ok, e", "@test.lua");
        Assert.Equal(false, results[0]);
        string message = Assert.IsType<string>(results[1]);
        Assert.StartsWith("test.lua:2: ", message);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void CallResults_ManyArgumentsFromACallbackInACoroutine_AllArrive()
    {
        // A coroutine starts with a small stack and a callback's frame has only a few free slots: the binding must grow them.
        using LuaFunction count = (LuaFunction)_env.DoString("return function(...) return select('#', ...), select(300, ...) end")[0]!;
        object?[] arguments = Enumerable.Range(1, 300).Select(i => (object?)(long)i).ToArray();
        object?[]? seen = null;
        using LuaFunction callback = _env.CreateFunction(state =>
        {
            seen = count.CallResults(arguments);
            return 0;
        });
        using LuaFunction run = (LuaFunction)_env.DoString("return function(f) return coroutine.wrap(f)() end")[0]!;

        run.Call(callback);

        Assert.Equal(new object?[] { 300L, 300L }, seen);
    }

    [Fact]
    public void LuaError_ReachingCSharp_IsLuaExceptionWithTraceback()
    {
        var ex = Assert.Throws<LuaException>(() => _env.DoString("local function inner() error('deep') end inner()", "@boom.lua"));
        Assert.Equal("boom.lua:1: deep", ex.Message);
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        Assert.Contains("inner", ex.LuaTraceback);
    }

    // Described as the stand-alone interpreter describes them: by __tostring when that gives a string.
    [Theory]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("error(setmetatable({}, { __tostring = function() error('broken') end }))", "(error object is a table value)")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 5 end }))", "(error object is a table value)")]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error(nil)", "(error object is a nil value)")]
    public void LuaError_OfAValueThatIsNoString_IsDescribedByItsToStringOrItsType(string code, string message)
    {
        int top = LuaNative.lua_gettop(_env.State);

        var ex = Assert.Throws<LuaException>(() => _env.DoString(code, "@objects.lua"));

        Assert.Equal(message, ex.Message);
        Assert.Equal(top, LuaNative.lua_gettop(_env.State));
    }

    [Fact]
    public void Call_ErrorsAtTopLevelAndInsideCallbacks_EachKeepTheirTracebackAndTheStackIsRestored()
    {
        // Top-level calls find the message handler in its stack slot; a call made inside a callback pushes it.
        using LuaFunction fail = (LuaFunction)_env.DoString("return function(where) error('failed ' .. where) end", "@fail.lua")[0]!;
        string? innerTraceback = null;
        using LuaFunction callback = _env.CreateFunction(state =>
        {
            innerTraceback = Assert.Throws<LuaException>(() => fail.Call("inside")).LuaTraceback;
            return 0;
        });
        using LuaFunction run = (LuaFunction)_env.DoString("return function(f) f() return 'went on' end")[0]!;
        int top = LuaNative.lua_gettop(_env.State);

        var first = Assert.Throws<LuaException>(() => fail.Call("outside"));
        object?[] results = run.CallResults(callback);
        var again = Assert.Throws<LuaException>(() => fail.Call("again"));

        Assert.Equal("fail.lua:1: failed outside", first.Message);
        Assert.Contains("fail.lua:1:", first.LuaTraceback);
        Assert.Contains("fail.lua:1:", innerTraceback);
        Assert.Equal(["went on"], results);
        Assert.Contains("fail.lua:1:", again.LuaTraceback);
        Assert.Equal(top, LuaNative.lua_gettop(_env.State));
    }

    [Fact]
    public void Handles_DroppedByLua_AreReleasedByTick()
    {
        _env.DoString("for i = 1, 50 do local f = Aquarium.Tests.Lua.Fixtures.Fish() end");
        int held = _env.HeldObjectCount;
        _env.CollectGarbage();
        _env.Tick();
        Assert.True(held >= 50);
        Assert.True(_env.HeldObjectCount < held - 40, $"held {_env.HeldObjectCount} of {held}");
    }

    [Fact]
    public void Delegate_KeptByCSharp_SurvivesBothCollectors()
    {
        _env.DoString("local k = 5 Aquarium.Tests.Lua.Fixtures.Fish.Keep(function(x) return x + k end)");
        for (int i = 0; i < 3; i++)
        {
            _env.CollectGarbage();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _env.Tick();
        }
        Assert.Equal(12, Fish.Kept!(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void List2Table_FromLua_HasItemsAtOneToN(int count)
    {
        _env.Export(typeof(QXFramework.LuaBridge.Util.LuaTypeUtil));
        object?[] results = _env.DoString($$"""
            local t = QXFramework.LuaBridge.Util.LuaTypeUtil.List2Table(Aquarium.Tests.Lua.Fixtures.Fish.Names({{count}}))
            local keys = 0 for _ in pairs(t) do keys = keys + 1 end
            return #t, keys, t[1], t[3]
            """);
        Assert.Equal([(long)count, (long)count, count > 0 ? "n0" : null, count > 0 ? "n2" : null], results);
    }

    [Fact]
    public void Require_AsksLoadersInOrder_AndNamesTheChunk()
    {
        var asked = new List<string>();
        _env.AddLoader((ref string path) =>
        {
            asked.Add("first:" + path);
            return null;
        });
        _env.AddLoader((ref string path) =>
        {
            asked.Add("second:" + path);
            if (path != "ui.main") return null;
            path = "Assets/Res/lua/ui/main.lua";
            return "return { fail = function() error('from module') end }"u8.ToArray();
        });
        object?[] results = _env.DoString("local m = require('ui.main') local ok, e = pcall(m.fail) return e, pcall(require, 'absent')");
        Assert.Equal("Assets/Res/lua/ui/main.lua:1: from module", results[0]);
        Assert.Equal(false, results[1]);
        // One line among the other searchers' lines, as Lua 5.4 joins them.
        Assert.Contains("no field package.preload['absent']\n\tno custom loader found 'absent'\n\tno file", (string)results[2]!);
        Assert.Equal(["first:ui.main", "second:ui.main", "first:absent", "second:absent"], asked);
    }

    [Fact]
    public void CallFromOtherThread_Throws()
    {
        LuaFunction f = (LuaFunction)_env.DoString("return function() end")[0]!;
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(() => f.Call()));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("main-thread only", caught!.Message);
    }

    [Fact]
    public void LuaTable_GetSetIterate()
    {
        LuaTable table = (LuaTable)_env.DoString("return setmetatable({ a = 1, [2] = 'two' }, { __index = { inherited = true } })")[0]!;
        table.Set("b", 5);
        table.Set(3, "three");
        Assert.Equal(1L, table.Get<long>("a"));
        Assert.True(table.Get<bool>("inherited"));
        Assert.False(table.RawGet<bool>("inherited"));
        Assert.Equal("two", table.Get<string>(2));
        Assert.Equal(4, table.Pairs().Count);
    }

    [Fact]
    public void LuaFunction_CallWithSelf_SeesArguments()
    {
        LuaTable self = (LuaTable)_env.DoString("return { n = 0, Update = function(self, d) self.n = self.n + d end }")[0]!;
        LuaFunction update = self.GetFunction("Update")!;
        for (int i = 0; i < 3; i++) update.Call(self, 2);
        Assert.Equal(6L, self.Get<long>("n"));
        LuaFunction join = (LuaFunction)_env.DoString("return function(s, a, b, c) s.text = a .. tostring(b) .. c end")[0]!;
        join.Call(self, "x", true, 2.5);
        Assert.Equal("xtrue2.5", self.Get<string>("text"));
    }
}
