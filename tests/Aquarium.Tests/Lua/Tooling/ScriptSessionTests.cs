using Aquarium.Engine;
using Aquarium.Lua.Tooling;

namespace Aquarium.Tests.Lua.Tooling;

public class ScriptSessionTests
{
    private static ScriptSession Open() =>
        ScriptSession.Open(new ScriptSessionOptions { ContentDirectory = ToolingFixtures.Content, Output = TextWriter.Null });

    /// <summary>Throws from its second Update, as a faulty game component would.</summary>
    private sealed class FailingOnSecondUpdate : Behaviour
    {
        private int _updates;

        protected override void Update()
        {
            if (++_updates == 2) throw new InvalidOperationException("fin stuck");
        }
    }

    [Fact]
    public void PumpRoutines_HookThrowsWhileRoutineRuns_StopsWithTheLoggedFailure()
    {
        bool console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            using ScriptSession session = Open();
            new GameObject("faulty").AddComponent<FailingOnSecondUpdate>();
            session.Env.DoString("Aquarium.Engine.Coroutines.Start(function() while true do coroutine.yield(nil) end end)");

            int frames = session.PumpRoutines(100);

            // Frame 1 runs Start, then the first Update; frame 2's Update throws.
            Assert.Equal(2, frames);
            Assert.Equal("InvalidOperationException: fin stuck", session.Failure?.Message);
            Assert.Equal(1, session.RunningRoutineCount);
        }
        finally
        {
            Debug.WriteToConsole = console;
        }
    }

    [Fact]
    public void TakeFailure_AfterRoutineError_ReturnsItOnceAndPumpingGoesOn()
    {
        using ScriptSession session = Open();
        session.Env.DoString("Aquarium.Engine.Coroutines.Start(function() error('first', 0) end)");

        ScriptFailure? failure = session.TakeFailure();
        session.Env.DoString("Aquarium.Engine.Coroutines.Start(function() coroutine.yield(nil) end)");
        int frames = session.PumpRoutines(100);

        Assert.Equal("first", failure?.Message);
        Assert.Contains("stack traceback:", failure?.Traceback);
        Assert.Null(session.TakeFailure());
        Assert.Equal(1, frames);
    }

    [Fact]
    public void FromLoggedException_LuaError_KeepsMessageAndLuaTracebackOnly()
    {
        ScriptFailure failure = ScriptFailure.FromLoggedException(
            "LuaException: fish.lua:3: bad",
            "QXFramework.LuaBridge.Binding.LuaException: fish.lua:3: bad\n   at Some.Frame()\nstack traceback:\n\tfish.lua:3: in main chunk");

        Assert.Equal(new ScriptFailure("fish.lua:3: bad", "stack traceback:\n\tfish.lua:3: in main chunk"), failure);
    }
}
