using Sortie.Engine.Core;
using Sortie.Engine.Desktop.Window;

namespace Sortie.Engine.Desktop;

/// <summary>
/// Frame statistics for a run without a window (--stats with --headless): the same CSV as the
/// window's, each frame's update and physics time measured, nothing drawn. Give it to the
/// <see cref="FrameLoop"/> as its drawing; dispose it when the run ends to write the summary.
/// </summary>
public sealed class HeadlessFrameStats : IFrameDrawing, IDisposable
{
    private readonly Runtime runtime;
    private readonly FrameStats stats = new();
    private readonly FrameStatsCsv csv;
    private readonly Action beginFrame;

    public HeadlessFrameStats(Runtime runtime, string path)
    {
        this.runtime = runtime;
        csv = new FrameStatsCsv(stats, path);
        beginFrame = stats.BeginFrame;
        // Polling is the first step of a frame: the frame's time starts there, as in the window.
        runtime.InputPoll += beginFrame;
    }

    public void Draw(Runtime frameRuntime, int frame)
    {
        stats.UpdateDone(frameRuntime.PhysicsTicksLastFrame);
        stats.DrawSubmitted(0, 0, 0);
    }

    public void Present() => stats.Presented();

    public void Dispose()
    {
        runtime.InputPoll -= beginFrame;
        csv.Dispose();
    }
}
