using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// A level's bombardment: every 5 seconds (<see cref="strikeInterval"/>), from 10 seconds after its
/// object is activated, the strike jumps to a point on the ground near the player, shows its warning
/// marker (the first child) for 3 seconds (<see cref="warningTime"/>), launches its missile, and half
/// a second later hurts the player if the player is inside the blast sphere. A hit that empties the player's health ends the level.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class AirStrike : Component, IFiresShots
{
    public const float FirstStrikeDelay = 10f;
    public const float StrikeInterval = 5f;
    public const float WarningSeconds = 3f;
    public const float HitTestDelay = 0.5f;
    public const float MinOffset = 5f;
    public const float MaxOffset = 10f;
    public const float BlastLifetime = 2f;

    public static readonly LossCause Loss = new("air strike", "An air strike hit you.");

    public SceneObject? missile;
    public Transform? missileSpawner;
    public float playerOffset;

    /// <summary>A true radius (not squared) around the strike point.</summary>
    public float maxRange;
    public float powerOfExplosion;
    public float explotionRadius;
    public float forceUpLiftValue;
    public int mask;
    public SceneObject? blast;

    /// <summary>Seconds the warning shows before the bomb leaves; the marker's countdown is played to fit.</summary>
    public float warningTime = WarningSeconds;

    /// <summary>Seconds from one warning to the next.</summary>
    public float strikeInterval = StrikeInterval;

    /// <summary>Seconds after the strike turns to another vehicle (a hand-over) before it aims at it; 0: at once.</summary>
    public float handOverGrace;

    /// <summary>Keeps every warning circle off the level's spawn points, so no vehicle is handed over under one.</summary>
    public bool clearOfSpawns;

    /// <summary>Units between a spawn point and the edge of a circle kept off it.</summary>
    public float spawnMargin = 3f;

    private bool dead;
    [SceneField] private Transform? target;
    private bool hitPlayer;
    private double turnedAt = double.NegativeInfinity;

    // Reused so the hit test does not allocate.
    private readonly List<Collider> overlaps = new();
    private readonly List<MeshRenderer> renderers = new();

    public Transform? Target => target;
    public bool Dead => dead;

    /// <summary>The damage one hit does on a stored level: level 0 costs 10.</summary>
    public static float DamageFor(int levelNo) => (levelNo + 1) * 10f;

    public void setTarget(Transform? player)
    {
        if (target is not null && player is not null && !ReferenceEquals(target, player)) turnedAt = Time.Now;
        target = player;
    }

    protected override void OnEnable() =>
        CallRepeating(nameof(DoAirStrike), FirstStrikeDelay, strikeInterval);

    // One missile per strike, one blast per kill.
    public void SpawnAhead(Runtime runtime)
    {
        Vehicles.SpawnAhead.Shots(runtime, missile, strikeInterval / 2f);
        runtime.Prewarm(blast, 1);
    }

    protected override void OnDisable()
    {
        CancelCalls();
        Threats.Of(Runtime).Clear(this);
        if (Transform.ChildCount > 0) Transform.GetChild(0).Object.SetActive(false);
    }

    public void DoAirStrike()
    {
        var t = target;
        if (t is null || t.Object.IsDestroyed) return;
        // A vehicle just handed over gets a moment to find its feet before the bombers find it.
        if (Time.Now - turnedAt < handOverGrace) return;
        var offset = Blasting.InsideUnitSphere(Runtime.Random) * (MinOffset + Runtime.Random.NextSingle() * (MaxOffset - MinOffset));
        var point = t.Position + offset;
        var flat = new Vector3(point.X, 0f, point.Z);
        if (clearOfSpawns) flat = OffTheSpawns(flat);
        Transform.Position = flat;
        float lead = warningTime * DifficultyFactors.InPlay.AirStrikeWarning;
        if (Transform.ChildCount > 0)
        {
            var warning = Transform.GetChild(0).Object;
            warning.SetActive(true);
            var countdown = warning.GetComponent<SimpleAnimation>();
            if (countdown != null)
            {
                // The countdown's whistle and shadow belong to the bomb's fall, however long the warning.
                float length = countdown.Clip?.Duration ?? 0f;
                countdown.Speed = length > 0f && lead > 0f ? length / lead : 1f;
                countdown.Play();
            }
        }
        CallLater(nameof(SpawnMissile), lead);
        // Dangerous until the hit test after the bomb leaves; marked again when it does leave.
        Threats.Of(Runtime).Mark(this, flat, maxRange, Time.Now + lead + HitTestDelay);
    }

    /// <summary>Moves a strike point straight away from any spawn point its circle would cover.</summary>
    private Vector3 OffTheSpawns(Vector3 point)
    {
        var spawns = GameManager.instance?.levelStats?.spawnPoints;
        if (spawns == null) return point;
        float clear = maxRange + spawnMargin;
        // Twice round: a point pushed off one spawn may have come onto another.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < spawns.Count; i++)
            {
                var spawn = spawns[i];
                if (spawn == null) continue;
                var s = spawn.Transform.Position;
                var away = new Vector3(point.X - s.X, 0f, point.Z - s.Z);
                float d = away.Length();
                if (d >= clear) continue;
                away = d > 1e-3f ? away / d : Vector3.UnitX;
                point = new Vector3(s.X, 0f, s.Z) + away * clear;
            }
        }
        return point;
    }

    public void SpawnMissile()
    {
        hitPlayer = false;
        if (missile != null && missileSpawner is not null)
            Runtime.Spawn(missile, missileSpawner.Position, missileSpawner.Rotation);
        if (Transform.ChildCount > 0) Transform.GetChild(0).Object.SetActive(false);
        CallLater(nameof(DetectPlayerInRange), HitTestDelay);
        Threats.Of(Runtime).Mark(this, Transform.Position, maxRange, Time.Now + HitTestDelay);
    }

    public void DetectPlayerInRange()
    {
        int found = Runtime.Physics.OverlapSphere(Transform.Position, maxRange, overlaps, mask);
        var first = found > 0 ? overlaps[0] : null;
        overlaps.Clear();
        // A vehicle left parked keeps its "Player" tag: only the vehicle the strike aims at can be hit.
        var t0 = target;
        if (first == null || first.Object.Tag != "Player" || hitPlayer || t0 is null || !first.Transform.IsChildOf(t0)) return;
        hitPlayer = true;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.ReducePlayerHealth(DamageFor(gm.levelNo) * DifficultyFactors.InPlay.IncomingDamage);
        if (dead || gm.playerHealth > 0f) return;

        dead = true;
        var t = target;
        if (t is not null && !t.Object.IsDestroyed)
        {
            var body = t.Object.GetComponent<RigidBody>();
            if (body != null)
            {
                body.Mass = Blasting.KilledVehicleMass;
                Blasting.Push(body, Runtime.Random, powerOfExplosion, t.Position, explotionRadius, forceUpLiftValue);
            }
            Blasting.CharAll(t.Object, renderers);
        }
        BlastPlayer();
        CancelCalls();
    }

    /// <summary>The end of a kill: controls off, the camera lets go, the vehicle goes up, the level is lost.</summary>
    public void BlastPlayer()
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null) return;
        int i = gm.objectiveCount;
        if (stats != null && i >= 0 && i < stats.levelControlles.Count) stats.levelControlles[i]?.SetActive(false);
        var t = target;
        var engine = t?.Object.GetComponent<SoundSource>();
        if (engine != null) engine.Enabled = false;
        stats?.removeTarget(i);
        if (t is not null && blast != null) Runtime.Destroy(Runtime.Spawn(blast, t.Position, t.Rotation), BlastLifetime);
        gm.LevelFail(Loss);
    }
}
