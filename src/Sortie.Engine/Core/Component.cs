using System.Collections;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Callbacks run on the main thread, only while
/// the object belongs to a runtime and is active in the hierarchy, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object is first active after creation or load (also for a disabled component).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes effectively active (enabled, object active).</item>
/// <item><see cref="OnStart"/>: once, before the component's first physics step or frame.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (0.02 s of game time), before the world step.</item>
/// <item>Contact callbacks (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>, <see cref="OnCollisionEnter"/>) after each world step.</item>
/// <item><see cref="OnFrame"/>: every frame, after the physics steps; then timed calls, then routines.</item>
/// <item><see cref="OnDisable"/>: each time the component stops being effectively active.</item>
/// <item><see cref="OnDestroy"/>: once, when it or its object is destroyed (only if it was created).</item>
/// </list>
/// The engine calls only the callbacks a type overrides; an empty callback costs nothing per frame.
/// An exception escaping a callback is logged as an error line and the game goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    // Engine bookkeeping; reset on copies.
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal int FrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal bool PendingStart;
    internal List<Routine>? Routines;
    internal ComponentTypeInfo? info;

    internal ComponentTypeInfo Info => info ??= ComponentTypeInfo.Of(GetType());

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public string Name => Object.Name;

    public string Tag
    {
        get => Object.Tag;
        set => Object.Tag = value;
    }

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>The runtime of the object. Only valid once the object is in a scene.</summary>
    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is not in a scene");

    public GameTime Time => Runtime.Time;

    /// <summary>Whether the component wants callbacks; they run only while its object is also active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var runtime = Object?.Runtime;
            if (runtime is null || !Object!.ActiveInHierarchy) return;
            if (value) runtime.ActivateComponent(this);
            else runtime.DeactivateComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Object is not null && Object.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component, running it to its first wait now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines()
    {
        if (Routines is null) return;
        // Stopping removes the routine from the list; walking from the end needs no copy.
        for (int i = Routines.Count - 1; i >= 0; i--)
            if (i < Routines.Count) Routines[i].Stop();
    }

    /// <summary>Calls the named parameterless method of this component once, after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => Runtime.TimedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string methodName, float delay, float interval) => Runtime.TimedCalls.Schedule(this, methodName, delay, interval);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelCalls() => Runtime.TimedCalls.CancelAll(this);

    /// <summary>Cancels the pending timed calls of one method.</summary>
    public void CancelCalls(string methodName) => Runtime.TimedCalls.Cancel(this, methodName);

    /// <summary>True when a timed call of the named method is pending.</summary>
    public bool IsCallPending(string methodName) => Runtime.TimedCalls.IsPending(this, methodName);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// Called on a fresh copy made by spawning, after its fields were copied and its references
    /// remapped, before it is attached. Engine components drop native handles here.
    /// </summary>
    protected internal virtual void OnCopied() { }

    /// <summary>
    /// Called instead of <see cref="OnCopied"/> on a destroyed copy set back to its template's state
    /// for a new spawn. Fields marked to be kept hold the copy's own objects from its last life.
    /// </summary>
    protected internal virtual void OnReused() => OnCopied();

    /// <summary>
    /// On a copy made ahead of need (never yet in the scene), or an object of a level not yet switched on:
    /// components make what they would make as they first start, and keep it across reuse.
    /// </summary>
    protected internal virtual void PrepareAhead(Runtime runtime) { }

    internal void ResetBookkeeping()
    {
        Created = Started = Live = PendingStart = false;
        FrameSlot = PhysicsSlot = -1;
        Routines = null;
        IsDestroyed = false;
    }

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}
