namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// Which frame-rate cap goes with the player's vsync. With vsync the display paces the frames, and a timer on
/// top fights it: a display a little faster than its reported rate then misses a refresh every few seconds.
/// A driver or virtual display may ignore vsync; when frames come much faster than the refresh, the timer
/// paces them at the refresh rate instead. Without vsync the timer always does.
/// </summary>
internal sealed class FramePacer
{
    private const int FramesToJudge = 30;
    // Honoured vsync never lets a frame end much before the next refresh.
    private const double IgnoredBelow = 0.6;

    private readonly int refreshRate;
    private readonly double[] judged = new double[FramesToJudge];
    private int count;
    private bool vsync;

    public FramePacer(int refreshRate, bool vsync)
    {
        this.refreshRate = refreshRate;
        SetVSync(vsync);
    }

    /// <summary>Frames a second for the timer to hold, 0 for none.</summary>
    public int TargetFps { get; private set; }

    /// <summary>The player turned vsync on or off: judged afresh.</summary>
    public void SetVSync(bool on)
    {
        vsync = on;
        count = 0;
        TargetFps = on ? 0 : refreshRate;
    }

    /// <summary>Takes one frame's time in seconds; true when <see cref="TargetFps"/> changed.</summary>
    public bool Observe(double frameSeconds)
    {
        if (!vsync || TargetFps != 0) return false;
        judged[count++] = frameSeconds;
        if (count < FramesToJudge) return false;
        count = 0;
        Array.Sort(judged);
        if (judged[FramesToJudge / 2] >= IgnoredBelow / refreshRate) return false;
        TargetFps = refreshRate;
        return true;
    }
}
