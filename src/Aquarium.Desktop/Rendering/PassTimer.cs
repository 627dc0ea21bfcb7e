using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Aquarium.Desktop.Rendering;

/// <summary>Where a frame's drawing time goes, pass by pass (`aquarium --measure-passes`): each draw is bracketed by
/// glFinish, so its time is what the GL driver took to carry it out (on a software rasteriser, its pixels), as wall
/// time and as the CPU time of all the process's threads (the rasteriser's among them).</summary>
/// <remarks>
/// Finishing after every draw stops the driver from overlapping its work with the main thread's, and each finish
/// costs a little, so the sums are more than a normal frame takes; the shares are what they tell. The CPU time
/// moves less with the machine's load than the wall time does. A pass is named by its target and what it
/// draws ("screen: Tank/Sand", "Caustics: Water/Caustics"). Frames before <see cref="Start"/> are not counted.
/// Main thread only.
/// </remarks>
internal sealed class PassTimer
{
    private readonly Dictionary<string, (double seconds, double cpuSeconds, int draws)> _passes = [];
    private long _mark;
    private double _cpuMark;
    private int _frames;
    private bool _counting;

    /// <summary>Starts counting; calls before it (start-up frames) are left out.</summary>
    public void Start()
    {
        _passes.Clear();
        _frames = 0;
        _counting = true;
    }

    /// <summary>One more counted frame.</summary>
    public void FrameEnded()
    {
        if (_counting)
            _frames++;
    }

    /// <summary>Finishes the work queued so far, so the next draw's time is its own.</summary>
    public void BeforeDraw()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        _mark = Stopwatch.GetTimestamp();
        _cpuMark = ProcessCpuSeconds();
    }

    /// <summary>Finishes the draw begun after <see cref="BeforeDraw"/> and counts its time under <paramref name="pass"/>.</summary>
    public void AfterDraw(string pass)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        if (!_counting)
            return;
        var (seconds, cpuSeconds, draws) = _passes.GetValueOrDefault(pass);
        _passes[pass] = (seconds + Stopwatch.GetElapsedTime(_mark).TotalSeconds, cpuSeconds + ProcessCpuSeconds() - _cpuMark, draws + 1);
    }

    /// <summary>Each pass's mean wall and CPU milliseconds and draws per counted frame, the most CPU first, and their sums.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        int frames = Math.Max(_frames, 1);
        text.AppendLine(CultureInfo.InvariantCulture, $"aquarium: drawing by pass over {_frames} frames, each draw finished on its own (per frame: wall ms, CPU ms, draws):");
        foreach (var (pass, (seconds, cpuSeconds, draws)) in _passes.OrderByDescending(entry => entry.Value.cpuSeconds))
            text.AppendLine(CultureInfo.InvariantCulture, $"  {seconds * 1000 / frames,8:F2} {cpuSeconds * 1000 / frames,8:F2} {(double)draws / frames,6:F1}  {pass}");
        text.Append(CultureInfo.InvariantCulture,
            $"  {_passes.Values.Sum(p => p.seconds) * 1000 / frames,8:F2} {_passes.Values.Sum(p => p.cpuSeconds) * 1000 / frames,8:F2} {(double)_passes.Values.Sum(p => p.draws) / frames,6:F1}  all passes");
        return text.ToString();
    }

    // User and system time of all the process's threads.
    private static double ProcessCpuSeconds()
    {
        getrusage(0, out ResourceUsage usage);
        return usage.userSeconds + usage.userMicroseconds * 1e-6 + usage.systemSeconds + usage.systemMicroseconds * 1e-6;
    }

    // The start of struct rusage on 64-bit Linux: two timevals, then fields this class does not read.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ResourceUsage
    {
        public long userSeconds, userMicroseconds, systemSeconds, systemMicroseconds;
        private fixed long _rest[14];
    }

    [DllImport("libc")]
    private static extern int getrusage(int who, out ResourceUsage usage);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
