using Sortie.Engine.Core;
using Sortie.Game.Hazards;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Copies of what a weapon fires, made as the weapon starts: as many as can be out at once (a shot
/// lives its lifetime, shots go at least twice the rate apart), with the effect each hit leaves, so
/// firing in play costs no new objects.
/// </summary>
public static class SpawnAhead
{
    /// <summary>Every weapon of a level, active or still waiting for its objective, makes its copies as the level loads.</summary>
    public static void Level(Runtime runtime, SceneObject level)
    {
        var weapons = new List<IFiresShots>();
        level.GetComponentsInChildren(weapons, includeInactive: true);
        foreach (var weapon in weapons) weapon.SpawnAhead(runtime);
    }

    /// <summary>Most copies made ahead for one weapon, whatever its figures say.</summary>
    public const int Most = 24;

    public static void Shots(Runtime runtime, SceneObject? shot, float rate)
    {
        if (shot is null || shot.IsDestroyed) return;
        float lifetime = shot.GetComponent<MoverBullet>()?.Lifetime
            ?? shot.GetComponent<MissileMover>()?.Lifetime
            ?? shot.GetComponent<AirStrikeBomb>()?.Lifetime ?? 0;
        int shots = InFlight(lifetime, 2f * rate);
        runtime.Prewarm(shot, shots);
        var effect = shot.GetComponent<MissileMover>()?.collisionEffect ?? shot.GetComponent<AirStrikeBomb>()?.collisionEffect;
        runtime.Prewarm(effect, Math.Min(shots, InFlight(MissileMover.EffectLifetime, 2f * rate)));
    }

    /// <summary>How many of what lives <paramref name="lifetime"/> seconds, made every <paramref name="gap"/> seconds, are out at once.</summary>
    public static int InFlight(float lifetime, float gap) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Max(lifetime, 0f) / MathF.Max(gap, 0.1f)) + 1, 1, Most);
}
