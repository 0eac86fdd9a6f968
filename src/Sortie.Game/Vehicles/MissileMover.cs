using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;

namespace Sortie.Game.Vehicles;

/// <summary>
/// A player missile: one launch impulse, then straight flight; the first solid contact acts on
/// what was hit by its tag, shows the impact effect and ends the missile.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class MissileMover : Component
{
    /// <summary>Seconds the impact effect stays before it is removed.</summary>
    public const float EffectLifetime = 2f;

    public int Lifetime;
    public float Speed = 80f;
    public float damage = 10f;
    public SceneObject? collisionEffect;
    public AudioClip? missileSound;
    private bool callOnce = true;

    protected override void OnStart()
    {
        Runtime.Destroy(Object, Lifetime);
        GetComponent<RigidBody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
        GetComponent<SoundSource>()?.PlayOneShot(missileSound);
    }

    // Several contacts in one physics step are all handled before the missile is gone: each
    // "Weapon" is destroyed, but only one "heli".
    protected override void OnCollisionEnter(Collision collision)
    {
        var hit = collision.Object;
        switch (hit.Tag)
        {
            case "Enemy":
                hit.GetComponent<TNT>()?.DisableTNT();
                break;
            case "Weapon":
                Runtime.Destroy(hit);
                break;
            case "heli":
                if (callOnce)
                {
                    callOnce = false;
                    Runtime.Destroy(hit);
                }
                break;
        }

        if (collisionEffect != null)
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
            var effect = Runtime.Spawn(collisionEffect, point, Transform.Rotation);
            Runtime.Destroy(effect, EffectLifetime);
        }
        Runtime.Destroy(Object);
    }
}
