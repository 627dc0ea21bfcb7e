namespace Aquarium.Desktop.Tests.Commands;

/// <summary>Hostile scripts run by `aquarium lua` in a child process: each must end as a Lua error with exit code 1, never as a crash or a hang.</summary>
public sealed class LuaCrashTests
{
    public static TheoryData<string, string, string> HostileScripts => new()
    {
        {
            "recursion through a C# event, a million deep",
            """
            local event = QXFramework.LuaBridge.Message.OnMessageEvent()
            local depth = 0
            event:Add(function()
              depth = depth + 1
              if depth < 1000000 then event:Invoke() end
            end)
            event:Invoke()
            """,
            "stack overflow"
        },
        {
            "recursion through routines resumed from C#, a million deep",
            """
            local Routine = QXFramework.Execute.InterceptableEnumerator
            local depth, failure = 0, nil
            local function step()
              depth = depth + 1
              if depth < 1000000 then
                local routine = Routine(step)
                routine:RegisterCatchBlock(function(e) failure = failure or e.Message end)
                routine:MoveNext()
              end
            end
            step()
            error(failure or ("no error at depth " .. depth), 0)
            """,
            "calls between Lua and C# nested more than 200 deep"
        },
        {
            "a swipe on a gesture dispatcher that has a gesture beside it and one below",
            """
            local E = Aquarium.Engine
            E.Screen.SetSize(800, 600)
            E.GameObject("events"):AddComponent(E.EventSystem)
            local canvas = E.GameObject("canvas"):AddComponent(E.Canvas)
            local function box(name, parent, image)
              local obj = E.GameObject(name)
              obj.transform:SetParent(parent, false)
              local rect = obj:AddComponent(E.RectTransform)
              rect.anchorMin = { X = 0, Y = 0 }
              rect.anchorMax = { X = 0, Y = 0 }
              rect.sizeDelta = { X = 400, Y = 400 }
              rect.anchoredPosition = { X = 400, Y = 300 }
              if image then obj:AddComponent(E.Image) end
              return obj
            end
            local fired = {}
            local function gesture(obj, name)
              local g = obj:AddComponent(Game.ZtGesture)
              fired[name] = 0
              g.actionCb = function() fired[name] = fired[name] + 1 end
            end
            local cover = box("cover", canvas.transform, true)
            cover:AddComponent(Game.ZtGestureDispatcher)
            gesture(cover, "beside")
            gesture(box("below", cover.transform, false), "below")
            local input, loop = E.InputSnapshot(), E.EngineLoop.Current
            local function frame(y, held)
              input.pointerPosition = { X = 400, Y = y }
              input.buttons[0] = held
              E.Input.Update(input)
              loop:Step(1 / 60)
            end
            frame(300, false) frame(300, true) frame(340, true) frame(340, false)
            error(string.format("swipes seen: beside %d, below %d", fired.beside, fired.below), 0)
            """,
            "swipes seen: beside 1, below 1"
        },
        {
            "a script that disposes the environment it runs in",
            "QXFramework.LuaBridge.LuaEnvManager.Dispose()",
            "cannot be disposed while a script is running"
        },
        {
            "a finalizer that disposes the environment while it closes",
            """
            setmetatable({}, { __gc = function() QXFramework.LuaBridge.LuaEnvManager.Dispose() end })
            error("the script ends", 0)
            """,
            "the script ends"
        },
        {
            "a routine that yields itself",
            """
            local Routine = QXFramework.Execute.InterceptableEnumerator
            local routine, failure
            routine = Routine(function() coroutine.yield(routine) end)
            routine:RegisterCatchBlock(function(e) failure = e.Message end)
            routine:MoveNext()
            error(failure or "no error", 0)
            """,
            "A routine cannot wait for itself"
        },
        {
            "routines that each yield a new one, without end",
            """
            local Routine = QXFramework.Execute.InterceptableEnumerator
            local depth = 0
            local function nest()
              depth = depth + 1
              coroutine.yield(Routine(nest))
            end
            Routine(nest):MoveNext()
            error(depth > 1000 and "stopped deeper than 1000" or "stopped at " .. depth, 0)
            """,
            "stopped deeper than 1000"
        },
    };

