using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Replay;

/// <summary>
/// Records into an <see cref="InputTape"/> what reaches the runtime from outside the game from the
/// next frame on: frame times, key, pad and pointer input and the virtual buttons and axes that the
/// bindings or a driver set, whoever set them. What the game's own code sets in answer (an on-screen
/// button pressed under a pointer) follows from those and is not kept. Main thread; one per runtime.
/// </summary>
public sealed class TapeRecorder : IDisposable
{
    private readonly Runtime runtime;
    private readonly Dictionary<(TapeEventKind, string), Vector3> lastValues = new();
    private readonly bool[] padButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private bool padConnected;
    private int frame;
    private bool inFrame;
    private byte phase = TapeEvent.BeforeFrame;

    public TapeRecorder(Runtime runtime)
    {
        if (runtime.Input.Recorder is not null || runtime.Input.Player is not null)
            throw new InvalidOperationException("The runtime is already recording or playing a replay");
        this.runtime = runtime;
        runtime.Input.Recorder = this;
        Tape.StartClock = runtime.Time.Now;
        Tape.StartPhysicsDebt = runtime.Time.PhysicsAccumulator;
        // What the registry holds now is where the run starts from.
        Record(TapeEventKind.Sensitivity, "", 0, new Vector3(runtime.Input.OnScreenSensitivity, 0f, 0f));
    }

    public InputTape Tape { get; } = new();

    /// <summary>True until <see cref="Stop"/>.</summary>
    public bool Recording => runtime.Input.Recorder == this;

    /// <summary>Ends the recording; the tape keeps what it has.</summary>
    public void Stop()
    {
        if (Recording) runtime.Input.Recorder = null;
    }

    public void Dispose() => Stop();

    internal void Record(TapeEventKind kind, string name, int id, Vector3 value)
    {
        // Values the bindings write every frame are kept only when they change.
        if (kind is TapeEventKind.DeviceAxis or TapeEventKind.Acceleration or TapeEventKind.Sensitivity)
        {
            var key = (kind, name);
            if (lastValues.TryGetValue(key, out var last) && last == value) return;
            lastValues[key] = value;
        }
        var ui = runtime.Interface;
        Tape.AddEvent(new TapeEvent(frame, inFrame ? phase : TapeEvent.BeforeFrame, kind, name, id, value, ui.ScreenWidth, ui.ScreenHeight));
    }

    internal void BeginFrame(float realDelta)
    {
        if (!Tape.AddFrame(realDelta))
        {
            Diagnostics.Log.Error("The run is too long to keep as a replay; its recording stops here");
            Stop();
            return;
        }
        inFrame = true;
        phase = TapeEvent.BeforeFrame;
    }

    internal void EnterPhase(byte p) => phase = p;

    internal void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        frame++;
    }

    internal void AfterStep(PhysicsWorld physics)
    {
        if (!inFrame) return;
        long steps = ++Tape.Steps;
        if (steps % InputTape.CheckpointSteps == 0) Tape.AddCheckpoint(physics.StateHash());
    }

    internal void SamplePad(GamepadState pad)
    {
        if (pad.Connected != padConnected)
        {
            padConnected = pad.Connected;
            Record(TapeEventKind.PadConnected, "", padConnected ? 1 : 0, default);
        }
        if (!padConnected) return;
        int bits = 0;
        bool changed = false;
        for (int b = 0; b < padButtons.Length; b++)
        {
            bool held = pad.GetButton((PadButton)b);
            if (held) bits |= 1 << b;
            changed |= held != padButtons[b];
            padButtons[b] = held;
        }
        if (changed) Record(TapeEventKind.PadButtons, "", bits, default);
        for (int a = 0; a < padAxes.Length; a++)
        {
            float v = pad.GetAxis((PadAxis)a);
            if (v == padAxes[a]) continue;
            padAxes[a] = v;
            Record(TapeEventKind.PadAxis, "", a, new Vector3(v, 0f, 0f));
        }
    }
}
