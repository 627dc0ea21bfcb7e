/*
 * Checks that a Lua script which never returns is stopped with an error at the line it was
 * running, whether it loops in the main chunk, in a coroutine or in a function called back from
 * C#. It also checks that a host callback can end an overrunning call with its own reason. The
 * last test runs coroutine, xpcall and debug hook functions under the same environment setup and
 * compares their answers with those of standard Lua.
 */
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua;

public sealed class RunawayGuardTests : IDisposable
{
    /// <summary>
    /// The limit is real time, so an endless script holds its test for about half a second. The
    /// figure appears in the expected messages and must change with them.
    /// </summary>
    private readonly LuaEnv _env = new() { CallTimeLimit = TimeSpan.FromSeconds(0.5) };

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("while true do end", "loop.lua:1: ")]
    [InlineData("local n = 0\nwhile true do n = n + 1 end", "loop.lua:2: ")]
    [InlineData("coroutine.wrap(function()\nwhile true do end\nend)()", "loop.lua:3: loop.lua:2: ")]
    // The coroutine's resume returns its error, and the resumer is stopped at its next instruction.
    [InlineData("local co = coroutine.create(function() while true do end end)\nlocal ok, e = coroutine.resume(co)\nerror(e, 0)", "loop.lua:3: ")]
    [InlineData("local ok, e = pcall(function() while true do end end)\nwhile true do end", "loop.lua:2: ")]
    public void Call_ThatNeverReturns_EndsWithTheGuardsErrorAtTheScriptsLine(string script, string position)
    {
        var error = Assert.Throws<LuaException>(() => _env.DoString(script, "@loop.lua"));

        Assert.Equal(position + "script ran for more than 0.5 s without returning", error.Message);
        Assert.Contains("loop.lua", error.LuaTraceback);
    }

    [Fact]
    public void Routine_SteppedFromCSharp_EndsWithTheGuardsErrorWhenAStepNeverYields()
    {
        var routine = (LuaRoutine)_env.DoString("return coroutine.create(function()\ncoroutine.yield()\nwhile true do end\nend)", "@routine.lua")[0]!;
        Assert.True(routine.MoveNext());

        var error = Assert.Throws<LuaException>(() => routine.MoveNext());

        Assert.Equal("routine.lua:3: script ran for more than 0.5 s without returning", error.Message);
    }

    [Fact]
    public void Routine_MadeByCSharpFromAFunction_EndsWithTheGuardsError()
    {
        // Exporting the type lets the script reach it by its full name.
        _env.Export(typeof(Fixtures.Fish));

        var error = Assert.Throws<LuaException>(() =>
            _env.DoString("Aquarium.Tests.Lua.Fixtures.Fish.Drain(function()\nwhile true do end\nend)", "@drain.lua"));

        // The error crosses a C# method on its way out, so only the guard's text and line are
        // required, not the whole message.
        Assert.Contains("drain.lua:2: script ran for more than 0.5 s without returning", error.Message);
    }

    [Fact]
    public void WhileCallRuns_IsAskedWhileACallOverruns_AndItsReasonStopsTheScript()
    {
        _env.CallTimeLimit = TimeSpan.Zero;
        int polls = 0;
        // Two null answers let the script go on; the third returns a reason, which replaces the
        // time message. The count staying at 3 shows that no further question follows a reason.
        _env.WhileCallRuns = () => ++polls == 3 ? "the game is quitting" : null;

        var error = Assert.Throws<LuaException>(() => _env.DoString("while true do end", "@loop.lua"));

        Assert.Equal("loop.lua:1: the game is quitting", error.Message);
        Assert.Equal(3, polls);
    }

    // What Lua's own coroutine library answers (checked with lua5.4): resume and wrap go through the guard now.
    [Theory]
    [InlineData("local co = coroutine.create(function(a, b) local c = coroutine.yield(a + b) return c * 2 end)\n" +
        "return show(coroutine.resume(co, 1, 2)) .. ' ' .. show(coroutine.resume(co, 5)) .. ' ' .. show(coroutine.resume(co))",
        "true|3 true|10 false|cannot resume dead coroutine")]
    [InlineData("local f = coroutine.wrap(function() error('boom') end)\nreturn show(pcall(f)) .. ' ' .. show(pcall(f))",
        "false|co.lua:1: boom false|cannot resume dead coroutine")]
    [InlineData("local g = coroutine.wrap(function() error('boom') end)\nreturn show(pcall(function()\ng()\nend))",
        "false|co.lua:3: co.lua:1: boom")]
    [InlineData("local w = coroutine.wrap(function(...) local x = coroutine.yield(...) return x, 'end' end)\nreturn show(w(1, nil, 3)) .. ' ' .. show(w('x'))",
        "1|nil|3 x|end")]
    [InlineData("return show(coroutine.resume(coroutine.create(function() return coroutine.resume(coroutine.running()) end)))",
        "true|false|cannot resume non-suspended coroutine")]
    [InlineData("return show(pcall(coroutine.resume, 1))", "false|bad argument #1 to 'coroutine.resume' (thread expected, got number)")]
    [InlineData("local n = 0\ndebug.sethook(function() n = n + 1 end, '', 100)\nfor i = 1, 10000 do end\ndebug.sethook()\nreturn tostring(n > 10)",
        "true")]
    [InlineData("return show(xpcall(function(a, b) return a, b end, print, 7, nil))", "true|7|nil")]
    [InlineData("return show(xpcall(function() error('boom') end, function(e) return 'handled ' .. e end))", "false|handled co.lua:1: boom")]
    [InlineData("return show(pcall(xpcall, print))", "false|bad argument #2 to 'xpcall' (function expected, got no value)")]
    [InlineData("return show(pcall(function()\nxpcall(print, nil)\nend))", "false|co.lua:2: bad argument #2 to 'xpcall' (function expected, got nil)")]
    public void FunctionsTheGuardReplaces_AnswerAsLuasOwn(string script, string expected)
    {
        _env.DoString("function show(...) local t = table.pack(...) for i = 1, t.n do t[i] = tostring(t[i]) end return table.concat(t, '|') end");

        Assert.Equal(expected, _env.DoString(script, "@co.lua")[0]);
    }
}
