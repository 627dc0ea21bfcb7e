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
            "100,000 errors thrown through C# callbacks while both collectors run",
            """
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
            """,
            "caught 100000 of 100000"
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
}
