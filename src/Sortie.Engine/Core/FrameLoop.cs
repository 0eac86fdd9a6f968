namespace Sortie.Engine.Core;

/// <summary>
/// The frame loop of every host: the window, the command line's headless run and the tests. It owns
/// the order of a frame: poll input, finish a pending scene swap (when told to wait for loads), run
/// the frame, draw, present. A host supplies only the clock and the drawing. No exception leaves a
/// frame: what escapes the runtime's own guards is one error line and the next frame runs.
/// </summary>
public sealed class FrameLoop
{
    private readonly IFrameClock clock;
    private readonly IFrameDrawing? drawing;

    public FrameLoop(Session session, IFrameClock clock, IFrameDrawing? drawing = null)
    {
        Session = session;
        this.clock = clock;
        this.drawing = drawing;
    }

    public Session Session { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// When true a background scene load is finished before the frame that would swap it in, so a run
    /// with a fixed clock repeats exactly. Free-running windows leave it false and never stall.
    /// </summary>
    public bool WaitForLoads { get; set; }

    /// <summary>False once the game asked to close.</summary>
    public bool Running => !Session.Runtime.QuitRequested;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var runtime = Session.Runtime;
        runtime.PollInput();
        if (WaitForLoads && Session.Scenes.IsLoading)
            Session.Scenes.FinishPendingLoad();
        try
        {
            runtime.RunFrame(clock.NextFrameTime());
            if (drawing is not null)
            {
                drawing.Draw(runtime, FrameCount);
                drawing.Present();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Callbacks and the physics step report their own failures; this is the guard should one be missed.
            Diagnostics.Log.Error($"Frame {FrameCount} failed: {FailureText.Of(e)}");
        }
        FrameCount++;
    }

    /// <summary>Runs until the game quits, <paramref name="frames"/> frames have run or <paramref name="until"/> holds after a frame.</summary>
    public void Run(int? frames = null, Func<bool>? until = null)
    {
        while (Running && (frames is null || FrameCount < frames))
        {
            Step();
            if (until?.Invoke() == true) break;
        }
    }
}
