/*
 * Runs EnemyFire turrets in a headless host and checks their range, cadence, aim, choice of target
 * and missile lock. Most tests build YAML with Scene, pass it to Load, then step the host frame by
 * frame and watch SpawnedBullet, Target or the launcher's lock. The reach-volume test uses its own
 * scene through LoadCrossing. Both loaders assign the static GameManager.instance after the scene
 * is loaded and before the first step, and each test disposes the host it gets back.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;
using Sortie.Game.Settings;

namespace Sortie.Game.Tests.Hazards;

public sealed class EnemyFireTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the turn is taken before the test
    /// body and given up in Dispose after it. The tests write the static GameManager.instance.
    /// </summary>
    private readonly ClassStateTurn turn = ClassStateTurn.Take();

    public void Dispose() => turn.Dispose();

    // A turret at the origin; its "bullets" are copies of an inert marker, so their poses can be read.
    private static string Scene(string fire, string player = "Vehicle", string playerAt = "[0, 0, 30]") => $$"""
        format: 1
        objects:
          - name: {{player}}
            id: player
            position: {{playerAt}}
          - name: Turret
            components:
              - EnemyFire: { bulletSpawnLocation: "@muzzle", bullet: "@round", gunSound: { clip: "synth:shot" }, {{fire}} }
              - SoundSource: {}
            children:
              - { name: Muzzle, id: muzzle, position: [0, 1, 1] }
          - { name: Round, id: round, position: [0, -100, 0] }
        """;

    /// <summary>
    /// The vehicle is looked up by the names the callers give to Scene, "Vehicle" first and then
    /// "Plane"; a scene using another name would leave activePlayer null. With activePlayer false
    /// the field is left unset, so a test can put a vehicle in play later.
    /// </summary>
    private static (HeadlessHost host, EnemyFire turret) Load(string yaml, bool activePlayer = true)
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(yaml), string.Join("\n", host.Log.Errors));
        var gm = new SceneObject("GameController").AddComponent<GameManager>();
        GameManager.instance = gm;
        if (activePlayer) gm.activePlayer = host.Find("Vehicle") ?? host.Find("Plane");
        return (host, host.Find("Turret")!.GetComponent<EnemyFire>()!);
    }

    /// <summary>
    /// Steps 60 frames for each second asked for and notes the clock whenever SpawnedBullet is a
    /// different object from the last one seen. At most one shot is counted per frame, and its time
    /// is that of the frame in which it appeared.
    /// </summary>
    private static List<double> ShotTimes(HeadlessHost host, EnemyFire turret, float seconds)
    {
        var times = new List<double>();
        SceneObject? last = null;
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
            // Reference identity is what marks a new shot: SpawnedBullet goes on returning the
            // same bullet in the frames between shots.
            if (turret.SpawnedBullet is { } b && !ReferenceEquals(b, last))
            {
                last = b;
                times.Add(host.Runtime.Time.Now);
            }
        }
        return times;
    }

    /// <summary>
    /// The vehicle stands on the X axis, so the squared distance is simply the square of the
    /// parameter: 49.99 gives 2499.0001, just under 2500, and 50 gives 2500 exactly.
    /// </summary>
    [Theory]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)]   // the squared distance 2500 is not below maxRange 2500
    public void Range_is_compared_with_the_squared_distance(float distance, bool fires)
    {
        var (host, turret) = Load(Scene("fireRate: 0.5, maxRange: 2500", playerAt: $"[{distance}, 0, 0]"));
        // Load returns the host in a tuple, which cannot itself be declared with using, so this
        // second variable is what disposes the host at the end of the test.
        using var _ = host;
        var shots = ShotTimes(host, turret, 2f);
        Assert.Equal(fires, shots.Count > 0);
        Assert.Equal(fires ? 90f : 0f, turret.Transform.EulerAngles.Y, 2);   // turned to face +X only when in range
    }

    /// <summary>
    /// With fireRate 0.5 the shots come 1 s apart, and with fireRateB 1 the sounds come 2 s apart.
    /// Six seconds hold shots near 0.5, 1.5 and so on to 5.5, which makes six. An interval can end
    /// only on a frame, hence the allowance of one and a half frames (0.025 s) above each gap.
    /// </summary>
    [Fact]
    public void Bullets_leave_every_two_fire_rates_and_the_gun_sounds_every_two_sound_rates()
    {
        var (host, turret) = Load(Scene("fireRate: 0.5, fireRateB: 1, maxRange: 2500"));
        using var _ = host;
        var audio = turret.GetComponent<SoundSource>()!;
        var shots = new List<double>();
        var sounds = new List<double>();
        SceneObject? last = null;
        bool wasPlaying = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            host.Step();
            if (turret.SpawnedBullet is { } b && !ReferenceEquals(b, last)) { last = b; shots.Add(host.Runtime.Time.Now); }
            // A sound is counted when IsPlaying turns from false to true, so the clip has to end
            // before the next one starts or two sounds would count as one.
            if (audio.IsPlaying && !wasPlaying) sounds.Add(host.Runtime.Time.Now);
            wasPlaying = audio.IsPlaying;
        }
        Assert.InRange(shots[0], 0.5, 0.5 + 1.5 / 60);   // the first once the clock passes one rate
        Assert.Equal(6, shots.Count);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.0, 1.0 + 1.5 / 60);
        Assert.Equal(3, sounds.Count);
        for (int i = 1; i < sounds.Count; i++) Assert.InRange(sounds[i] - sounds[i - 1], 2.0, 2.0 + 1.5 / 60);
    }

    [Fact]
    public void The_turret_turns_about_the_vertical_only_and_bullets_spread_sideways_within_their_randomness()
    {
        // Equal X and Z put the target at a yaw of 45 degrees, and its height of 15 would tilt the
        // turret if it turned about more than the vertical. At two fire rates, 0.2 s, per shot, 8
        // s yields well over the 30 samples required below.
        var (host, turret) = Load(Scene("fireRate: 0.1, maxRange: 10000, bulletRandomnes: 5", playerAt: "[20, 15, 20]"));
        using var _ = host;
        var yaws = new List<float>();
        SceneObject? last = null;
        for (int i = 0; i < 8 * 60; i++)
        {
            host.Step();
            if (turret.SpawnedBullet is not { } b || ReferenceEquals(b, last)) continue;
            last = b;
            // Each bullet points up at the target exactly; only its yaw strays.
            var muzzle = host.Find("Muzzle")!.Transform.Position;
            // The expected angles are worked out from the muzzle, not the turret's origin, and
            // afresh for each bullet because the muzzle is a child that swings round with the
            // turret.
            var look = EulerMath.ToEuler(EulerMath.LookRotation(new Vector3(20, 15, 20) - muzzle, Vector3.UnitY));
            var e = b.Transform.EulerAngles;
            Assert.Equal(look.X, e.X, 2);
            float stray = EulerMath.DeltaAngle(look.Y, e.Y);
            Assert.InRange(stray, -5.001f, 5.001f);
            yaws.Add(stray);
        }
        Assert.True(yaws.Count >= 30);
        Assert.True(yaws.Max() - yaws.Min() > 4f, "bullets should spread");
        var turretAngles = turret.Transform.EulerAngles;
        Assert.Equal((0f, 45f, 0f), (turretAngles.X, MathF.Round(turretAngles.Y, 2), turretAngles.Z));

        // Silenced: never turns, fires or sounds again.
        turret.maxRange = 0;
        // Kept to prove that no later bullet replaces it: a squared distance cannot be below a
        // maxRange of 0.
        var bullet = turret.SpawnedBullet;
        // The vehicle moves to -X, so a turret still tracking it would leave the 45 degrees
        // asserted below.
        host.Find("Vehicle")!.Transform.Position = new Vector3(-20, 0, 0);
        host.StepSeconds(2f);
        Assert.Same(bullet, turret.SpawnedBullet);
        Assert.Equal(45f, turret.Transform.EulerAngles.Y, 2);
        Assert.False(turret.GetComponent<SoundSource>()!.IsPlaying);
    }

    [Fact]
    public void The_target_is_the_vehicle_active_when_it_is_first_found_and_stays_so()
    {
        var (host, turret) = Load(Scene("fireRate: 0.5, maxRange: 2500"), activePlayer: false);
        using var _ = host;
        // Longer than two of the half-second looks, so the search has run and found nothing before
        // a vehicle is put in play.
        host.StepSeconds(1.2f);
        Assert.Null(turret.Target);
        var first = host.Find("Vehicle")!;
        GameManager.instance!.activePlayer = first;
        host.StepSeconds(0.6f);   // found at the next look, within half a second
        Assert.Same(first.Transform, turret.Target);

        GameManager.instance.activePlayer = new SceneObject("Other");
        host.StepSeconds(1f);
        Assert.Same(first.Transform, turret.Target);
    }

    // Two turrets with overlapping reach spheres; a ground vehicle with a launcher drives through them.
    private const string Crossing = """
        format: 1
        objects:
          - name: Car
            tag: Player
            position: [0, 0, -50]
            components:
              - RigidBody: { IsKinematic: true }
              - BoxCollider: { Size: [2, 2, 4] }
              - MissileFireControler: {}
          - name: Truck
            tag: Player
            position: [0, 0, -50]
            components:
              - RigidBody: { IsKinematic: true }
              - BoxCollider: { Size: [2, 2, 4] }
          - name: TurretA
            position: [0, 0, -5]
            components:
              - EnemyFire: {}
              - SphereCollider: { IsTrigger: true, Radius: 10 }
          - name: TurretB
            position: [0, 0, 5]
            components:
              - EnemyFire: {}
              - SphereCollider: { IsTrigger: true, Radius: 10 }
        """;

    /// <summary>
    /// Along Z, sphere A spans -15 to 5 and sphere B -5 to 15. The car is 4 long, so at z = -12 it
    /// covers -14 to -10, in A only, and at 0 it covers -2 to 2, in both. The truck at 8 covers 6
    /// to 10, in B only. Both start at -50, outside either sphere.
    /// </summary>
    [Fact]
    public void Entering_a_reach_volume_locks_and_leaving_any_of_them_releases_the_lock()
    {
        var (host, _) = LoadCrossing();
        using var __ = host;
        var car = host.Find("Car")!;
        var launcher = car.GetComponent<MissileFireControler>()!;
        var a = host.Find("TurretA")!.GetComponent<EnemyFire>()!;

        car.Transform.Position = new Vector3(0, 0, -12);   // inside A only
        host.Step(3);
        Assert.True(a.StartFire);
        Assert.Same(a.Object, launcher.EnemyTarget);
        Assert.True(launcher.IsLocked);

        car.Transform.Position = new Vector3(0, 0, 0);     // inside both: B locks
        host.Step(3);
        Assert.Same(host.Find("TurretB"), launcher.EnemyTarget);

        // The launcher has a single target, which B took over on entry, so leaving B drops the
        // lock although A still has the car in reach and stays in StartFire.
        car.Transform.Position = new Vector3(0, 0, -12);   // leaves B, still inside A
        host.Step(3);
        Assert.False(launcher.IsLocked);
        Assert.True(a.StartFire);

        // A "Player" without a launcher only starts the turret.
        host.Find("Truck")!.Transform.Position = new Vector3(0, 0, 8);
        host.Step(3);
        Assert.True(host.Find("TurretB")!.GetComponent<EnemyFire>()!.StartFire);
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors));
    }

    /// <summary>
    /// Unlike Load, this sets no activePlayer; the vehicles meet the turrets through the trigger
    /// spheres.
    /// </summary>
    private static (HeadlessHost, EnemyFire) LoadCrossing()
    {
        var host = Sortie.Game.Tests.Vehicles.TestContent.Host();
        Assert.True(host.LoadSceneText(Crossing), string.Join("\n", host.Log.Errors));
        GameManager.instance = new SceneObject("GameController").AddComponent<GameManager>();
        return (host, host.Find("TurretA")!.GetComponent<EnemyFire>()!);
    }

    [Fact]
    public void An_aeroplane_in_range_is_locked_every_frame_until_the_turret_is_destroyed()
    {
        // Scene has no slot for the vehicle's components, so they are spliced in after its id
        // line. The search text must match that line's four-space indent and line ending exactly,
        // or Replace changes nothing and the plane has no launcher.
        var yaml = Scene("fireRate: 5, maxRange: 2500", player: "Plane").Replace(
            "    id: player\n", "    id: player\n    components: [{ MissileFireControler: {} }]\n");
        var (host, turret) = Load(yaml);
        using var _ = host;
        var plane = host.Find("Plane")!;
        var launcher = plane.GetComponent<MissileFireControler>()!;
        host.Step(3);
        Assert.True(launcher.IsLocked);

        launcher.UnSetEnemy(turret.Transform);
        host.Step();
        Assert.True(launcher.IsLocked);   // locked again in the next frame

        // The squared distance is now 8100, far above 2500.
        plane.Transform.Position = new Vector3(0, 0, 90);   // out of range: the lock stays
        host.Step(3);
        Assert.True(launcher.IsLocked);

        host.Runtime.Destroy(turret.Object);
        host.Step();
        Assert.False(launcher.IsLocked);
    }

    /// <summary>
    /// The expected gap is two fire rates, 2 x 0.5 = 1 s, divided by the difficulty's factor: about
    /// 1.54 s on Easy, 1 s on Normal and 0.71 s on Hard. Even the Easy gap leaves room for three
    /// shots in 6 s.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 1.0 / 0.65)]
    [InlineData(Difficulty.Normal, 1.0)]
    [InlineData(Difficulty.Hard, 1.0 / 1.4)]
    public void The_difficulty_scales_the_rate_of_fire(Difficulty difficulty, double gap)
    {
        var (host, turret) = Load(Scene("fireRate: 0.5, maxRange: 2500"));
        using var _ = host;
        // Set before the first step, so every measured gap runs at this difficulty.
        GameManager.instance!.difficulty = difficulty;
        var shots = ShotTimes(host, turret, 6f);
        Assert.True(shots.Count >= 3);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], gap, gap + 1.5 / 60);
    }
}
