using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// An enemy post built around a charge. A player missile destroys it (<see cref="DisableTNT"/>):
/// the charge goes off, the pieces fly and are charred, its turret falls silent and the post is
/// removed. While the charge is hidden (its box collider off) a player who comes within range
/// sets it off and loses the level.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class TNT : PlayerWatcher, IFiresShots
{
    public const float RemoveDelay = 4f;
    public const float BlastLifetime = 2f;
    public const float ObjectiveDelay = 3f;
    public const float VehicleImpulseShare = 0.002f;
    public const string DoneTag = "Done";

    public static readonly LossCause Loss = new("set off a charge", "You set off a hidden charge.");

    public SceneObject? humVee;
    public SceneObject? enemySoldier;

    public SceneObject? blast;
    public float powerOfExplosion;
    public float explotionRadius;
    public float forceUpLiftValue;
    private SoundSource? audioSource;
    private bool dead;
    private bool noTnt;

    // Reused so an explosion does not allocate lists.
    private readonly List<RigidBody> pieces = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Collider> colliders = new();

    public bool Dead => dead;

    /// <summary>False once the charge has been shown with <see cref="EnableTNT"/>.</summary>
    public bool NoTnt => noTnt;

    /// <summary>The post's own sound source, found when it first runs.</summary>
    public SoundSource? AudioSource => audioSource;

    protected override void OnStart()
    {
        audioSource = GetComponent<SoundSource>();
        StartRoutine(getTarget());
    }

    protected override void OnFrame()
    {
        if (LiveTarget is not { } t) return;
        bool near = InRange(t);
        var charge = GetComponent<BoxCollider>();
        if (!near || dead || charge == null || charge.Enabled) return;
        SelfDetonate(t, charge);
    }

    private void SelfDetonate(Transform t, BoxCollider charge)
    {
        dead = true;
        charge.Enabled = false;
        var flash = SpawnBlast(Transform.Position, t.Rotation);
        StopHoldingDebris();
        ReleaseVehicle();

        var random = Runtime.Random;
        var playerBody = t.Object.GetComponent<RigidBody>();
        if (playerBody != null)
        {
            playerBody.Mass = Blasting.KilledVehicleMass;
            Blasting.Push(playerBody, random, powerOfExplosion, t.Position, explotionRadius, forceUpLiftValue);
        }
        Blasting.Push(VehicleBody(), random, powerOfExplosion * VehicleImpulseShare, t.Position, explotionRadius, forceUpLiftValue);
        SoldierDies();

        foreach (var piece in Pieces())
        {
            piece.IsKinematic = false;
            Blasting.Push(piece, random, powerOfExplosion, piece.Position, explotionRadius, forceUpLiftValue);
            Blasting.Char(piece.GetComponent<MeshRenderer>());
        }
        pieces.Clear();

        Blasting.CharAll(enemySoldier, renderers);
        Blasting.CharAll(t.Object, renderers);
        Blasting.CharAll(humVee, renderers);
        if (GameManager.instance is { } gm)
        {
            // Nothing survives the charge: the health bar empties with the blast.
            if (gm.playerHealth > 0f) gm.ReducePlayerHealth(gm.playerHealth);
            gm.LevelFail(Loss);
        }
        Finish(flash);
    }

    /// <summary>Destroys the post by the player's hand; each call is a new explosion.</summary>
    public void DisableTNT()
    {
        var turret = GetComponentInChildren<EnemyFire>(includeInactive: true);
        if (turret != null) turret.maxRange = 0f;
        dead = true;
        var charge = GetComponent<BoxCollider>();
        if (charge != null) charge.Enabled = false;
        var flash = SpawnBlast(Transform.Position, Target?.Rotation ?? Transform.Rotation);
        StopHoldingDebris();
        ReleaseVehicle();

        var random = Runtime.Random;
        var centre = Target?.Position ?? Transform.Position;
        foreach (var piece in Pieces())
        {
            piece.IsKinematic = false;
            Blasting.Push(piece, random, powerOfExplosion, centre, explotionRadius, forceUpLiftValue);
            piece.Object.Tag = DoneTag;
            Blasting.Char(piece.GetComponent<MeshRenderer>());
        }
        pieces.Clear();

        Blasting.Push(VehicleBody(), random, powerOfExplosion * VehicleImpulseShare, centre, explotionRadius, forceUpLiftValue);
        SoldierDies();
        Blasting.CharAll(enemySoldier, renderers);
        Blasting.CharAll(humVee, renderers);
        Finish(flash);
        if (GameManager.instance != null && GameManager.instance.levelNo == LevelCatalogue.ChargeCompletesObjective)
            CallLater(nameof(objectiveUpdateCall), ObjectiveDelay);
    }

    public void objectiveUpdateCall()
    {
        Log.Info("here");
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.UpdateObjective();
        // No parking spot moved the mission on, so none points the waypoint HUD at the next objective: do it here.
        if (!gm.gameOver) gm.levelStats?.setNavigation(gm.objectiveCount);
    }

    /// <summary>Shows the charge: with its collider on it no longer goes off by itself.</summary>
    public void EnableTNT()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Enabled = true;
        var charge = GetComponent<BoxCollider>();
        if (charge != null) charge.Enabled = true;
        noTnt = false;
    }

    /// <summary>Switches off the player of the current objective without failing the level.</summary>
    public void BlastPlayer()
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null || stats == null) return;
        int i = gm.objectiveCount;
        if (i >= 0 && i < stats.levelControlles.Count) stats.levelControlles[i]?.SetActive(false);
        var t = Target;
        var engine = t?.Object.GetComponent<SoundSource>();
        if (engine != null) engine.Enabled = false;
        stats.removeTarget(i);
        if (t != null && blast != null) Runtime.Destroy(Runtime.Spawn(blast, t.Position, t.Rotation), BlastLifetime);
    }

    // A post goes up once, by the player's hand or its own charge, and may blast the vehicle it holds as well.
    public void SpawnAhead(Runtime runtime) => runtime.Prewarm(blast, 2);

    private SceneObject? SpawnBlast(Vector3 position, Quaternion rotation)
    {
        if (blast == null) return null;
        return Runtime.Spawn(blast, position, rotation);
    }

    private void Finish(SceneObject? flash)
    {
        if (flash != null) Runtime.Destroy(flash, BlastLifetime);
        Runtime.Destroy(Object, RemoveDelay);
    }

    // The bodies of the post's pieces. The vehicle and the soldier standing at the post are not
    // pieces: they get their own, gentler treatment, even where a prefab keeps them under the post.
    private List<RigidBody> Pieces()
    {
        Object.GetComponentsInChildren(pieces, includeInactive: true);
        for (int i = pieces.Count - 1; i >= 0; i--)
            if (IsUnder(pieces[i].Object, humVee) || IsUnder(pieces[i].Object, enemySoldier))
                pieces.RemoveAt(i);
        return pieces;
    }

    // The post's own solid colliders hold the pieces in place and take the missile hits; once the
    // post has gone up they would only trap the flying pieces.
    private void StopHoldingDebris()
    {
        Object.GetComponents(colliders);
        foreach (var c in colliders)
            if (!c.IsTrigger) c.Enabled = false;
        colliders.Clear();
    }

    // A charred vehicle and soldier stay behind as wrecks when the post itself is removed.
    private void ReleaseVehicle()
    {
        var parent = Transform.Parent;
        if (humVee != null && !humVee.IsDestroyed && humVee.Transform.IsChildOf(Transform))
            humVee.Transform.SetParent(parent, worldPositionStays: true);
        if (enemySoldier != null && !enemySoldier.IsDestroyed && enemySoldier.Transform.IsChildOf(Transform))
            enemySoldier.Transform.SetParent(parent, worldPositionStays: true);
    }

    private RigidBody? VehicleBody()
    {
        var body = humVee?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        return body;
    }

    private void SoldierDies()
    {
        var animator = enemySoldier?.GetComponent<Animator>();
        if (animator != null) animator.Play("die");
    }

    private static bool IsUnder(SceneObject o, SceneObject? root) =>
        root != null && (ReferenceEquals(o, root) || o.Transform.IsChildOf(root.Transform));
}
