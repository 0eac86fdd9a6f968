namespace Sortie.Engine.Core;

/// <summary>
/// An entity of a scene: name, tag, layer, active flag, transform and components. An object
/// receives no callbacks until it belongs to a <see cref="Runtime"/> and is active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0-31, used by the collision matrix and query masks.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    internal event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    /// <summary>The runtime this object lives in; null for templates and objects still being built.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>Kept when a new scene is loaded (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoads { get; set; }

    // Whether the runtime lists this object among its roots, so the list is never searched for it.
    internal bool IsListedRoot;

    /// <summary>Set on the root of a spawned copy: what it was copied from, for reuse once destroyed.</summary>
    internal SpawnRecord? Spawned;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public SceneObject? Parent => Transform.Parent?.Object;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (scene loading, copying).</summary>
    internal void Attach(Component c)
    {
        c.Object = this;
        components.Add(c);
        if (Runtime is not null && activeInHierarchy)
            Runtime.ActivateComponent(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Runtime is not null)
            return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Runtime is not null)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        var parentRuntime = Parent?.Runtime;
        if (parentRuntime is not null && Runtime is null)
            parentRuntime.Register(this);
        Runtime?.OnParentChanged(this);
        RefreshActivity();
    }

    /// <summary>Brings the cached hierarchy flag in line and runs enable/disable callbacks for every change.</summary>
    internal void RefreshActivity()
    {
        bool parentActive = Parent is not { } p || p.activeInHierarchy;
        SetHierarchyActive(activeSelf && parentActive);
    }

    private void SetHierarchyActive(bool value)
    {
        if (activeInHierarchy == value)
            return;
        activeInHierarchy = value;
        var runtime = Runtime;
        if (value)
        {
            if (runtime is not null)
                for (int i = 0; i < components.Count; i++)
                    if (activeInHierarchy) runtime.ActivateComponent(components[i]);
            var kids = Transform.ChildList;
            for (int i = 0; i < kids.Count; i++)
                if (activeInHierarchy) kids[i].Object.SetHierarchyActive(kids[i].Object.activeSelf);
        }
        else
        {
            if (runtime is not null)
                for (int i = 0; i < components.Count; i++)
                    runtime.DeactivateComponent(components[i]);
            var kids = Transform.ChildList;
            for (int i = 0; i < kids.Count; i++)
                kids[i].Object.SetHierarchyActive(false);
        }
    }

    /// <summary>Sets the cached flag without callbacks (objects outside a runtime).</summary>
    internal void InitHierarchyFlag(bool parentActive)
    {
        activeInHierarchy = activeSelf && parentActive;
        foreach (var child in Transform.ChildList)
            child.Object.InitHierarchyFlag(activeInHierarchy);
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;
}
