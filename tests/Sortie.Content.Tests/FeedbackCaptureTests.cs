/*
 * Plays level 1 in a real window through callbacks that WindowHost.Run calls as it runs frames,
 * then checks the exit code and the PNGs. BeforeFrame acts on the game, CaptureFrame names the
 * file to save or returns null, and Until ends the run; they share captured locals such as stage
 * and pending. The asserts on the outcome come after the run, because running out of frames also
 * ends it.
 */
using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Interface;
using Sortie.Game;
using Sortie.Game.Mission;
using Sortie.Tests.Shared;

namespace Sortie.Content.Tests;

/// <summary>
/// Level 1 in a real window: the hit flash when a gun post's bullets land and the lose dialog
/// with its reason, and the HUD at a small landscape and a portrait window. SORTIE_CAPTURE_DIR
/// keeps the PNGs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FeedbackCaptureTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static Session LevelOne()
    {
        // Declared before the load, since an error line no test expects turns a pass into a
        // failure under ErrorCheckingFramework.
        TestErrors.Expect("JavaObject异常"); // no host app: the bridge says so at each lookup
        GameManager.playStory = true;
        var session = new Session(new SessionOptions { ContentRoot = ContentRoot });
        SeenHints.Mark(session.Runtime);
        Assert.True(session.Scenes.Load("GamePlay"));
        return session;
    }

    [DisplayFact]
    public void A_hit_flashes_red_and_the_lose_dialog_says_why()
    {
        var dir = Captures.Folder("sortie-capture");
        // Taken before the session because GameManager keeps static state. Disposal runs in
        // reverse, so the session is gone before the turn is given up.
        using var turn = ClassStateTurn.Take();
        using var session = LevelOne();
        var rt = session.Runtime;
        string hitShot = Path.Combine(dir, "level1-hit.png"), loseShot = Path.Combine(dir, "level1-lose.png");
        // The path of the next picture: Script sets it, CaptureFrame hands it out once and clears
        // it.
        string? pending = null;
        string stage = "briefing";
        int wait = 0;
        TankAutopilot? driver = null;

        // A state machine run once a frame: briefing, drive, hit, done. A stage whose condition
        // isn't met yet simply waits for the next frame.
        void Script(int frame)
        {
            var gm = GameManager.instance!;
            switch (stage)
            {
                case "briefing" when rt.Find("MissionDialog", true)!.ActiveSelf:
                    rt.Find("StartButton")!.GetComponent<Button>()!.Click();
                    // Set after the click, which starts the mission and gives the tank that the
                    // driver needs.
                    gm.playerHealth = 3;   // two bullets end it
                    // Up the road into the west gun post's reach, then stand.
                    driver = new TankAutopilot(rt, gm.activePlayer!.Transform, [new Vector3(0, 0, -55)]);
                    stage = "drive";
                    break;
                case "drive":
                    driver!.Update();
                    // Flashes rises above zero with the first hit, so the picture is asked for in
                    // the frame that sees it.
                    if (gm.hitFlash!.Flashes > 0)
                    {
                        pending = hitShot;
                        stage = "hit";
                    }
                    break;
                case "hit":
                    driver!.Update();
                    // The count goes up only while the dialog is active, so the picture is taken
                    // on the tenth such frame and not on the first.
                    if (rt.Find("LoseDialog", true)!.ActiveSelf && ++wait == 10)
                    {
                        pending = loseShot;
                        stage = "done";
                    }
                    break;
            }
        }

        // Until also waits for pending to be null; otherwise the run could end before the lose
        // picture was handed out.
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = Captures.Width,
            Height = Captures.Height,
            DrawOnlyCaptures = true,
            Frames = 60 * 60,
            BeforeFrame = Script,
            CaptureFrame = _ => { var p = pending; pending = null; return p; },
            Until = () => stage == "done" && pending == null,
        });
        Assert.Equal(0, code);
        Assert.Equal("done", stage);
        Assert.Equal("Your vehicle was destroyed by enemy fire.", rt.Find("Reason", true)!.GetComponent<Label>()!.Text);
        // The flash reddens the screen's edges and leaves the middle clear.
        var edge = Captures.Pixel(hitShot, 640, 6);
        // Layout point (640, 6) is pixel (320, 3) of the 640×360 picture. Red must lead both other
        // channels by more than 30, so a merely bright edge does not pass.
        Assert.True(edge.r > edge.g + 30 && edge.r > edge.b + 30, $"top edge after a hit is {edge}");
        var lose = Captures.Pixel(loseShot, 315, 300);   // the panel's left margin, beside the reason and above the buttons' row
        // With 0x1B = 27 and 0x36 = 54, red may be up to 66 and blue 15 to 93. Green is not
        // checked.
        Assert.True(Math.Abs(lose.r - 0x1B) < 40 && Math.Abs(lose.b - 0x36) < 40, $"lose panel {lose}");
    }

    [DisplayTheory]
    [InlineData(800, 600)]
    [InlineData(540, 720)]
    public void The_HUD_in_a_small_and_a_portrait_window(int width, int height)
    {
        var dir = Captures.Folder("sortie-capture");
        using var turn = ClassStateTurn.Take();
        using var session = LevelOne();
        var rt = session.Runtime;
        // The size in the name keeps the two cases' pictures apart in a shared folder.
        string shot = Path.Combine(dir, $"level1-hud-{width}x{height}.png");
        // The frame of the click on START; -1 until then, which also keeps the click from being
        // repeated.
        int started = -1;
        bool taken = false;

        // The picture is due 90 frames after START: clicked in frame 40, it is taken in frame 130.
        // Until sets taken as it looks for the file, and ends the run once it exists.
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = width,
            Height = height,
            DrawOnlyCaptures = true,
            Frames = 60 * 20,
            BeforeFrame = frame =>
            {
                if (started < 0 && rt.Find("MissionDialog", true)!.ActiveSelf)
                {
                    rt.Find("StartButton")!.GetComponent<Button>()!.Click();
                    rt.Input.Press("Throttle");
                    started = frame;
                }
            },
            CaptureFrame = frame => started >= 0 && frame == started + 90 && !taken ? shot : null,
            Until = () => taken = started >= 0 && File.Exists(shot),
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
    }
}
