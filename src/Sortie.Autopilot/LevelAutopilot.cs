using System.Diagnostics;
using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Autopilot;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;
using Sortie.Game.Settings;

namespace Sortie.Autopilot;

/// <summary>
/// Plays the level of the loaded "GamePlay" scene as a player would: waits out the story, clicks
/// START on the mission dialog, drives each objective's leg of the level's <see cref="AutopilotRoute"/>
/// through the virtual buttons, and watches for the result dialog. Call <see cref="BeforeFrame"/>
/// before every frame until <see cref="Outcome"/> is no longer running: it looks at the screen
/// once a frame, and drives before each physics step. Fails as soon as the player
/// would have lost control of the vehicle (its camera or controls gone) for a moment.
/// </summary>
public sealed class LevelAutopilot
{
    /// <summary>Real seconds a freshly shown dialog is left to settle (its pop-in) before it is clicked.</summary>
    public const float DialogSettle = 0.6f;

    /// <summary>Game seconds the player may be out of control (a vehicle hand-over) before the run fails.</summary>
    public const float ControlGrace = 0.5f;

    /// <summary>Game seconds the story and the briefing may take before START must have been clicked.</summary>
    public const float BriefingLimit = 60f;

    // Degrees: turn until within the first, fire while within the second (a post 40 units off is about 2 degrees wide).
    private const float AimSteerTolerance = 0.8f;
    private const float AimFireTolerance = 1.5f;
    // How near the aim a hostile object must stand to count as the target still standing.
    private const float TargetRadius = 8f;
    private static readonly string[] HostileTags = ["Enemy", "Weapon"];
    // What stops a missile on its way: everything but the player's vehicles (11, 12) and the sensor volumes (9).
    private const int SightMask = ~((1 << 2) | (1 << 9) | (1 << 11) | (1 << 12));
    // Reused each frame of a firing leg, so looking for the target allocates nothing.
    private readonly List<SceneObject> hostiles = new();
    private const string StartButtonName = "StartButton";

    private readonly Runtime runtime;
    // Kept to take it off the runtime's event again when the run ends.
    private readonly Action drive;
    private readonly InterfaceTap tap = new();
    private readonly HazardDodger dodger;
    private readonly HashSet<string> held = new();
    private readonly long startFrame;
    private readonly long startTimestamp = Stopwatch.GetTimestamp();
    private readonly double startClock;

    private GameManager? gm;
    private AutopilotRoute? route;
    private FirstRunHint? hint;
    private double dialogShownFor;
    private double playStartClock = double.NaN;
    private int leg = -1;
    private SceneObject? legVehicle;
    private RouteAutopilot? driver;
    private double outOfControlSince = double.NaN;
    private double leftWithNothingSince = double.NaN;
    private double legStartClock;
    private bool legChecked;
    private bool fireDown;
    private bool dodging;
    private bool targetDown;
    // The frame's look found the player in control: the physics steps of this frame may drive.
    private bool driving;

    public LevelAutopilot(Runtime runtime)
    {
        this.runtime = runtime;
        drive = Drive;
        runtime.BeforePhysicsStep += drive;
        dodger = new HazardDodger(runtime);
        startFrame = runtime.Time.FrameCount;
        startClock = runtime.Time.Now;
    }

