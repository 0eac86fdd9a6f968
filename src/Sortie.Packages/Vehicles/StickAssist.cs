namespace Sortie.Packages.Vehicles;

/// <summary>
/// The arithmetic of the flight model's attitude assist: a keyboard stick eased towards the keys,
/// and the rate one attitude (the nose's climb or the bank) is turned at for a stick position.
/// </summary>
internal static class StickAssist
{
    /// <summary>
    /// Per second, how hard a limit pushes back: near a limit the rate allowed towards it shrinks
    /// with the room left, so the attitude settles on the limit instead of overshooting it.
    /// </summary>
    public const float LimitStiffness = 3f;

    /// <summary>The eased stick one step on: it travels its full half-range in <paramref name="responseTime"/>.</summary>
    public static float Ease(float eased, float input, float responseTime, float dt)
    {
        if (!(responseTime > 0f)) return input;
        float step = dt / responseTime;
        return !(MathF.Abs(input - eased) > step) ? input : eased + (input > eased ? step : -step);
    }

    /// <summary>
    /// Rate wanted for an attitude, in the units of its arguments per second. A full stick turns it
    /// at <paramref name="maxRate"/>; a stick let go takes <paramref name="offLevel"/> back to 0 at
    /// <paramref name="levelRate"/> of it per second; in between the two blend, so a part-way
    /// stick holds an attitude. Never beyond <paramref name="lowest"/>..<paramref name="highest"/>.
    /// </summary>
    public static float WantedRate(float stick, float angle, float offLevel, float maxRate, float levelRate,
        float lowest, float highest)
    {
        float held = MathF.Min(1f, MathF.Abs(stick));
        float levelling = Math.Clamp(-offLevel * levelRate, -maxRate, maxRate);
        float rate = stick * maxRate + (1f - held) * levelling;
        rate = MathF.Max(rate, (lowest - angle) * LimitStiffness);
        return MathF.Min(rate, (highest - angle) * LimitStiffness);
    }
}
