using System.Diagnostics;
using Raylib_cs;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// Stopwatch time of each pass of a frame, summed until taken. A driver queues draws and does the work
/// later, so without <see cref="WaitForGpu"/> a pass's time is only its submission; with it, every pass
/// ends in glFinish and the times are the whole cost, at the price of a slower, unpipelined frame
/// (a measuring mode, never the game's own).
/// </summary>
internal sealed unsafe class RenderPassTimer
{
    public static readonly int PassCount = Enum.GetValues<RenderPass>().Length;

    private readonly long[] ticks = new long[PassCount];
    private readonly delegate* unmanaged<void> finish;
    private long mark;

    public RenderPassTimer(bool waitForGpu)
    {
        if (waitForGpu) finish = GlDriver.Finish;
    }

    /// <summary>True when each pass waits for the GPU (asked for and glFinish was found).</summary>
    public bool WaitForGpu => finish != null;

    /// <summary>Starts timing the first pass of a frame, after the GPU has done what came before.</summary>
    public void Start()
    {
        Flush();
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="pass"/>, which began at the last <see cref="Start"/> or <see cref="End"/>.</summary>
    public void End(RenderPass pass)
    {
        Flush();
        long now = Stopwatch.GetTimestamp();
        ticks[(int)pass] += now - mark;
        mark = now;
    }

    /// <summary>Adds the summed ticks of each pass to <paramref name="into"/> and starts the sums again.</summary>
    public void TakeInto(Span<long> into)
    {
        for (int i = 0; i < PassCount; i++) into[i] += ticks[i];
        Array.Clear(ticks);
    }

    private void Flush()
    {
        if (finish == null) return;
        Rlgl.DrawRenderBatchActive();
        finish();
    }
}