    public AutopilotOutcome Outcome { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>The level button number (1 to <see cref="LevelCatalogue.Count"/>) once the mission controller has picked it, else 0.</summary>
    public int Level => gm != null ? gm.levelNo + 1 : 0;

    public bool Done => Outcome != AutopilotOutcome.Running;

    /// <summary>Game seconds from START to the result (or to now).</summary>
    public double PlaySeconds => double.IsNaN(playStartClock) ? 0 : runtime.Time.Now - playStartClock;

    public LevelRunResult Result() => new(Level, Outcome, Failure, PlaySeconds,
        runtime.Time.FrameCount - startFrame, Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds);

    public void BeforeFrame()
    {
        if (Done) return;
        if (tap.Busy)
        {
            tap.Up(runtime);
            return;
        }
        gm ??= GameManager.instance;
        if (gm == null || gm.levelStats == null)
        {
            if (gm?.missingLevelDialog?.ActiveInHierarchy == true) Fail($"stored level {gm.levelNo} has no level");
            else if (runtime.Time.Now - startClock > BriefingLimit) Fail("no mission started");
            return;
        }
        if (double.IsNaN(playStartClock)) Brief();
        else Play();
    }

    private void Brief()
    {
        var dialog = gm!.missionInstructionBox;
        if (dialog == null || !dialog.ActiveInHierarchy)
        {
            if (runtime.Time.Now - startClock > BriefingLimit) Fail("the mission dialog never showed");
            return;
        }
        dialogShownFor += runtime.Time.UnscaledDelta;
        if (dialogShownFor < DialogSettle) return;
        route = gm.activeLevel?.GetComponent<AutopilotRoute>();
        if (route == null)
        {
            Fail($"level {Level} has no autopilot route");
            return;
        }
        var start = FindByName(dialog.Transform, StartButtonName);
        if (start == null)
        {
            Fail("the mission dialog has no START button");
            return;
        }
        if (tap.Down(runtime, start.Object) is { } problem)
        {
            Fail(problem);
            return;
        }
        playStartClock = runtime.Time.Now;
    }

    private void Play()
    {
        driving = false;
        var g = gm!;
        if (g.missionInstructionBox?.ActiveInHierarchy == true)
        {
            Fail("START did not close the mission dialog");
            return;
        }
        if (UIManager.instance is { } ui)
        {
            if (ui.WinDialouge?.ActiveInHierarchy == true) { Finish(AutopilotOutcome.Won); return; }
            if (ui.LoseDialouge?.ActiveInHierarchy == true) { Finish(AutopilotOutcome.Lost); return; }
        }
        if (PlaySeconds > route!.timeLimit)
        {
            Finish(AutopilotOutcome.TimedOut);
            return;
        }
        if (!LeftSomething()) return;
        if (g.gameOver)
        {
            // The result dialog follows after its delay; nothing more to drive.
            ReleaseAll();
            return;
        }
        // A first-run hint covers the screen until it is dismissed: tap it away as a player would.
        hint ??= runtime.FindFirst<FirstRunHint>(includeInactive: true);
        if (hint is { Showing: true, panel: { } panel })
        {
            if (tap.Down(runtime, panel) is { } covered) Fail("the first-run hint cannot be dismissed: " + covered);
            return;
        }
        if (g.objectiveCount != leg || g.activePlayer != legVehicle)
        {
            if (!BeginLeg(g)) return;
        }
        if (!CheckControl(g)) return;
        if (!legChecked && runtime.Time.Now - legStartClock >= ControlGrace)
        {
            // The full check once per objective, when the camera has had a moment to find the vehicle.
            legChecked = true;
            var problems = PlayerInControl.Problems(runtime);
            if (problems.Length > 0)
            {
                Fail(problems.TrimEnd().Replace(Environment.NewLine, "; "));
                return;
            }
        }

        driving = true;
    }

    /// <summary>
    /// The driving, before each physics step: the vehicle is steered at the rate it moves, so the
    /// same route is driven the same way at any frame rate.
    /// </summary>
    private void Drive()
    {
        if (!driving || Done || tap.Busy) return;
        var g = gm!;
        // A hand-over or a result within the frame: the next frame's look takes it up.
        if (g.gameOver || g.objectiveCount != leg || g.activePlayer != legVehicle)
        {
            driving = false;
            ReleaseAll();
            return;
        }
        // A marked threat comes first: out of the circle, then back to the route.
        var current = route!.legs[leg];
        // Out of the circle towards where the leg goes, so a threat every few seconds does not
        // drive the vehicle back down its route for good.
        Vector3? home = Home(current);
        if (dodger.Wants(legVehicle!, home))
        {
            if (!dodging)
            {
                ReleaseRoute();
                dodging = true;
            }
            dodger.Drive();
            return;
        }
        if (dodging)
        {
            dodging = false;
            driver!.Rejoin();
            // Shoot from where the dodge left the vehicle if the target is in sight; else back to the leg's firing point.
            if (current.fire && !targetDown && driver!.Finished && current.points.Count > 0 && !ClearShot(current.aim))
                driver = RouteDrivers.Create(runtime, legVehicle!, current.points.GetRange(current.points.Count - 1, 1));
        }
        driver!.Update();
        if (!current.fire || targetDown || !driver.Finished) return;
        if (current.then.Count > 0 && !TargetStands(current.aim))
        {
            // The way is clear: drive on to the objective beyond the target.
            ReleaseAll();
            targetDown = true;
            driver = RouteDrivers.Create(runtime, legVehicle!, current.then);
            return;
        }
        AimAndFire(current.aim);
    }

    private Vector3? Home(AutopilotLeg leg)
    {
        if (leg.fire && !targetDown) return leg.points.Count > 0 ? leg.points[^1] : null;
        var rest = targetDown ? leg.then : leg.points;
        return rest.Count > 0 ? rest[^1] : null;
    }

    private bool BeginLeg(GameManager g)
    {
        ReleaseAll();
        leg = g.objectiveCount;
        legVehicle = g.activePlayer;
        outOfControlSince = double.NaN;
        legStartClock = runtime.Time.Now;
        legChecked = false;
        targetDown = false;
        if (leg >= route!.legs.Count)
        {
            Fail($"the route has no leg for objective {leg}");
            return false;
        }
        if (legVehicle == null)
        {
            Fail($"objective {leg} has no vehicle");
            return false;
        }
        // An aeroplane attacks from the air on its way round; the others drive up, stop and fire.
        var legRoute = route.legs[leg];
        bool fromTheAir = legRoute.fire && legVehicle.GetComponent<Sortie.Packages.Vehicles.AeroplaneUserInput>() != null;
        driver = RouteDrivers.Create(runtime, legVehicle, legRoute.points, fromTheAir ? legRoute.aim : null);
        if (driver == null)
        {
            Fail($"no autopilot drives a {LevelStats.KindOf(legVehicle)} ('{legVehicle.Name}')");
            return false;
        }
        return true;
    }

    // Won, lost or playing, the player never stands without a vehicle and without a result coming.
    private bool LeftSomething()
    {
        var problem = PlayerInControl.VehicleOrResult();
        if (problem == null)
        {
            leftWithNothingSince = double.NaN;
            return true;
        }
        if (double.IsNaN(leftWithNothingSince)) leftWithNothingSince = runtime.Time.Now;
        if (runtime.Time.Now - leftWithNothingSince <= ControlGrace) return true;
        Fail(problem);
        return false;
    }

    private bool CheckControl(GameManager g)
    {
        var problem = ControlWatch.Problem(runtime, g);
        if (problem == null)
        {
            outOfControlSince = double.NaN;
            return true;
        }
        if (double.IsNaN(outOfControlSince)) outOfControlSince = runtime.Time.Now;
        if (runtime.Time.Now - outOfControlSince > ControlGrace)
        {
            Fail($"objective {g.objectiveCount}: {problem}");
            return false;
        }
        return true;
    }

    private bool TargetStands(Vector3 aim)
    {
        foreach (var tag in HostileTags)
        {
            runtime.FindAllWithTag(tag, hostiles);
            foreach (var hostile in hostiles)
                if (Vector3.Distance(hostile.Transform.Position, aim) <= TargetRadius) return true;
        }
        return false;
    }

    /// <summary>Whether a missile from the vehicle would reach the aim, or something hostile on the way to it.</summary>
    private bool ClearShot(Vector3 aim)
    {
        var from = legVehicle!.Transform.Position + Vector3.UnitY;
        var to = aim - from;
        if (!runtime.Physics.Raycast(from, to, out var hit, to.Length(), SightMask)) return true;
        for (var t = hit.Collider.Object.Transform; t is not null; t = t.Parent)
            if (Array.IndexOf(HostileTags, t.Object.Tag) >= 0) return true;
        return false;
    }

    /// <summary>Turns on the spot towards the target and fires a missile each time the launcher may.</summary>
    private void AimAndFire(Vector3 aim)
    {
        var vehicle = legVehicle!.Transform;
        var to = aim - vehicle.Position;
        var forward = vehicle.Forward;
        float error = MathF.Atan2(forward.Z * to.X - forward.X * to.Z, forward.X * to.X + forward.Z * to.Z) * EulerMath.Rad2Deg;
        Hold(VirtualButtons.SteerRight, error > AimSteerTolerance);
        Hold(VirtualButtons.SteerLeft, error < -AimSteerTolerance);
        // The launcher fires on a press: tap the button every other frame while on target.
        fireDown = !fireDown && MathF.Abs(error) <= AimFireTolerance;
        Hold(VirtualButtons.FireMissile, fireDown);
    }

    private void Hold(string button, bool hold)
    {
        if (hold && held.Add(button)) runtime.Input.Press(button);
        else if (!hold && held.Remove(button)) runtime.Input.Release(button);
    }

    private void ReleaseAll()
    {
        dodger.Release();
        dodging = false;
        ReleaseRoute();
    }

    private void ReleaseRoute()
    {
        driver?.ReleaseAll();
        foreach (var b in held) runtime.Input.Release(b);
        held.Clear();
        fireDown = false;
    }

    private void Finish(AutopilotOutcome outcome)
    {
        ReleaseAll();
        driving = false;
        Outcome = outcome;
        runtime.BeforePhysicsStep -= drive;
    }

    private void Fail(string why)
    {
        Failure = why;
        Finish(AutopilotOutcome.Failed);
    }

    private static Transform? FindByName(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Object.Name == name) return child;
            if (FindByName(child, name) is { } found) return found;
        }
        return null;
    }
}
