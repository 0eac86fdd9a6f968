using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Game.Vehicles;

/// <summary>
/// An enemy bullet: one launch impulse, then straight flight; its first trigger contact ends it,
/// costing the player health if the contact was the player.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class MoverBullet : Component
{
    /// <summary>Health one bullet costs, whatever <see cref="damage"/> says.</summary>
    public const float HitCost = 1.5f;

    public int Lifetime;
    public float Speed = 80f;
    public float damage = 10f;
    public SceneObject? collisionEffect;
    // Contacts with two colliders in the same step would otherwise both count before the bullet is gone.
    private bool spent;

    protected override void OnStart()
    {
        Runtime.Destroy(Object, Lifetime);
        GetComponent<RigidBody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        spent = true;
        if (other.Object.Tag == "Player")
            GameManager.instance?.ReducePlayerHealth(HitCost * DifficultyFactors.InPlay.IncomingDamage);
        Runtime.Destroy(Object);
    }
}
