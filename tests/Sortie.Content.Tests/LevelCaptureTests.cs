using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Game;
using Sortie.Game.Mission;
using Sortie.Tests.Shared;

namespace Sortie.Content.Tests;

/// <summary>
/// The shipped levels played in a real window by the autopilot, with captures of the mission
/// dialog, the drive, the edge arrow and the win dialog. SORTIE_CAPTURE_DIR keeps the PNGs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelCaptureTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level_in_a_window_from_briefing_to_win(int level)
    {
        using var turn = ClassStateTurn.Take();
        GameManager.playStory = true;
        var dir = Captures.Folder("sortie-capture");
        TestErrors.Expect("JavaObject异常"); // no host app: the bridge says so at each lookup
        using var session = new Session(new SessionOptions { ContentRoot = ContentRoot });
        session.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, level - 1);
        session.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, level - 1);
        Assert.True(session.Scenes.Load("GamePlay"));
        var rt = session.Runtime;

        string? pending = null;
        var shots = new Dictionary<string, string>();
        // The level's own route, driven through the same buttons as in the headless playthroughs.
        var pilot = new LevelAutopilot(rt);
        string stage = "briefing";
        int waitFrames = 0;
        int bannerFrames = 0;

        void Shoot(string name) => pending = shots[name] = Path.Combine(dir, $"level{level}-{name}.png");

        void Script(int frame)
        {
            var gm = GameManager.instance!;
            switch (stage)
            {
                case "briefing" when gm.levelStats != null && gm.missionText!.Text == gm.levelStats.missionText:
                    Shoot("mission");
                    stage = "drive";
                    break;
                case "drive":
                    pilot.BeforeFrame();
                    if (gm.activePlayer is { } vehicle && vehicle.ActiveInHierarchy)
                    {
                        if (!shots.ContainsKey("driving") && vehicle.Transform.Position.Z > -38f) Shoot("driving");
                        else if (!shots.ContainsKey("depot") && gm.objectiveCount == 1 && ++bannerFrames == 20) Shoot("depot");
                        else if (!shots.ContainsKey("arrow") && rt.Find("EdgeArrow")?.ActiveSelf == true) Shoot("arrow");
                    }
                    if (pilot.Done) stage = "won";
                    break;
                case "won" when ++waitFrames == 20:
                    Shoot("win");
                    stage = "done";
                    break;
            }
        }

        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = Captures.Width,
            Height = Captures.Height,
            DrawOnlyCaptures = true,
            Frames = 60 * 240,
            BeforeFrame = Script,
            CaptureFrame = _ => { var p = pending; pending = null; return p; },
            Until = () => stage == "done",
        });

        Assert.Equal(0, code);
        Assert.True(pilot.Outcome == AutopilotOutcome.Won, pilot.Result().ToString());
        Assert.Equal("done", stage);
        Assert.Equal(level, rt.Settings.GetInt(SavedKeys.UnlockedLevels));
        foreach (var (_, path) in shots)
            Assert.True(File.Exists(path), path);

        // The briefing panel and the win panel sit in the middle of the screen, navy under amber/green titles.
        var mission = Captures.Pixel(shots["mission"], 330, 420);
        Assert.True(Captures.Near(mission, (0x1B, 0x24, 0x36), 40), $"briefing panel {mission}");
        var win = Captures.Pixel(shots["win"], 330, 420);
        Assert.True(Captures.Near(win, (0x1B, 0x24, 0x36), 40), $"win panel {win}");
    }
}
