using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Replay;

/// <summary>
/// Plays an <see cref="InputTape"/> into a runtime from its next frame: each recorded frame runs
/// with its recorded time, and the recorded input calls are made again at the points of the frame
/// they came, through the same registry and interface calls the devices use. The host's own frames
/// only pace it: a drawn frame runs the recorded frames its real time brings (none, one or several),
/// so a replay plays at its own speed at any frame rate. Outside input is dropped meanwhile (the
/// keyboard still reaches <see cref="InputRegistry.GetViewerKeyDown"/>). Compares the state hashes
/// as it goes; <see cref="DivergedAtStep"/> is the first step where the run is no longer the recorded one.
/// </summary>
public sealed class TapePlayer : IDisposable
{
    // Real time a host frame may bring at most, so a stall does not rush the replay.
    private const double MaxCatchUp = 0.25;
    private const int MaxFramesPerHostFrame = 16;

    private readonly Runtime runtime;
    private readonly InputTape tape;
    private readonly bool[] padButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private bool padConnected;
    private int frame;
    private int nextEvent;
    private double realTime;
    private bool inFrame;

    public TapePlayer(Runtime runtime, InputTape tape)
    {
        if (runtime.Input.Recorder is not null || runtime.Input.Player is not null)
            throw new InvalidOperationException("The runtime is already recording or playing a replay");
        this.runtime = runtime;
        this.tape = tape;
        runtime.Input.ReleaseAll();
        SetClock(runtime, tape);
        runtime.Input.Player = this;
    }

    /// <summary>
    /// Sets the runtime's clock to where the recording began. Call it before the recorded scene is
    /// built too, so what that scene times from its creation is timed from the same moment.
    /// </summary>
    public static void SetClock(Runtime runtime, InputTape tape) => runtime.Time.Restore(tape.StartClock, tape.StartPhysicsDebt);

    /// <summary>Recorded frames run so far.</summary>
    public int Frame => frame;

    /// <summary>Physics steps run so far under the tape.</summary>
    public long Steps { get; private set; }

    /// <summary>Every recorded frame has run.</summary>
    public bool Finished => frame >= tape.FrameTimes.Count;

    /// <summary>The step at which the state first hashed unlike the recording (or the run took another number of steps); null while it matches.</summary>
    public long? DivergedAtStep { get; private set; }

    /// <summary>True while this player feeds the runtime.</summary>
    public bool Playing => runtime.Input.Player == this;

    /// <summary>
    /// Hands the runtime back to its devices: buttons the tape held are let go. The game goes on
    /// from where the tape left it.
    /// </summary>
    public void Stop()
    {
        if (!Playing) return;
        runtime.Input.Player = null;
        runtime.Input.ReleaseAll();
        runtime.Interface.CancelAllPointers();
    }

    public void Dispose() => Stop();

    internal void Advance(float hostDelta)
    {
        realTime = Math.Min(realTime + Math.Max(0f, hostDelta), MaxCatchUp);
        for (int n = 0; n < MaxFramesPerHostFrame && !Finished; n++)
        {
            float recorded = tape.FrameTimes[frame];
            // The game takes a long frame (a window's first, a stall) as its clamp, so the replay waits no longer for it.
            double due = Math.Min(recorded, GameTime.MaxFrameTime);
            if (realTime + 1e-7 < due) return;
            realTime -= due;
            // The host polled once for its own frame; each further recorded frame polls as a frame does.
            if (n > 0) runtime.PollInput();
            runtime.RunOneFrame(recorded);
            if (!Playing) return;
        }
        if (!Finished) return;
        if (Steps != tape.Steps) DivergedAtStep ??= Math.Min(Steps, tape.Steps);
        Stop();
        Ended?.Invoke();
    }

    /// <summary>
    /// Raised once, right after the last recorded frame, with the runtime already handed back to
    /// its devices: what happens next is live, so whoever watches decides what follows.
    /// </summary>
    public event Action? Ended;

    internal void BeginFrame()
    {
        inFrame = true;
        Apply(TapeEvent.BeforeFrame);
    }

    internal void EndFrame()
    {
        // A player made inside a frame (a scene swapped in at its end) begins with the next one.
        if (!inFrame) return;
        inFrame = false;
        frame++;
    }

    internal void ApplyStep(int stepOfFrame)
    {
        if (inFrame) Apply(TapeEvent.Step(stepOfFrame));
    }

