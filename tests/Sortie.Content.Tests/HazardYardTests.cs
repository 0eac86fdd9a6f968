/*
 * Plays the HazardSandbox scene from a script that is called once before every frame and works the
 * tank through the input buttons. YardScript is a state machine: Stage names the step it is in,
 * and each step waits for a frame count or for something to happen in the scene. Both tests run
 * the same script, one in a plain FrameLoop and one in a window that also saves the pictures the
 * script asks for. Failures are collected on the way, and AssertPlayed judges them with the final
 * stage once the run is over.
 */
using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Physics;
using Sortie.Game;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Tests.Shared;

namespace Sortie.Content.Tests;

/// <summary>
/// The hazard yard played as a player would: a missile into the enemy post, sitting out one air
/// strike and driving out of the next one's circle, through the gate, and into the sea. Played
/// headless, and in a window with captures of each moment (SORTIE_CAPTURE_DIR keeps the PNGs).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HazardYardTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// At most one case runs per frame, and a case whose condition does not hold is simply tried
    /// again on the next one. If a condition never comes true the script stays in that stage until
    /// the frame limit, and the stage name in the failed assertion tells where it stuck.
    /// </summary>
    private sealed class YardScript(Runtime rt)
    {
        public string Stage { get; private set; } = "aim";
        /// <summary>
        /// Holds one name at a time, until the window's CaptureFrame takes it and clears it. Shots
        /// keeps all the names, to check the files afterwards.
        /// </summary>
        public string? Pending;
        public readonly List<string> Shots = new();
        public readonly List<string> Failures = new();
        /// <summary>
        /// Stays at -1 if the dodge is not reached, which the check for health above zero then
        /// rejects.
        /// </summary>
        public float HealthAtDodge = -1, HealthAfterDodge = -1;
        /// <summary>
        /// The frame at which the script last saw the event it was waiting for; later steps are
        /// timed from it.
        /// </summary>
        private int mark;
        private TankAutopilot? driver;
        private SceneObject? post, warning, tank, doorLeaf;

        private void Shoot(string name)
        {
            Pending = name;
            Shots.Add(name);
        }

        private void Check(bool ok, string what)
        {
            // Noted rather than thrown, so the script plays on and one run can show several
            // failures.
            if (!ok) Failures.Add($"{Stage}: {what}");
        }

        public void Frame(int frame)
        {
            var gm = GameManager.instance!;
            tank ??= rt.Find("Tank");
            // Looked up until found, then kept. The reference outlives the post itself, which is
            // what lets "first strike" ask whether it is destroyed.
            post ??= rt.Find("EnemyPost");
            warning ??= rt.Find("Warning", includeInactive: true);
            doorLeaf ??= rt.Find("LeafRight", includeInactive: true);
            switch (Stage)
            {
                // Fires 1.5 s into the run and holds the button for three frames, 90 to 92.
                case "aim" when frame == 90:
                    rt.Input.Press("FireMissile");
                    break;
                case "aim" when frame == 93:
                    rt.Input.Release("FireMissile");
                    Stage = "post";
                    break;
                case "post" when post!.GetComponent<TNT>()!.Dead:
                    mark = frame;
                    Stage = "post blowing up";
                    break;
                case "post blowing up" when frame == mark + 12:
                    Shoot("post-exploding");
                    Stage = "first strike";
                    break;
                case "first strike" when warning!.ActiveSelf:
                    mark = frame;
                    Check(post!.IsDestroyed, "the post is removed 4 s after the hit");
                    Stage = "warning";
                    break;
                case "warning" when frame == mark + 40:
                    Shoot("strike-warning");
                    break;
                // 212 frames, about 3.5 s, after the warning appeared. That warning must be hidden
                // by now, or the next frame would take it for the second strike.
                case "warning" when frame == mark + 3 * 60 + 32:
                    Shoot("strike-impact");
                    Stage = "second strike";
                    break;
                case "second strike" when warning!.ActiveSelf:
                {
                    // Out of the circle the way that needs no turn: back up if its centre is well ahead.
                    var centre = warning.Transform.Position;
                    // Signed distance to the circle's centre along the tank's nose. With the
                    // centre 6 ahead the tank reverses; with it 2 ahead, or 3 behind, it drives
                    // forward.
                    float ahead = Vector3.Dot(centre - tank!.Transform.Position, tank.Transform.Forward);
                    rt.Input.Press(ahead > 4f ? "Reverse" : "Throttle");
                    HealthAtDodge = gm.playerHealth;
                    mark = frame;
                    Stage = "dodging";
                    break;
                }
                case "dodging" when frame == mark + 20:
                    Shoot("strike-dodge");
                    break;
                case "dodging" when frame == mark + 4 * 60:
                    // Either button may be the one pressed, so both are let go. Four seconds have
                    // passed since the warning, longer than the 212 frames allowed for the first
                    // impact, so the health read here includes any damage from the strike.
                    rt.Input.Release("Reverse");
                    rt.Input.Release("Throttle");
                    HealthAfterDodge = gm.playerHealth;
                    // Enough strikes: the rest of the yard is driven in peace.
                    rt.Find("AirStrike")!.SetActive(false);
                    Check(!warning!.ActiveSelf, "switching the strike off hides its warning");
                    driver = new TankAutopilot(rt, tank!.Transform, [new(18, 0, 0), new(48, 0, 0)]);
                    Stage = "gate";
                    break;
                case "gate":
                    driver!.Update();
                    // The autopilot keeps driving while the door is watched, since the doors are
                    // expected to open as the tank approaches.
                    if (doorLeaf!.GetComponent<Animator>()!.IsInState("doorOpen"))
                    {
                        mark = frame;
                        Stage = "gate opening";
                    }
                    break;
                case "gate opening":
                    driver!.Update();
                    // Comes before the Finished test, so the picture is still asked for if the
                    // tank arrives on this same frame.
                    if (frame == mark + 40) Shoot("doors-opening");
                    if (driver.Finished)
                    {
                        // A fresh autopilot for the second leg: a turn at x 48 and then straight
                        // on along negative Z into the water.
                        driver = new TankAutopilot(rt, tank!.Transform, [new(48, 0, -20), new(48, 0, -80)]);
                        Stage = "to the sea";
                    }
                    break;
                case "to the sea":
                    driver!.Update();
                    // The body turning kinematic is the sign that the sea has the tank. The
                    // buttons are released at once, as the autopilot gets no more updates.
                    if (tank!.GetComponent<RigidBody>()!.IsKinematic)
                    {
                        driver.ReleaseAll();
                        mark = frame;
                        Stage = "lost";
                    }
                    break;
                // Placed before the dialog case, so if both hold on one frame the picture comes
                // first and the dialog is noticed a frame later.
                case "lost" when frame == mark + 15:
                    Shoot("sea-takes-the-tank");
                    Check(!tank!.Transform.Find("Hull")!.Object.ActiveSelf, "the lost tank's parts are hidden");
                    break;
                case "lost" when rt.Find("LoseDialog", includeInactive: true)!.ActiveSelf:
                    mark = frame;
                    Stage = "lose dialog";
                    break;
                case "lose dialog" when frame == mark + 10:
                    Shoot("lose-dialog");
                    Stage = "done";
                    break;
            }
        }
    }

    private static Session NewYard()
    {
        TestErrors.Expect("JavaObject异常"); // no host app: the bridge says so at each lookup
        var session = new Session(new SessionOptions { ContentRoot = ContentRoot });
        Assert.True(session.Scenes.Load("HazardSandbox"));
        return session;
    }

    private static void AssertPlayed(YardScript script, Runtime rt)
    {
        Assert.Equal("done", script.Stage);
        Assert.Empty(script.Failures);
        Assert.True(script.HealthAtDodge > 0f);
        // Exact equality: the dodge has to cost no health at all.
        Assert.Equal(script.HealthAtDodge, script.HealthAfterDodge);
        Assert.True(GameManager.instance!.gameOver);
    }

    [Fact]
    public void The_yard_played_headless()
    {
        // Declared first and so disposed last: the turn is held until the session, which uses the
        // game's static instances, is gone.
        using var turn = ClassStateTurn.Take();
        using var session = NewYard();
        var script = new YardScript(session.Runtime);
        var loop = new FrameLoop(session, FixedFrameClock.Sixtieth) { WaitForLoads = true };
        // Gives up after 7200 frames, two minutes of game time. The script runs before the step,
        // so its input counts in that same frame.
        for (int frame = 0; frame < 60 * 120 && script.Stage != "done"; frame++)
        {
            script.Frame(frame);
            loop.Step();
        }
        AssertPlayed(script, session.Runtime);
    }

    [DisplayFact]
    public void The_yard_played_in_a_window_with_captures()
    {
        var dir = Captures.Folder("sortie-yard");
        using var turn = ClassStateTurn.Take();
        using var session = NewYard();
        var script = new YardScript(session.Runtime);
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = Captures.Width,
            Height = Captures.Height,
            DrawOnlyCaptures = true,
            Frames = 60 * 120,
            BeforeFrame = script.Frame,
            CaptureFrame = _ =>
            {
                // Clears the request as it is taken, so each picture is saved once. A null path
                // means no capture for this frame.
                var name = script.Pending;
                script.Pending = null;
                return name is null ? null : Path.Combine(dir, $"yard-{name}.png");
            },
            Until = () => script.Stage == "done",
        });
        Assert.Equal(0, code);
        AssertPlayed(script, session.Runtime);
        foreach (var name in script.Shots)
            Assert.True(File.Exists(Path.Combine(dir, $"yard-{name}.png")), name);
    }
}
