using Aquarium.Engine.Tests.Objects;

namespace Aquarium.Engine.Tests.Loop;

/// <summary>A behaviour that tells the loop which of its per-frame hooks have work (the frame's list of ticks it holds).</summary>
public sealed class TickWorkRecorder : HookRecorder
{
    public FrameTick[] Work = [];

    public void SetWork(params FrameTick[] work)
    {
        Work = work;
        TickWorkChanged();
    }

    protected override bool HasTickWork(FrameTick tick) => Work.Contains(tick);
}

public class TickWorkTests
{
    private readonly EngineLoop _loop = new();

    public TickWorkTests()
    {
        HookLog.Clear();
        Time.fixedDeltaTime = 0.02f; // one fixed tick per 0.02 s frame
    }

    private static TickWorkRecorder Make(string name, params FrameTick[] work)
    {
        var recorder = new GameObject(name).AddComponent<TickWorkRecorder>();
        recorder.SetWork(work);
        return recorder;
    }

    private string[] Frame()
    {
        _loop.Step(0.02);
        return HookLog.Take();
    }

    public static TheoryData<FrameTick[], string[]> WorkAndCalls => new()
    {
        { [], [] },
        { [FrameTick.Update], ["a.Update"] },
        { [FrameTick.FixedUpdate, FrameTick.LateUpdate], ["a.FixedUpdate", "a.LateUpdate"] },
        { [FrameTick.FixedUpdate, FrameTick.Update, FrameTick.LateUpdate], ["a.FixedUpdate", "a.Update", "a.LateUpdate"] },
    };

    [Theory]
    [MemberData(nameof(WorkAndCalls))]
    public void Step_CallsOnlyTheHooksWithWork_AndFollowsEachChange(FrameTick[] work, string[] calls)
    {
        TickWorkRecorder a = Make("a", FrameTick.Update);
        Frame(); // Start and the first ticks

        a.SetWork(work);
        Assert.Equal(calls, Frame());

        a.SetWork(FrameTick.Update, FrameTick.LateUpdate);
        Assert.Equal(["a.Update", "a.LateUpdate"], Frame());
    }

    [Fact]
    public void WorkChangedDuringAPhase_CountsFromTheNextPhase()
    {
        TickWorkRecorder a = Make("a", FrameTick.Update);
        TickWorkRecorder b = Make("b", FrameTick.Update);
        TickWorkRecorder c = Make("c");
        Frame();
        a.OnHook = (_, hook) =>
        {
            if (hook != "Update") return;
            b.SetWork(); // already in this phase's snapshot
            c.SetWork(FrameTick.Update, FrameTick.LateUpdate); // not in this phase's, in the late one's
        };

        Assert.Equal(["a.Update", "b.Update", "c.LateUpdate"], Frame());
        a.OnHook = null;
        Assert.Equal(["a.Update", "c.Update", "c.LateUpdate"], Frame());
    }

    [Fact]
    public void WorkChangedWhileDisabled_IsTakenWhenEnabledAgain()
    {
        TickWorkRecorder a = Make("a", FrameTick.Update);
        Frame();
        a.enabled = false;
        a.SetWork(FrameTick.LateUpdate);
        Assert.Equal(["a.OnDisable"], Frame());

        a.enabled = true;
        Assert.Equal(["a.OnEnable", "a.LateUpdate"], Frame());

        a.SetWork(); // a disabled and re-enabled behaviour without work stays out of every phase
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], Frame());
    }

    [Fact]
    public void WorkChangedOnAnotherThread_IsTakenAtTheStartOfTheNextFrame()
    {
        TickWorkRecorder a = Make("a");
        Frame();

        OnAnotherThread(() => a.SetWork(FrameTick.FixedUpdate, FrameTick.Update));

        Assert.Equal(["a.FixedUpdate", "a.Update"], Frame());
        OnAnotherThread(() => a.SetWork());
        Assert.Empty(Frame());
    }

    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
