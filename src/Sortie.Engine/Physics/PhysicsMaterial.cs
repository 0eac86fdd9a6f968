namespace Sortie.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Where two colliders touch, the friction is combined by the
/// sides' <see cref="FrictionCombine"/> (the average unless one asks otherwise) and the bounciness is
/// the larger of the two. A collider without a material uses <see cref="DefaultFriction"/>, the
/// average and no bounce. Changes apply to contacts that begin afterwards. Scene data writes it as a
/// map: <c>Material: { Friction: 0.2, Bounciness: 0.5, FrictionCombine: Minimum }</c>.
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

    /// <summary>How this side's friction meets the other's.</summary>
    public FrictionCombine FrictionCombine { get; set; }

    internal static float FrictionOf(PhysicsMaterial? m) => m?.friction ?? DefaultFriction;

    /// <summary>The friction of a contact between colliders with these materials.</summary>
    internal static float CombinedFriction(PhysicsMaterial? a, PhysicsMaterial? b)
    {
        float fa = FrictionOf(a), fb = FrictionOf(b);
        var rule = (FrictionCombine)Math.Max((int)(a?.FrictionCombine ?? FrictionCombine.Average), (int)(b?.FrictionCombine ?? FrictionCombine.Average));
        return rule switch
        {
            FrictionCombine.Minimum => MathF.Min(fa, fb),
            FrictionCombine.Multiply => fa * fb,
            FrictionCombine.Maximum => MathF.Max(fa, fb),
            _ => (fa + fb) * 0.5f,
        };
    }

    internal static float BouncinessOf(PhysicsMaterial? m) => m?.bounciness ?? 0f;
}
