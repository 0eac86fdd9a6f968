using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Hazards;

/// <summary>What every explosion does to what it hits: the jittered impulse and the charring.</summary>
internal static class Blasting
{
    /// <summary>A killed player vehicle is made this heavy before it is thrown, so every vehicle flies alike.</summary>
    public const float KilledVehicleMass = 500f;

    /// <summary>An explosion impulse centred on <paramref name="centre"/> plus a fresh offset inside the unit sphere.</summary>
    public static void Push(RigidBody? body, Random random, float strength, Vector3 centre, float radius, float upwardsModifier)
    {
        if (body is null || body.IsDestroyed) return;
        body.AddExplosionForce(strength, centre + InsideUnitSphere(random), radius, upwardsModifier, ForceMode.Impulse);
        // An impulse given on the step a body falls asleep can be lost.
        body.WakeUp();
    }

    /// <summary>Blackens the material of every renderer on <paramref name="root"/> and below it.</summary>
    public static void CharAll(SceneObject? root, List<MeshRenderer> scratch)
    {
        if (root is null || root.IsDestroyed) return;
        root.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var r in scratch) Char(r);
        scratch.Clear();
    }

    public static void Char(MeshRenderer? renderer)
    {
        if (renderer is null) return;
        renderer.Material.Color = Color.Black;
    }

    public static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
