using Aquarium.Engine;

namespace Aquarium.Tests.Core.Execute;

/// <summary>A fresh engine world stepped by whole fixed ticks, with helpers to act from a worker thread.</summary>
public class EngineHost
{
    /// <summary>One fixed tick per frame.</summary>
    public const double FrameSeconds = 0.02;

    protected EngineHost()
    {
        Loop = new EngineLoop();
    }

    protected EngineLoop Loop { get; }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Loop.Step(FrameSeconds);
    }

    /// <summary>Runs <paramref name="action"/> on a new thread, waits for it and hands back its error, if any.</summary>
    protected static void OnWorker(Action action)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "The worker thread did not finish.");
        if (failure != null)
            throw new Xunit.Sdk.XunitException($"The worker thread failed: {failure}");
    }
}
