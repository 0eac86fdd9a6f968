using System.Collections;
using System.Numerics;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;
using Sortie.Engine.Input;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Core;

/// <summary>
/// One running game: the loaded scene's objects, time, routines, timed calls, physics and input.
/// Everything here runs on the thread that calls <see cref="Frame"/>. Frame order: input poll →
/// physics steps (each: <c>OnPhysicsStep</c> of every component, world step, contact callbacks) →
/// <c>OnStart</c> of new components → <c>OnFrame</c> → due timed calls → routines → destruction of
/// objects marked for it. Drawing follows, outside the runtime.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private readonly SlotList frameList = new();
    private readonly SlotList physicsList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<(EngineObject target, double due)> delayedDestroy = new();
    private readonly List<EngineObject> destroyAtEndOfFrame = new();
    // Cached so compaction allocates nothing per frame.
    private readonly Action<Component, int> reslotFrame = static (c, s) => c.FrameSlot = s;
    private readonly Action<Component, int> reslotPhysics = static (c, s) => c.PhysicsSlot = s;

    /// <summary>A runtime on its own (tests, tools): settings in memory, an empty scene list, no host.</summary>
    public Runtime(int randomSeed = 12345)
        : this(randomSeed, new Storage.SettingsStore(), new Content.SceneLoader(Path.Combine(AppContext.BaseDirectory, "content")), SceneList.Empty)
    {
    }

    /// <summary>The runtime of a session, with the services the session made and owns.</summary>
    internal Runtime(int randomSeed, Storage.SettingsStore settings, Content.SceneLoader loader, SceneList scenes)
    {
        Settings = ownSettings = settings;
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputRegistry();
        Interface = new Sortie.Engine.Interface.InterfaceSystem(this);
        Random = new Random(randomSeed);
        EffectsRandom = new Random(randomSeed + 1);
        Scenes = new SceneManager(this, loader, scenes);
    }

    [ThreadStatic] private static Runtime? current;

    /// <summary>
    /// The runtime last driven on this thread (by <see cref="Frame"/> or by adding objects). Class-wide
    /// lookups of the game ("the bridge of the loaded scene") search it; each test thread has its own.
    /// </summary>
    public static Runtime? Current => current;

    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public TimedCallScheduler TimedCalls { get; }
    public PhysicsWorld Physics { get; }
    public InputRegistry Input { get; }

    /// <summary>Canvases, layout and pointer routing; fed by the window, drawn after the 3D view.</summary>
    public Sortie.Engine.Interface.InterfaceSystem Interface { get; }

    /// <summary>Saved settings; in memory unless the session gives a file-backed store.</summary>
    public Storage.SettingsStore Settings { get; private set; }

    private readonly Storage.SettingsStore ownSettings;

    /// <summary>
    /// Reads and writes <paramref name="standIn"/> as <see cref="Settings"/> until called with null,
    /// which puts the session's own store back (a replay plays with the settings it recorded, and
    /// what it saves is not the player's). The session's store is never replaced for good.
    /// </summary>
    public void UseStandInSettings(Storage.SettingsStore? standIn) => Settings = standIn ?? ownSettings;

    /// <summary>The player's sound, graphics and window choices, applied by the desktop backends.</summary>
    public Device.DeviceSettings Device { get; } = new();

    /// <summary>The scene list and loading, with the session's loader.</summary>
    public SceneManager Scenes { get; }

    private HostInterop host = new();

    /// <summary>
    /// The embedding application; none by default. Its inbound messages are delivered at the start of
    /// each frame. Whoever gives it owns it: a session replaces it with <see cref="Session.UseHost"/>,
    /// which disposes the one it replaces.
    /// </summary>
    public HostInterop Host
    {
        get => host;
        init => UseHost(value);
    }

    internal void UseHost(HostInterop value)
    {
        host.Detach(this);
        host = value;
        host.Attach(this);
    }

    /// <summary>
    /// Asks the host to keep the display awake (no sleep timeout) while true. A request to the
    /// platform, not a promise: hosts without such a service ignore it. Main thread only.
    /// </summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>True once the game asked to close; hosts end their loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Development keys and helpers are allowed (--dev).</summary>
    public bool DevMode { get; set; }

    /// <summary>The runtime's random source for what happens in play; seeded, so runs repeat.</summary>
    public Random Random { get; set; }

    /// <summary>
    /// Random source for what is only seen (particles, shakes). Those draw once per drawn frame, so
    /// sharing <see cref="Random"/> would make the chances in play depend on the frame rate.
    /// </summary>
    public Random EffectsRandom { get; set; }

    /// <summary>Objects at the top of the hierarchy, in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Called at the start of every frame, before anything else (the window polls devices here).</summary>
    public event Action? InputPoll;

    /// <summary>
    /// Called at the start of every physics step, before the components' <c>OnPhysicsStep</c>: a driver
    /// that sets virtual buttons here acts at the game's own rate, whatever the frame rate.
    /// </summary>
    public event Action? BeforePhysicsStep;

    /// <summary>Stopwatch ticks the last frame spent in physics steps (frame statistics).</summary>
    public long PhysicsTicksLastFrame { get; private set; }

    /// <summary>Polls input, then runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        PollInput();
        RunFrame(realDelta);
    }

    /// <summary>The first step of a frame: devices and the host's inbound lines (<see cref="InputPoll"/>).</summary>
    public void PollInput()
    {
        current = this;
        Input.BeginPoll();
        InputPoll?.Invoke();
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds, input having been polled. While a
    /// replay plays, the recorded frames that <paramref name="realDelta"/> of real time brings are run instead.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        current = this;
        if (Input.Player is { } replay)
        {
            replay.Advance(realDelta);
            return;
        }
        RunOneFrame(realDelta);
    }

    /// <summary>One frame of the game itself; what comes from outside it in the meantime is the input a replay keeps.</summary>
    internal void RunOneFrame(float realDelta)
    {
        current = this;
        Input.Recorder?.BeginFrame(realDelta);
        Input.Player?.BeginFrame();
        Input.InsideDepth++;
        try
        {
            RunFrameBody(realDelta);
        }
        finally
        {
            Input.InsideDepth--;
            Input.Recorder?.EndFrame();
            Input.Player?.EndFrame();
        }
    }

    private void RunFrameBody(float realDelta)
    {
        Input.BeginFrame(realDelta);
        Interface.Navigation.ReadInput(Input, realDelta);
        Time.BeginFrame(realDelta);

        const double epsilon = 1e-9;
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        int step = 0;
        while (Time.PhysicsAccumulator + epsilon >= GameTime.PhysicsStepTime)
        {
            Time.PhysicsAccumulator -= GameTime.PhysicsStepTime;
            PhysicsStep(++step);
        }
        PhysicsTicksLastFrame = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;

        RunPendingStarts();

        // Components enabled during the pass are appended past the end and wait for the next frame.
        int frameCount = frameList.Count;
        for (int i = 0; i < frameCount; i++)
        {
            var c = frameList[i];
            if (c is null || !c.Started) continue;
            Observer?.Begin(FrameStage.Frame, c);
            try { c.OnFrame(); }
            catch (Exception e) { Report(c, nameof(Component.OnFrame), e); }
            Observer?.End(FrameStage.Frame, c);
        }

        TimedCalls.Tick();
        Routines.Tick();
        Observer?.Begin(FrameStage.Destruction, null);
        RunDestruction();
        Observer?.End(FrameStage.Destruction, null);
        Observer?.Begin(FrameStage.Scenes, null);
        Scenes.Update();
        Observer?.End(FrameStage.Scenes, null);

        frameList.Compact(reslotFrame);
        physicsList.Compact(reslotPhysics);
        Input.EndFrame();
    }

    private void PhysicsStep(int stepOfFrame)
    {
        Time.InPhysicsStep = true;
        // Drivers that press buttons here are outside the game, as the devices are.
        Input.InsideDepth--;
        Input.Recorder?.EnterPhase(Replay.TapeEvent.Step(stepOfFrame));
        Input.Player?.ApplyStep(stepOfFrame);
        Observer?.Begin(FrameStage.BeforePhysicsStep, null);
        try { BeforePhysicsStep?.Invoke(); }
        finally { Input.InsideDepth++; }
        Observer?.End(FrameStage.BeforePhysicsStep, null);
        int physicsCount = physicsList.Count;
        for (int i = 0; i < physicsCount; i++)
        {
            var c = physicsList[i];
            if (c is null || !c.Started) continue;
            Observer?.Begin(FrameStage.PhysicsStep, c);
            try { c.OnPhysicsStep(); }
            catch (Exception e) { Report(c, nameof(Component.OnPhysicsStep), e); }
            Observer?.End(FrameStage.PhysicsStep, c);
        }
        Observer?.Begin(FrameStage.PhysicsWorld, null);
        try
        {
            Physics.Step(GameTime.PhysicsStepTime);
        }
        catch (Exception e)
        {
            // The physics library's own refusals (bounds it cannot hold); the log keeps repeats to a count.
            Log.Error($"Physics step failed: {FailureText.Of(e)}");
        }
        Observer?.End(FrameStage.PhysicsWorld, null);
        Input.Recorder?.AfterStep(Physics);
        Input.Player?.AfterStep(Physics);
        Time.InPhysicsStep = false;
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose components start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.PendingStart = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled || !c.Live) continue;
            c.Started = true;
            if (!c.Info.HasStart) continue;
            Observer?.Begin(FrameStage.Start, c);
            try { c.OnStart(); }
            catch (Exception e) { Report(c, nameof(Component.OnStart), e); }
            Observer?.End(FrameStage.Start, c);
        }
        pendingStart.Clear();
    }

    /// <summary>
    /// One error line for a callback that threw. The component is disabled after it, so a fault that
    /// recurs each frame is reported once; a failure on the way out (disable, destroy) needs no more.
    /// </summary>
    internal static void Report(Component c, string callback, Exception e)
    {
        bool disable = c.Enabled && callback is not (nameof(Component.OnDisable) or nameof(Component.OnDestroy));
        Log.Error($"{c}.{callback} failed: {FailureText.Of(e)}{(disable ? "; the component is disabled" : "")}");
        if (disable) c.Enabled = false;
    }

    /// <summary>What the window draws of this runtime: cameras, lights, renderers, emitters.</summary>
    public Rendering.RenderWorld RenderWorld => renderWorld ??= new Rendering.RenderWorld();

    /// <summary>What the sound device plays of this runtime.</summary>
    public Audio.AudioWorld AudioWorld => audioWorld ??= new Audio.AudioWorld();

    private Rendering.RenderWorld? renderWorld;
    private Audio.AudioWorld? audioWorld;

    /// <summary>
    /// Ends the runtime: detaches the host connection (its owner closes it) and frees the physics
    /// world. Objects get no further callbacks. Forgets it as <see cref="Current"/> on this thread.
    /// </summary>
    public void Dispose()
    {
        host.Detach(this);
        Physics.Dispose();
        if (current == this) current = null;
    }

    /// <summary>Clears <see cref="Current"/> on this thread, as a class-wide reset between tests does.</summary>
    public static void ForgetCurrent() => current = null;

    /// <summary>Starts a routine on behalf of <paramref name="owner"/>.</summary>
    public Routine StartRoutine(Component owner, IEnumerator body) => Routines.Start(owner, body);
}
