using QXROV;

namespace Aquarium.Tests.Avoidance;

public class WorkerRunTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(0, 7)]
    [InlineData(10, 125)]
    [InlineData(3, 5000)]
    public void TryClaim_OneClaimer_CoversTheRunInOrderWithChunksThatShrinkToAFewAgents(int first, int count)
    {
        var run = new WorkerRun();
        run.Reset(generation: 2, first, count);

        var chunks = new List<(int Begin, int End)>();
        while (run.TryClaim(2, out int begin, out int end))
            chunks.Add((begin, end));

        int expectedBegin = first;
        foreach ((int begin, int end) in chunks)
        {
            Assert.Equal(expectedBegin, begin);
            Assert.InRange(end - begin, 1, 32);
            expectedBegin = end;
        }
        Assert.Equal(first + count, expectedBegin);
        // Chunks never grow, and the run ends in small ones so workers finish close together.
        Assert.All(chunks.Zip(chunks.Skip(1)), pair => Assert.True(pair.Second.End - pair.Second.Begin <= pair.First.End - pair.First.Begin));
        if (count >= 4)
            Assert.InRange(chunks[^1].End - chunks[^1].Begin, 1, 4);
    }

    [Fact]
    public void TryClaim_OtherGeneration_ClaimsNothingAndLeavesTheRunToItsPhase()
    {
        var run = new WorkerRun();
        run.Reset(generation: 7, first: 0, count: 100);
        Assert.True(run.TryClaim(7, out _, out int firstEnd));

        Assert.False(run.TryClaim(6, out _, out _));
        Assert.False(run.TryClaim(8, out _, out _));

        Assert.True(run.TryClaim(7, out int begin, out _));
        Assert.Equal(firstEnd, begin);
    }

    [Fact]
    public void TryClaim_ManyThreadsAtOnce_ClaimEveryPlaceExactlyOnce()
    {
        const int count = 200_000;
        var run = new WorkerRun();
        run.Reset(generation: 1, first: 0, count);
        var claims = new int[count];

        using var start = new Barrier(8);
        Thread[] threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            while (run.TryClaim(1, out int begin, out int end))
            {
                for (int i = begin; i < end; i++)
                    Interlocked.Increment(ref claims[i]);
            }
        })).ToArray();
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();

        Assert.All(claims, c => Assert.Equal(1, c));
    }

    [Fact]
    public void TryClaim_LateClaimerOfAnEndedPhase_ClaimsNothingWhileTheRunIsResetForALongerOne()
    {
        // A phase over a short run (a few items) followed by one over a long run (the agents): a
        // worker still trying the ended phase sees its generation while the long run's end is being
        // written, and must not take places beyond the short run under the old generation.
        var runs = new WorkerRun[1];
        int endedPhase = 0;
        int stolen = 0;
        bool done = false;
        var late = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                if (runs[0].TryClaim(Volatile.Read(ref endedPhase), out _, out _))
                    Interlocked.Increment(ref stolen);
            }
        });
        late.Start();
        for (int generation = 1; generation < 400_000; generation += 2)
        {
            runs[0].Reset(generation, first: 0, count: 1);
            while (runs[0].TryClaim(generation, out _, out _))
            {
            }
            Volatile.Write(ref endedPhase, generation);
            runs[0].Reset(generation + 1, first: 0, count: 1000);
            while (runs[0].TryClaim(generation + 1, out _, out _))
            {
            }
        }
        Volatile.Write(ref done, true);
        late.Join();

        Assert.Equal(0, stolen);
    }
}
