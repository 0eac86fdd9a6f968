using System.Diagnostics;
using Sortie.Engine.Desktop.Rendering;

namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// Times each frame's phases (update without physics, physics, CPU preparation of the 3D drawing,
/// the rest of drawing submission, and the wait in the buffer swap for the GPU and frame pacing) and
/// each drawing pass, and sums them per second. Also keeps a histogram of every frame time after a warm-up, for the run's
/// median and 1% worst. Fixed-size buffers: nothing is allocated per frame.
/// </summary>
internal sealed class FrameStats
{
    public const double WarmUpSeconds = 2.0;
    private const double BucketMs = 0.05;
    private const int MaxFramesPerSecond = 2048;

    private readonly long start = Stopwatch.GetTimestamp();
    private readonly double[] secondFrames = new double[MaxFramesPerSecond];
    private readonly int[] histogram = new int[5000];
    private long frameStart, lastFrameStart, updated, submitted;
    private long updateTicks, physicsTicks, prepareTicks, drawTicks, waitTicks;
    private long drawCalls, triangles;
    private readonly long[] passTicks = new long[RenderPassTimer.PassCount];
    private int frames, gen0, gen1, gen2;
    private double secondStart;
    private long histogramCount;

    /// <summary>The last full second; Frames is 0 until one has passed.</summary>
    public FrameSecond Last { get; private set; }

    /// <summary>Raised once per second with that second's figures.</summary>
    public event Action<FrameSecond>? SecondDone;

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public void BeginFrame()
    {
        lastFrameStart = frameStart;
        frameStart = Stopwatch.GetTimestamp();
        if (lastFrameStart != 0) CountFrameTime(Ms(frameStart - lastFrameStart));
        if (secondStart == 0) (secondStart, gen0, gen1, gen2) = (Now, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    public void UpdateDone(long physics)
    {
        updated = Stopwatch.GetTimestamp();
        physicsTicks += physics;
        updateTicks += updated - frameStart - physics;
    }

    public void DrawSubmitted(int calls, long tris, long prepare, RenderPassTimer? passes = null)
    {
        passes?.TakeInto(passTicks);
        submitted = Stopwatch.GetTimestamp();
        prepareTicks += prepare;
        drawTicks += submitted - updated - prepare;
        drawCalls += calls;
        triangles += tris;
    }

    public void Presented() => waitTicks += Stopwatch.GetTimestamp() - submitted;

    /// <summary>The run's median and 1% worst frame time in ms after the warm-up, and how many frames that was.</summary>
    public (double median, double worstPercent, long frames) Summary()
    {
        if (histogramCount == 0) return (0, 0, 0);
        return (Percentile(0.5), Percentile(0.99), histogramCount);
    }

    /// <summary>The 1% best frame time in ms after the warm-up: how far it lies below the median says how evenly frames came.</summary>
    public double BestPercent() => histogramCount == 0 ? 0 : Percentile(0.01);

    private void CountFrameTime(double ms)
    {
        if (frames < MaxFramesPerSecond) secondFrames[frames] = ms;
        frames++;
        if (Now - WarmUpSeconds > 0)
        {
            histogram[Math.Min(histogram.Length - 1, (int)(ms / BucketMs))]++;
            histogramCount++;
        }
        double now = Now;
        if (now - secondStart < 1.0) return;

        int n = Math.Min(frames, MaxFramesPerSecond);
        Array.Sort(secondFrames, 0, n);
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        Last = new FrameSecond(now, frames, secondFrames[n / 2], secondFrames[n - 1],
            Ms(updateTicks) / frames, Ms(physicsTicks) / frames, Ms(prepareTicks) / frames, Ms(drawTicks) / frames,
            Ms(waitTicks) / frames, drawCalls / (double)frames, triangles / (double)frames,
            GC.GetTotalMemory(false) / (1024.0 * 1024.0), c0 - gen0, c1 - gen1, c2 - gen2, PassTimes.Of(passTicks, frames));
        (gen0, gen1, gen2) = (c0, c1, c2);
        frames = 0;
        updateTicks = physicsTicks = prepareTicks = drawTicks = waitTicks = drawCalls = triangles = 0;
        Array.Clear(passTicks);
        secondStart = now;
        SecondDone?.Invoke(Last);
    }

    private double Percentile(double p)
    {
        long rank = (long)Math.Ceiling(p * histogramCount), seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= rank) return (i + 0.5) * BucketMs;
        }
        return histogram.Length * BucketMs;
    }

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
