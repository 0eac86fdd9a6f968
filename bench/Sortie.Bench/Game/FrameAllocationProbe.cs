using Sortie.Engine.Core;

namespace Sortie.Bench.Game;

/// <summary>
/// Charges each callback's allocated bytes to its component type (routines to their iterator, timed
/// calls to the component called), as the runtime's frame observer: the frame measured is the frame
/// that runs. A tool for finding an allocation.
/// </summary>
public sealed class FrameAllocationProbe : IFrameObserver
{
    private readonly Dictionary<(FrameStage, Type?), long> charged = new();
    // Contact callbacks and the library's step come inside the physics world's stage: one level of nesting, whose bytes the outer stage does not keep.
    private long begun, begunInner, inner;
    private Type? subjectType, innerType;

    private readonly bool perCallback;
    // One frame's charges, kept until the frame is known to be counted.
    private readonly ((FrameStage, Type?) Key, long Bytes)[] frame = new ((FrameStage, Type?), long)[4096];
    private int frameCount;

    /// <param name="perCallback">False: only the drivers' bytes are measured, so a level's own can be told apart at little cost.</param>
    public FrameAllocationProbe(Runtime runtime, bool perCallback = true)
    {
        this.perCallback = perCallback;
        runtime.Observer = this;
        // Every key the dictionary may meet would allocate its first time: room for them up front.
        charged.EnsureCapacity(1024);
    }

    /// <summary>Whether this frame's bytes are charged (off for the frames before play).</summary>
    public bool Counting { get; set; }

    /// <summary>All bytes charged to callbacks and stages; the rest of a frame's bytes were the frame loop's own.</summary>
    public long Total { get; private set; }

    /// <summary>Bytes of the drivers hooked before each physics step (the autopilot), counting or not: not the game's.</summary>
    public long DriverBytes { get; private set; }

    /// <summary>Bytes charged so far, most first, each under a readable name.</summary>
    public IEnumerable<(string What, long Bytes)> Charged() =>
        charged.OrderByDescending(c => c.Value).Select(c => (Describe(c.Key.Item1, c.Key.Item2), c.Value));

    /// <summary>Bytes the physics library allocated inside its own step so far, counting or not.</summary>
    public long LibraryBytes { get; private set; }

    private static bool Inner(FrameStage stage) => stage is FrameStage.Contact or FrameStage.PhysicsLibrary;

    private bool Measured(FrameStage stage) => perCallback || stage is FrameStage.BeforePhysicsStep or FrameStage.PhysicsLibrary;

    public void Begin(FrameStage stage, object? subject)
    {
        if (!Measured(stage)) return;
        if (Inner(stage))
        {
            innerType = subject?.GetType();
            begunInner = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        inner = 0;
        // A routine is named by the iterator it resumes, read before it runs (it may finish).
        subjectType = subject switch
        {
            Routine r => r.Body?.GetType() ?? r.Owner.GetType(),
            null => null,
            _ => subject.GetType(),
        };
        begun = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End(FrameStage stage, object? subject)
    {
        if (!Measured(stage)) return;
        if (Inner(stage))
        {
            long own = GC.GetAllocatedBytesForCurrentThread() - begunInner;
            inner += own;
            if (stage == FrameStage.PhysicsLibrary) LibraryBytes += Math.Max(own, 0);
            Charge(stage, innerType, own);
            return;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - begun - inner;
        Charge(stage, subjectType, bytes);
    }

    private void Charge(FrameStage stage, Type? type, long bytes)
    {
        if (bytes <= 0) return;
        if (stage == FrameStage.BeforePhysicsStep) DriverBytes += bytes;
        if (!Counting || frameCount == frame.Length) return;
        frame[frameCount++] = ((stage, type), bytes);
    }

    /// <summary>Keeps this frame's charges when <paramref name="counted"/>, drops them otherwise (a frame that was not plain play).</summary>
    public void EndFrame(bool counted)
    {
        for (int i = 0; counted && i < frameCount; i++)
        {
            var (key, bytes) = frame[i];
            if (key.Item1 != FrameStage.BeforePhysicsStep) Total += bytes;
            charged[key] = charged.GetValueOrDefault(key) + bytes;
        }
        frameCount = 0;
    }

    private static string Describe(FrameStage stage, Type? type) => (stage, type) switch
    {
        (_, null) => stage switch
        {
            FrameStage.PhysicsWorld => "physics world",
            FrameStage.BeforePhysicsStep => "driver before the physics step (not the game's)",
            FrameStage.Destruction => "destruction",
            FrameStage.Scenes => "scenes",
            FrameStage.PhysicsLibrary => "physics library (Jitter2's own step)",
            _ => stage.ToString(),
        },
        (FrameStage.Routine, _) => $"routine {type.DeclaringType?.Name ?? ""} {type.Name}",
        (FrameStage.TimedCall, _) => $"timed call of {type.Name}",
        _ => $"{type.Name}.On{stage}",
    };
}
