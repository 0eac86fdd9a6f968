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
public sealed partial class Runtime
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

    public Runtime(int randomSeed = 12345)
    {
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputRegistry();
        Interface = new Sortie.Engine.Interface.InterfaceSystem(this);
        Random = new Random(randomSeed);
        Scenes = new SceneManager(this, new Content.SceneLoader(Path.Combine(AppContext.BaseDirectory, "content")), SceneList.Empty);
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
    public Storage.SettingsStore Settings { get; set; } = new();

    /// <summary>The player's sound, graphics and window choices, applied by the desktop backends.</summary>
    public Device.DeviceSettings Device { get; } = new();

    /// <summary>The scene list and loading; set by the session that owns this runtime.</summary>
    public SceneManager Scenes { get; internal set; }

    private HostInterop host = new();

    /// <summary>The embedding application; none by default. Setting it hooks its inbound messages to the start of each frame.</summary>
    public HostInterop Host
    {
        get => host;
        set
        {
            host.Detach(this);
            host = value;
            host.Attach(this);
        }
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

    /// <summary>The runtime's random source; seeded, so runs repeat.</summary>
    public Random Random { get; set; }

    /// <summary>Objects at the top of the hierarchy, in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Called at the start of every frame, before anything else (the window polls devices here).</summary>
    public event Action? InputPoll;

    /// <summary>Stopwatch ticks the last frame spent in physics steps (frame statistics).</summary>
    public long PhysicsTicksLastFrame { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        InputPoll?.Invoke();
        Input.BeginFrame(realDelta);
        Time.BeginFrame(realDelta);

        const double epsilon = 1e-9;
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Time.PhysicsAccumulator + epsilon >= GameTime.PhysicsStepTime)
        {
            Time.PhysicsAccumulator -= GameTime.PhysicsStepTime;
            PhysicsStep();
        }
        PhysicsTicksLastFrame = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;

        RunPendingStarts();

        // Components enabled during the pass are appended past the end and wait for the next frame.
        int frameCount = frameList.Count;
        for (int i = 0; i < frameCount; i++)
        {
            var c = frameList[i];
            if (c is null || !c.Started) continue;
            try { c.OnFrame(); }
            catch (Exception e) { Report(c, nameof(Component.OnFrame), e); }
        }

        TimedCalls.Tick();
        Routines.Tick();
        RunDestruction();
        Scenes.Update();

        frameList.Compact(reslotFrame);
        physicsList.Compact(reslotPhysics);
        Input.EndFrame();
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        int physicsCount = physicsList.Count;
        for (int i = 0; i < physicsCount; i++)
        {
            var c = physicsList[i];
            if (c is null || !c.Started) continue;
            try { c.OnPhysicsStep(); }
            catch (Exception e) { Report(c, nameof(Component.OnPhysicsStep), e); }
        }
        Physics.Step(GameTime.PhysicsStepTime);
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
            try { c.OnStart(); }
            catch (Exception e) { Report(c, nameof(Component.OnStart), e); }
        }
        pendingStart.Clear();
    }

    internal static void Report(Component c, string callback, Exception e) =>
        Log.Error($"{c}.{callback}: {e}");

    // ---- Registration and activation ----

    /// <summary>Adds a root object (and its subtree) to the scene; active objects get their callbacks now.</summary>
    public void Add(SceneObject root)
    {
        if (root.Parent is not null)
            throw new ArgumentException("Only root objects are added; parent the object instead.", nameof(root));
        current = this;
        Register(root);
    }

    /// <summary>
    /// Adds several roots as one scene: all of them belong to the runtime before the first creation
    /// callback runs, so a callback can find any object of the scene.
    /// </summary>
    public void AddRange(IReadOnlyList<SceneObject> newRoots)
    {
        current = this;
        foreach (var root in newRoots)
        {
            if (root.Parent is not null || root.Runtime == this) continue;
            SetRuntimeSilently(root, this);
            roots.Add(root);
        }
        foreach (var root in newRoots)
            root.RefreshActivity();
    }

    internal void Register(SceneObject obj)
    {
        if (obj.Runtime == this) return;
        SetRuntimeSilently(obj, this);
        if (obj.Parent is null && !roots.Contains(obj))
            roots.Add(obj);
        obj.RefreshActivity();
    }

    private static void SetRuntimeSilently(SceneObject obj, Runtime runtime)
    {
        obj.Runtime = runtime;
        obj.InitHierarchyFlag(false);
        // InitHierarchyFlag(false) clears the whole subtree; the refresh at the top brings it back with callbacks.
        SetRuntimeOnChildren(obj, runtime);
    }

    private static void SetRuntimeOnChildren(SceneObject obj, Runtime runtime)
    {
        foreach (var child in obj.Transform.ChildList)
        {
            child.Object.Runtime = runtime;
            SetRuntimeOnChildren(child.Object, runtime);
        }
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent is null)
        {
            if (!obj.IsDestroyed && !roots.Contains(obj)) roots.Add(obj);
        }
        else
        {
            roots.Remove(obj);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var info = c.Info;
        if (!c.Created)
        {
            c.Created = true;
            if (info.HasCreate)
            {
                try { c.OnCreate(); }
                catch (Exception e) { Report(c, nameof(Component.OnCreate), e); }
            }
        }
        if (c.Live || !c.Enabled || !c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        c.Live = true;
        if (info.HasFrame) c.FrameSlot = frameList.Add(c);
        if (info.HasPhysicsStep) c.PhysicsSlot = physicsList.Add(c);
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStart.Add(c);
        }
        if (info.HasEnable)
        {
            try { c.OnEnable(); }
            catch (Exception e) { Report(c, nameof(Component.OnEnable), e); }
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.Live)
        {
            if (!c.Object.ActiveInHierarchy) RoutineScheduler.StopAllOf(c.Object);
            return;
        }
        c.Live = false;
        frameList.RemoveAt(c.FrameSlot);
        physicsList.RemoveAt(c.PhysicsSlot);
        c.FrameSlot = c.PhysicsSlot = -1;
        if (!c.Object.ActiveInHierarchy)
            RoutineScheduler.StopAllOf(c.Object);
        if (c.Info.HasDisable)
        {
            try { c.OnDisable(); }
            catch (Exception e) { Report(c, nameof(Component.OnDisable), e); }
        }
    }

    // ---- Spawning ----

    /// <summary>Spawns a deep copy of <paramref name="template"/> at a world pose, as a root object.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: true);
            if (copy.Runtime is null) Register(copy);
        }
        else
        {
            Register(copy);
        }
        return copy;
    }

    /// <summary>Spawns a copy with the template's own pose.</summary>
    public SceneObject Spawn(SceneObject template) =>
        Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    // ---- Destruction ----

    /// <summary>Destroys an object (with its subtree) or a component at the end of this frame, or after a game-time delay.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
            delayedDestroy.Add((target, Time.Now + delay));
        else
            destroyAtEndOfFrame.Add(target);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run before this returns.</summary>
    public void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void RunDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Time.Now;
            for (int i = 0; i < delayedDestroy.Count; i++)
                if (delayedDestroy[i].due <= now) destroyAtEndOfFrame.Add(delayedDestroy[i].target);
            int write = 0;
            for (int i = 0; i < delayedDestroy.Count; i++)
                if (delayedDestroy[i].due > now && !delayedDestroy[i].target.IsDestroyed)
                    delayedDestroy[write++] = delayedDestroy[i];
            delayedDestroy.RemoveRange(write, delayedDestroy.Count - write);
        }
        // Destruction callbacks may mark further objects; they go in this same pass.
        for (int i = 0; i < destroyAtEndOfFrame.Count; i++)
            DestroyNow(destroyAtEndOfFrame[i]);
        destroyAtEndOfFrame.Clear();
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveSelf && obj.Runtime == this)
        {
            // Run disable callbacks for the subtree while it is still intact.
            obj.SetActive(false);
        }
        MarkDestroyed(obj);
        obj.Transform.DetachFromParentSilently();
        roots.Remove(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            MarkDestroyed(kids[i].Object);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            FinishComponent(comps[i]);
        obj.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        c.StopAllRoutines();
        FinishComponent(c);
        c.Object.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) DeactivateComponent(c);
        c.StopAllRoutines();
        if (c.Created && c.Info.HasDestroy)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(c, nameof(Component.OnDestroy), e); }
        }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every root object except those marked to survive scene loads.</summary>
    internal void ClearScene()
    {
        foreach (var root in roots.ToArray())
            if (!root.SurvivesSceneLoads)
                DestroyObject(root);
        delayedDestroy.Clear();
        destroyAtEndOfFrame.Clear();
    }

    // ---- Lookups ----

    /// <summary>The first active object with this name, depth first in scene order.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name && !obj.IsDestroyed) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindIn(child.Object, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        foreach (var o in AllObjects(includeInactive))
            if (o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(includeInactive))
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first component of the type in the scene (active objects unless told otherwise).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            o.GetComponents(list);
        return list;
    }

    /// <summary>Every object in scene order, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            var kids = o.Transform.ChildList;
            for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i].Object);
        }
    }

    /// <summary>Starts a routine on behalf of <paramref name="owner"/>.</summary>
    public Routine StartRoutine(Component owner, IEnumerator body) => Routines.Start(owner, body);
}
