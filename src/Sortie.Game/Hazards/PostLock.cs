using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// Locks the player's missiles onto the objective's enemy post while the vehicle in play points
/// roughly at it and is within range, as a gun post's own lock does: missiles leave aimed at the
/// post rather than straight off the nose, which a player diving on a post from the air cannot
/// judge. Put it beside a <see cref="TargetObjective"/>; it acts only while that objective is in play.
/// </summary>
// Public field names are the scene data's.
public sealed class PostLock : Component
{
    /// <summary>How near the vehicle must be, in units.</summary>
    public float lockRange = 300f;

    /// <summary>How far off the vehicle's nose the post may lie, in degrees.</summary>
    public float lockAngle = 30f;

    /// <summary>Degrees past <see cref="lockAngle"/> before a lock is let go, so it does not flicker at the edge.</summary>
    public float releaseMargin = 10f;

    private TargetObjective? objective;
    private MissileFireControler? locked;
    private SceneObject? lastPlayer;
    private MissileFireControler? lastFire;

    /// <summary>True while the missiles are locked onto the post.</summary>
    public bool Locked => locked != null;

    protected override void OnStart() => objective = GetComponent<TargetObjective>();

    protected override void OnPhysicsStep()
    {
        var post = objective?.target;
        var gm = GameManager.instance;
        var player = gm?.activePlayer;
        bool inPlay = gm != null && !gm.gameOver && gm.activeObjective == Object && player != null
                      && post is not null && !post.IsDestroyed && !post.Dead;
        var fire = inPlay ? FireOf(player!) : null;
        bool want = fire != null && Within(player!.Transform, post!.Transform.Position, locked != null ? lockAngle + releaseMargin : lockAngle);

        if (want && locked == null)
        {
            locked = fire;
            fire!.SetEnemy(post!.Transform);
            gm!.banner?.Show("TARGET LOCKED", "SPACE FIRES AT THE POST", withSound: false);
        }
        else if (!want && locked != null)
        {
            if (!locked.Object.IsDestroyed) locked.UnSetEnemy(post?.Transform!);
            locked = null;
        }
    }

    private MissileFireControler? FireOf(SceneObject player)
    {
        if (!ReferenceEquals(player, lastPlayer))
        {
            lastPlayer = player;
            lastFire = player.GetComponent<MissileFireControler>();
        }
        return lastFire;
    }

    private bool Within(Transform vehicle, Vector3 post, float angle)
    {
        var to = post - vehicle.Position;
        float distance = to.Length();
        if (distance > lockRange || distance < 1f) return false;
        return Vector3.Dot(to / distance, vehicle.Forward) >= MathF.Cos(angle * MathF.PI / 180f);
    }
}
