namespace Sortie.Engine.Core;

/// <summary>
/// Game time of one runtime. The clock advances by the clamped frame time times <see cref="Scale"/>;
/// physics steps are fixed at <see cref="PhysicsStepTime"/> and run as game time accumulates.
/// </summary>
public sealed class GameTime
{
    /// <summary>Fixed physics step, in seconds of game time.</summary>
    public const float PhysicsStepTime = 0.02f;

    /// <summary>Longest real frame time taken into account; longer frames are slowed down.</summary>
    public const float MaxFrameTime = 0.1f;

    private float scale = 1f;

    /// <summary>Seconds of game time since the runtime started.</summary>
    public double Now { get; private set; }

    /// <summary>The clock as float, for game code that compares times.</summary>
    public float Clock => (float)Now;

    /// <summary>Game time of the current frame; the physics step time while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepTime : FrameDelta;

    /// <summary>Game time that passed this frame (clamped, scaled).</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real time of this frame, clamped but not scaled.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game-time scale: 1 normal, 0 frozen. Negative values are taken as 0.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    // A holder list rather than a flag: the clock runs again only once the last holder lets go.
    private readonly List<object> holders = new();

    /// <summary>
    /// Stops the clock until <paramref name="holder"/> calls <see cref="Release"/>, whatever
    /// <see cref="Scale"/> is set to meanwhile: what pauses and resumes by the scale cannot start the
    /// clock under something the player must read first. Holding twice by one holder counts once.
    /// </summary>
    public void Hold(object holder)
    {
        if (!holders.Contains(holder)) holders.Add(holder);
    }

    /// <summary>Lets go of a <see cref="Hold"/>; the clock runs once no holder is left.</summary>
    public void Release(object holder) => holders.Remove(holder);

    /// <summary>True while something holds the clock.</summary>
    public bool IsHeld => holders.Count > 0;

    internal double PhysicsAccumulator;

    /// <summary>Sets the clock and the time owed to physics to where a recorded run began.</summary>
    internal void Restore(double now, double physicsAccumulator)
    {
        Now = now;
        PhysicsAccumulator = physicsAccumulator;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
            realDelta = 0f;
        UnscaledDelta = MathF.Min(realDelta, MaxFrameTime);
        FrameDelta = holders.Count > 0 ? 0f : UnscaledDelta * scale;
        Now += FrameDelta;
        PhysicsAccumulator += FrameDelta;
        FrameCount++;
    }
}
