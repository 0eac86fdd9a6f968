using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Game;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Sortie.Game.Vehicles;
using Sortie.Tests.Shared;

namespace Sortie.Content.Tests;

/// <summary>
/// Level 10 flown in a window at each graphics preset: from the flight's height the ground under
/// the horizon shows (not a wall of fog), and the HUD reads height and speed.
/// SORTIE_CAPTURE_DIR keeps the PNGs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FlightViewCaptureTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [DisplayTheory]
    [InlineData("SOFTWARE")]
    [InlineData("LOW")]
    [InlineData("MEDIUM")]
    public void From_the_flights_height_the_ground_shows_at_every_preset(string preset)
    {
        using var turn = ClassStateTurn.Take();
        GameManager.playStory = false;
        var dir = Captures.Folder("sortie-flight");
        TestErrors.Expect("JavaObject异常"); // no host app: the bridge says so at each lookup
        using var session = new Session(new SessionOptions { ContentRoot = ContentRoot });
        var rt = session.Runtime;
        SettingChoices.ChoosePreset(rt, Array.Find(QualityPreset.All, p => p.Name == preset));
        rt.Settings.SetInt(SavedKeys.CurrentLevel, 9);
        rt.Settings.SetInt(SavedKeys.UnlockedLevels, 9);
        Assert.True(session.Scenes.Load("GamePlay"));

        var pilot = new LevelAutopilot(rt);
        string shot = Path.Combine(dir, $"level10-{preset.ToLowerInvariant()}.png");
        string? pending = null;
        bool taken = false;
        int altitude = -1, speed = -1;
        void Script(int frame)
        {
            pilot.BeforeFrame();
            if (pending is not null || taken) return;
            if (GameManager.instance?.activePlayer is not { } plane || !plane.ActiveInHierarchy) return;
            var at = plane.Transform.Position;
            if (at.Y < 55f || at.Z < 450f) return;
            var readout = rt.Find("FlightReadout")!.GetComponent<FlightReadout>()!;
            (altitude, speed) = (readout.Altitude, readout.Speed);
            pending = shot;
        }

        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = Captures.Width,
            Height = Captures.Height,
            DrawOnlyCaptures = true,
            Frames = 60 * 90,
            BeforeFrame = Script,
            CaptureFrame = _ => { var p = pending; pending = null; if (p is not null) taken = true; return p; },
            Until = () => taken,
        });
        Assert.Equal(0, code);
        Assert.True(taken && File.Exists(shot), "the aeroplane never reached the flight's height");
        Assert.InRange(altitude, 45, 120);
        Assert.InRange(speed, 100, 600);

        // Below the horizon (the lower half, above the health bar): mostly ground, not haze. The
        // haze is the level's fog colour; ground pixels differ from it clearly.
        var image = Captures.Load(shot);
        (int r, int g, int b) fog = (0xB9, 0x73, 0x5E);
        int hazy = 0, total = 0;
        for (int y = image.Height / 2 + image.Height / 20; y < image.Height * 85 / 100; y += 4)
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 4)
            {
                int i = (y * image.Width + x) * 4;
                total++;
                if (Math.Abs(image.Data[i] - fog.r) + Math.Abs(image.Data[i + 1] - fog.g) + Math.Abs(image.Data[i + 2] - fog.b) < 36) hazy++;
            }
        Assert.True(hazy < total * 0.35, $"{preset}: {hazy} of {total} pixels under the horizon are haze ({shot})");
    }
}
