/*
 * Reflects over a component type to record which Component callbacks it overrides; Of builds the
 * flags on first request and shares them through a static cache, and Component.Info then holds the
 * result per instance.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Core;

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool HasCreate, HasEnable, HasStart, HasPhysicsStep, HasFrame, HasDisable, HasDestroy;
    public readonly bool HasTriggerEnter, HasTriggerStay, HasTriggerExit, HasCollisionEnter;

    private ComponentTypeInfo(Type type)
    {
        HasCreate = Overrides(type, nameof(Component.OnCreate));
        HasEnable = Overrides(type, nameof(Component.OnEnable));
        HasStart = Overrides(type, nameof(Component.OnStart));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasDisable = Overrides(type, nameof(Component.OnDisable));
        HasDestroy = Overrides(type, nameof(Component.OnDestroy));
        // The argument type must match the callback's signature in Component exactly; otherwise
        // the lookup finds nothing and the flag is silently false.
        HasTriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider));
        HasTriggerStay = Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider));
        HasTriggerExit = Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider));
        HasCollisionEnter = Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision));
    }

    public bool HasAnyContact => HasTriggerEnter || HasTriggerStay || HasTriggerExit || HasCollisionEnter;

    /// <summary>
    /// Racing threads may both build an entry, but all receive the one stored; the flags depend
    /// only on the type.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override inherited from an intermediate base counts, since its declaring type is not
        // Component. A method hiding the callback with "new" does not: its base definition lies
        // outside Component.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