    [Theory]
    [MemberData(nameof(HostileScripts))]
    public void Lua_HostileScript_EndsAsALuaError(string what, string script, string message)
    {
        _ = what; // names the case in the test list

        ChildRun run = AquariumProcess.RunLua(script);

        run.AssertLuaError(message);
    }

    [Theory]
    [InlineData("local n = 0\nwhile true do n = n + 1 end", "main.lua:2: script ran for more than 1 s without returning")]
    [InlineData("Aquarium.Engine.Coroutines.Start(function()\ncoroutine.yield()\nwhile true do end\nend)", "main.lua:3: script ran for more than 1 s without returning")]
    // A script that catches the guard's error and loops on is stopped all the same: in the main chunk, a routine and a coroutine.
    [InlineData("local n = 0\nwhile true do\n  n = n + 1\n  pcall(function() while true do end end)\nend", "main.lua:4: script ran for more than 1 s without returning")]
    [InlineData("Aquarium.Engine.Coroutines.Start(function()\ncoroutine.yield()\nwhile true do pcall(function() while true do end end) end\nend)", "main.lua:3: script ran for more than 1 s without returning")]
    [InlineData("local co = coroutine.wrap(function() while true do pcall(function() while true do end end) end end)\nwhile true do pcall(co) end", "main.lua:2: script ran for more than 1 s without returning")]
    // A message handler that loops for ever, which Lua runs with hooks off: once the call is stopped, it is not run.
    [InlineData("xpcall(function() while true do end end, function() while true do end end)", "main.lua:1: script ran for more than 1 s without returning")]
    [InlineData("while true do\n  xpcall(function() while true do end end, function(e) while true do end end)\nend", "main.lua:2: script ran for more than 1 s without returning")]
    // A script that keeps turning its hook off (the guard's, once it is on).
    [InlineData("while true do debug.sethook() end", "main.lua:1: script ran for more than 1 s without returning")]
    // Two such routines stepped by the script: C# resumes the second after the first was stopped.
    [InlineData("for i = 1, 2 do\n  Aquarium.Engine.Coroutines.Start(function()\n    coroutine.yield()\n    while true do pcall(function() while true do end end) end\n  end)\nend\nlocal loop = Aquarium.Engine.EngineLoop.Current\nloop:Step(1 / 60)\nloop:Step(1 / 60)\nerror('after the steps', 0)",
        "main.lua:9: script ran for more than 1 s without returning")]
    public void Lua_EndlessLoop_EndsByTheGuard(string script, string message)
    {
        ChildRun run = AquariumProcess.RunLua(script, ["--frames", "10", "--script-time-limit", "1"]);

        run.AssertLuaError(message);
    }

    [Fact]
    public void Lua_100000ErrorsThroughCSharpCallbacksWhileBothCollectorsRun_EndsAsALuaError()
    {
        // Each error crosses C# as an exception, so the storm takes seconds: the time limit stays out of it.
        ChildRun run = AquariumProcess.RunLua("""
            local event = QXFramework.LuaBridge.Message.OnMessageEvent()
            local n = 0
            event:Add(function() n = n + 1; error("raised " .. n, 0) end)
            local caught = 0
            for i = 1, 100000 do
              local ok, message = pcall(event.Invoke, event)
              if not ok and message == "raised " .. i then caught = caught + 1 end
              local handle = Aquarium.Engine.GameObject("storm " .. i)
              if i % 1000 == 0 then collectgarbage() end
            end
            error("caught " .. caught .. " of 100000", 0)
            """, ["--script-time-limit", "0"]);

        run.AssertLuaError("caught 100000 of 100000");
    }
}
