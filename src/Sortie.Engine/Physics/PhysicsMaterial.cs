namespace Sortie.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Where two colliders touch, the friction is the average of the
/// two sides and the bounciness the larger of the two. A collider without a material uses
/// <see cref="DefaultFriction"/> and no bounce. Changes apply to contacts that begin afterwards.
/// Scene data writes it as a map: <c>Material: { Friction: 0.2, Bounciness: 0.5 }</c>.
/// </summary>
[Serializable]
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;

    private float friction = DefaultFriction;
    private float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 or more (0: ice).</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultFriction;
    }

    /// <summary>Share of the approach speed kept after an impact, 0..1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    internal static float FrictionOf(PhysicsMaterial? m) => m?.friction ?? DefaultFriction;

    internal static float BouncinessOf(PhysicsMaterial? m) => m?.bounciness ?? 0f;
}
