namespace Sortie.Engine.Core;

/// <summary>The parts of a frame an <see cref="IFrameObserver"/> is told of, in frame order.</summary>
public enum FrameStage
{
    /// <summary>The handlers of <see cref="Runtime.BeforePhysicsStep"/> (drivers, not the game); no subject.</summary>
    BeforePhysicsStep,
    /// <summary>One component's <c>OnPhysicsStep</c>; the subject is the component.</summary>
    PhysicsStep,
    /// <summary>The physics world's step, its contact callbacks within it; no subject.</summary>
    PhysicsWorld,
    /// <summary>One component's trigger or collision callback, inside <see cref="PhysicsWorld"/>; the subject is the component.</summary>
    Contact,
    /// <summary>One component's <c>OnStart</c>; the subject is the component.</summary>
    Start,
    /// <summary>One component's <c>OnFrame</c>; the subject is the component.</summary>
    Frame,
    /// <summary>One due timed call; the subject is the component called.</summary>
    TimedCall,
    /// <summary>One routine resumed; the subject is the <see cref="Routine"/>.</summary>
    Routine,
    /// <summary>Destruction of what was marked for it, with its callbacks; no subject.</summary>
    Destruction,
    /// <summary>The scene manager's turn (swaps, loads); no subject.</summary>
    Scenes,
    /// <summary>The physics library's own step, inside <see cref="PhysicsWorld"/> (before its contact callbacks); no subject.</summary>
    PhysicsLibrary,
}

/// <summary>
/// Told where each callback and engine stage of a frame begins and ends, for measuring them one at
/// a time (allocations, time). Calls come in matched pairs on the frame's thread; only contact
/// callbacks and the physics library's step come inside another stage (the physics world's).
/// </summary>
public interface IFrameObserver
{
    void Begin(FrameStage stage, object? subject);

    void End(FrameStage stage, object? subject);
}
