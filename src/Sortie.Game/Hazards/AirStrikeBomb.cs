using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// The bomb an air strike drops: one launch impulse, then a straight fall that bursts on the first
/// solid contact. It harms nothing by itself: the strike's own hit test decides what a strike costs,
/// so a bomb that lands on an enemy post or a crate leaves it standing.
/// </summary>
// Public field names are the scene data's.
public sealed class AirStrikeBomb : Component
{
    public int Lifetime = 3;
    public float Speed = 80f;
    public SceneObject? collisionEffect;
    public AudioClip? fallSound;
    // Several contacts in one physics step would each burst before the bomb is gone.
    private bool burst;

    protected override void OnStart()
    {
        Runtime.Destroy(Object, Lifetime);
        GetComponent<RigidBody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
        GetComponent<SoundSource>()?.PlayOneShot(fallSound);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (burst) return;
        burst = true;
        if (collisionEffect != null)
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
            Runtime.Destroy(Runtime.Spawn(collisionEffect, point, Transform.Rotation), MissileMover.EffectLifetime);
        }
        Runtime.Destroy(Object);
    }
}