    internal void ApplyMapping()
    {
        if (inFrame) Apply(TapeEvent.Mapping);
    }

    internal void AfterStep(PhysicsWorld physics)
    {
        if (!inFrame) return;
        long step = ++Steps;
        if (step % InputTape.CheckpointSteps != 0 || DivergedAtStep is not null) return;
        int index = (int)(step / InputTape.CheckpointSteps) - 1;
        if (index >= tape.Checkpoints.Count || tape.Checkpoints[index] != physics.StateHash())
            DivergedAtStep = step;
    }

    internal void ApplyPad(GamepadState pad)
    {
        pad.Connected = padConnected;
        for (int b = 0; b < padButtons.Length; b++) pad.SetButton((PadButton)b, padButtons[b]);
        for (int a = 0; a < padAxes.Length; a++) pad.SetAxis((PadAxis)a, padAxes[a]);
    }

    // Makes the calls recorded at this point of the current frame. A frame's calls are in recording
    // order, so those of a phase are found from where the last ones ended.
    private void Apply(byte phase)
    {
        var events = tape.Events;
        var input = runtime.Input;
        input.Applying = true;
        try
        {
            // Calls of an earlier phase left over (a step the frame no longer has) are made now rather than lost.
            while (nextEvent < events.Count && events[nextEvent].Frame < frame) Make(events[nextEvent++]);
            while (nextEvent < events.Count && events[nextEvent].Frame == frame && InOrBefore(events[nextEvent].Phase, phase))
                Make(events[nextEvent++]);
        }
        finally
        {
            input.Applying = false;
        }
    }

    // Phases in frame order: before the frame, the bindings, then the steps.
    private static int Order(byte phase) => phase == TapeEvent.BeforeFrame ? 0 : phase == TapeEvent.Mapping ? 1 : 1 + phase;

    private static bool InOrBefore(byte eventPhase, byte now) => Order(eventPhase) <= Order(now);

    private void Make(in TapeEvent e)
    {
        var input = runtime.Input;
        var ui = runtime.Interface;
        switch (e.Kind)
        {
            case TapeEventKind.Press: input.Press(e.Name); break;
            case TapeEventKind.Release: input.Release(e.Name); break;
            case TapeEventKind.ReleaseAll: input.ReleaseAll(); break;
            case TapeEventKind.Axis: input.SetAxis(e.Name, e.Value.X); break;
            case TapeEventKind.DeviceAxis: input.SetDeviceAxis(e.Name, e.Value.X); break;
            case TapeEventKind.Key: input.SetKey(e.Name, e.Id != 0); break;
            case TapeEventKind.Acceleration: input.Acceleration = e.Value; break;
            case TapeEventKind.Sensitivity: input.OnScreenSensitivity = e.Value.X; break;
            case TapeEventKind.PadConnected: padConnected = e.Id != 0; break;
            case TapeEventKind.PadButtons:
                for (int b = 0; b < padButtons.Length; b++) padButtons[b] = (e.Id & (1 << b)) != 0;
                break;
            case TapeEventKind.PadAxis:
                if ((uint)e.Id < (uint)padAxes.Length) padAxes[e.Id] = e.Value.X;
                break;
            default:
                Point(ui, e);
                break;
        }
    }

    private static void Point(Interface.InterfaceSystem ui, in TapeEvent e)
    {
        // The recorded screen, so the position finds the control it found then; the next drawing lays it out for the window again.
        if (e.ScreenWidth > 0 && e.ScreenHeight > 0 && (ui.ScreenWidth != e.ScreenWidth || ui.ScreenHeight != e.ScreenHeight))
            ui.Layout(e.ScreenWidth, e.ScreenHeight);
        var at = new Vector2(e.Value.X, e.Value.Y);
        switch (e.Kind)
        {
            case TapeEventKind.PointerDown: ui.PointerDown(e.Id, at); break;
            case TapeEventKind.PointerMove: ui.PointerMove(e.Id, at); break;
            case TapeEventKind.PointerUp: ui.PointerUp(e.Id, at); break;
            case TapeEventKind.PointerCancel: ui.PointerCancel(e.Id); break;
            case TapeEventKind.PointerCancelAll: ui.CancelAllPointers(); break;
            case TapeEventKind.PointerScroll: ui.PointerScroll(at, e.Value.Z); break;
        }
    }
}
