using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Testing;

/// <summary>
/// Runs a session without window or sound device, at a fixed 1/60 s per frame (or another fixed
/// rate, to show that a rule holds at any), so every
/// behaviour can be tested and replayed. Holds virtual buttons like a player would and captures
/// the log lines written meanwhile. An error line nobody declared with <see cref="ExpectError"/>
/// fails the run: <see cref="Step"/> and <see cref="Dispose"/> throw <see cref="UnexpectedErrorException"/>.
/// The lines the game writes by design outside its host pass until a host is given (<see cref="ExpectLinesOutsideHost"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame time of a host made without a frame rate.</summary>
    public const float FrameTime = FixedFrameClock.SixtiethOfASecond;

    private readonly ErrorExpectations expectations;
    private readonly HostClock clock;
    // The game's class-wide state is one per process: hosts that reset it take turns.
    private readonly ClassStateTurn? turn;
    private int linesChecked;
    private bool expectLinesOutsideHost;
    private bool disposed;

    /// <param name="options">The session's options.</param>
    /// <param name="framesPerSecond">The fixed rate of the host's clock; frames longer than the engine's clamp are slowed down as a window's are.</param>
    public HeadlessHost(SessionOptions? options = null, float framesPerSecond = 60f)
    {
        if (!(framesPerSecond > 0f)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "a frame rate above 0");
        StepTime = framesPerSecond == 60f ? FrameTime : 1f / framesPerSecond;
        Log = LogCapture.Start();
        // Inside a test the test's own set, so declarations made before the host count too.
        expectations = ErrorExpectations.Current ?? new ErrorExpectations();
        options ??= new SessionOptions();
        if (options.ResetClassState is { } reset) turn = ClassStateTurn.Take(reset);
        else Runtime.ForgetCurrent();
        try
        {
            Session = new Session(options);
        }
        catch
        {
            turn?.Dispose();
            throw;
        }
        clock = new HostClock(StepTime);
        Loop = new FrameLoop(Session, clock) { WaitForLoads = true };
        // What the game logs by design outside its host is no fault here, until a host is given.
        ExpectLinesOutsideHost = true;
    }

    /// <summary>
    /// Gives the session <paramref name="host"/> (<see cref="Session.UseHost"/>). From then on the lines the game
    /// writes outside its host are faults again, unless the test declares them itself.
    /// </summary>
    public void UseHost(Host.HostInterop host)
    {
        Session.UseHost(host);
        ExpectLinesOutsideHost = false;
    }

    /// <summary>
    /// Whether the error lines the game writes by design outside its host pass (true from the start);
    /// a test about those lines sets it false, so that any it did not declare fails it.
    /// </summary>
    public bool ExpectLinesOutsideHost
    {
        get => expectLinesOutsideHost;
        set
        {
            if (value == expectLinesOutsideHost) return;
            expectLinesOutsideHost = value;
            foreach (var line in Session.Options.Game.LinesOutsideHost)
            {
                if (value) expectations.Expect(line);
                else expectations.Forget(line);
            }
        }
    }

    /// <summary>Real time each frame covers.</summary>
    public float StepTime { get; }

    /// <summary>Game time each frame covers at time scale 1: <see cref="StepTime"/> up to the engine's clamp.</summary>
    public float GameStepTime => MathF.Min(StepTime, GameTime.MaxFrameTime);

    /// <summary>The loop the frames run through: the same one as the window's and the command line's.</summary>
    public FrameLoop Loop { get; }

    public Session Session { get; }

    /// <summary>When true (the default) a pending background load is finished before the next frame, so runs repeat exactly.</summary>
    public bool FinishLoadsAtOnce
    {
        get => Loop.WaitForLoads;
        set => Loop.WaitForLoads = value;
    }
    public Runtime Runtime => Session.Runtime;
    public LogCapture Log { get; }

    /// <summary>Loads a scene of the scene list now (background loads are finished at once).</summary>
    public bool LoadScene(string name) => Session.Scenes.Load(name);

    /// <summary>Replaces the scene with one built from YAML text; the errors, if any, are also logged.</summary>
    public bool LoadSceneText(string yaml, string sceneName = "Test") => Session.Scenes.LoadText(yaml, sceneName);

    /// <summary>Adds the objects of YAML text to the current scene and returns the result.</summary>
    public LoadResult AddFromText(string yaml, string fileName = "test.yaml")
    {
        var result = Session.Loader.LoadText(yaml, fileName);
        foreach (var e in result.Errors)
            Diagnostics.Log.Error(e.ToString());
        if (result.Ok)
            foreach (var root in result.Roots)
                Runtime.Add(root);
        return result;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="StepTime"/>; a background scene load that is due is waited for, so runs repeat.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Step();
            CheckErrors();
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> instead of <see cref="StepTime"/>: a window's long first frame, another rate for a while.</summary>
    public void StepFrame(float seconds)
    {
        clock.Once = seconds;
        Step();
    }

    /// <summary>Error lines containing <paramref name="fragment"/> are part of the test and do not fail it.</summary>
    public void ExpectError(string fragment) => expectations.Expect(fragment);

    /// <summary>Throws if an error line that was not expected has been logged since the last check.</summary>
    public void CheckErrors()
    {
        var lines = Log.Lines;
        var fresh = new List<string>();
        for (int i = linesChecked; i < lines.Count; i++)
            if (lines[i].Level == LogLevel.Error) fresh.Add(lines[i].Text);
        linesChecked = lines.Count;
        expectations.Check(fresh);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time (game time at scale 1) have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / GameStepTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Hold(string button) => Runtime.Input.Press(button);

    public void Release(string button) => Runtime.Input.Release(button);

    /// <summary>Holds a button for one frame.</summary>
    public void Tap(string button)
    {
        Hold(button);
        Step();
        Release(button);
    }

    public SceneObject? Find(string name, bool includeInactive = true) => Runtime.Find(name, includeInactive);

    // The host's fixed step, or once another length (StepFrame).
    private sealed class HostClock(float step) : IFrameClock
    {
        public float? Once;

        public float NextFrameTime()
        {
            float next = Once ?? step;
            Once = null;
            return next;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Session.Dispose();
        }
        finally
        {
            // Each run ends, as it started, with the game's class-wide state as at launch.
            if (turn is not null) turn.Dispose();
            else Runtime.ForgetCurrent();
        }
        Log.Dispose();
        CheckErrors();
    }
}
