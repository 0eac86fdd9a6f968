/*
 * Checks where the HUD's parts land at several window sizes without opening a window. StartPlaying
 * brings a real level to the point of play with one control set showing; each test then calls
 * Interface.Layout with the size under test and reads the resulting ScreenRects in pixels. A
 * rectangle is current only after a Layout, so the tests lay out again whenever something has
 * moved. One test compares the HUD's parts with each other, one sends the edge arrow towards
 * objectives out of view, and one puts the objective marker under the banner.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Sortie.Packages.Waypoints;

namespace Sortie.Content.Tests;

/// <summary>The play HUD of the shipped "GamePlay" scene laid out at window sizes from small landscape to portrait.</summary>
public sealed class HudLayoutTests
{
    private static readonly string[] Bars = ["HealthBar", "CountdownBar", "Clock", "PauseButton"];

    private static readonly string[] ControlSets = ["TankControls", "ShipControls", "CarControls", "PlaneControls", "FlightControls"];

    private static readonly (int w, int h)[] Screens =
    [
        (800, 600), (1280, 720), (2560, 1440),
        (1024, 1366),   // portrait
        (540, 960),     // tall and narrow
    ];

    public static TheoryData<string, int, int> Cases
    {
        // Pairs each control set with each screen: 5 times 5, so 25 runs for each test that uses
        // it.
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var set in ControlSets)
                foreach (var (w, h) in Screens) data.Add(set, w, h);
            return data;
        }
    }

    // Level 6 (stored 5): its approach alert ("AIRFIELD AHEAD") is part of the HUD tested.
    private static HeadlessHost StartPlaying(string controlSet)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameManager.playStory = true;   // the story was seen earlier in this run
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 5);
        // Marks the first-run hint of every vehicle kind as seen, before the scene loads, so that
        // no hint joins the HUD being measured.
        foreach (var kind in Enum.GetValues<VehicleKind>()) host.Runtime.Settings.SetInt(FirstRunHint.KeyPrefix + kind, 1);
        Assert.True(host.LoadScene("GamePlay"));
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60));
        host.Find("StartButton")!.GetComponent<Button>()!.Click();   // also starts the countdown
        host.StepSeconds(1f);
        // Each vehicle's set as its level shows it: alone, over the bars.
        UIManager.instance!.DisableAllControls();
        host.Find(controlSet)!.SetActive(true);
        host.Find("ApproachAlert")!.SetActive(true);
        host.Find("CountdownBar")!.SetActive(true);   // level 6 has no countdown; the bar's place is still kept
        host.Step();
        return host;
    }

    private static List<(string name, Rect rect)> Shown(HeadlessHost host, string controlSet, int width, int height)
    {
        var set = host.Find(controlSet)!;
        var shown = Bars.Select(name => host.Find(name)!).ToList();
        shown.Add(GameManager.instance!.banner!.panel!.Object);
        shown.Add(host.Find("ApproachAlert")!.Transform.Find("Banner")!.Object);
        for (int i = 0; i < set.Transform.ChildCount; i++)
            if (set.Transform.GetChild(i).Object is { ActiveSelf: true } child) shown.Add(child);
        // The four bars and two banners already make six, so a seventh is needed to show that the
        // control set has something visible. Without this an empty set would pass the overlap test
        // unnoticed.
        Assert.True(shown.Count > Bars.Length + 2, $"{controlSet} shows no controls");
        var rects = new List<(string name, Rect rect)>();
        foreach (var o in shown)
        {
            string name = o.Name;
            // Find can return an object whose parent is switched off, and its rectangle would then
            // say nothing about what the player sees.
            Assert.True(o.ActiveInHierarchy, $"{name} is not shown");
            var r = o.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} is off a {width}x{height} screen");
            rects.Add((name, r));
        }
        return rects;
    }

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap: spans 0 to 100 and 100
    /// to 200 fail at 100 &lt; 100.
    /// </summary>
    private static bool Overlap(Rect p, Rect q) => p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_on_the_HUD_overlaps_and_everything_is_on_screen(string controlSet, int width, int height)
    {
        using var host = StartPlaying(controlSet);
        host.Runtime.Interface.Layout(width, height);
        var rects = Shown(host, controlSet, width, height);
        // Starting b after a compares each pair once and no part with itself; ten parts make 45
        // pairs.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(Overlap(rects[a].rect, rects[b].rect),
                    $"{rects[a].name} {rects[a].rect} overlaps {rects[b].name} {rects[b].rect} at {width}x{height}");
    }

    // Where the objective lies from the camera (right, up, ahead): below on either side, beside, behind.
    private static readonly Vector3[] OffScreen =
    [
        new(-1f, -1f, 0.3f), new(1f, -1f, 0.3f), new(-1f, -0.2f, 0f), new(1f, -0.2f, 0f), new(0.2f, -0.5f, -1f), new(0f, -1f, 0.05f),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_edge_arrow_and_its_distance_keep_clear_of_every_control(string controlSet, int width, int height)
    {
        using var host = StartPlaying(controlSet);
        var ui = host.Runtime.Interface;
        var hud = GameManager.instance!.miniMap!;
        var cam = RenderWorld.Of(host.Runtime).ActiveCamera!.Transform;
        var target = new SceneObject("Somewhere");
        host.Runtime.Add(target);
        // Takes over the first waypoint entry, so the arrow follows this test's object instead of
        // the level's own objective.
        hud.entries[0] = new WaypointEntry { target = target.Transform };
        var arrow = host.Find("EdgeArrow")!;
        foreach (var way in OffScreen)
        {
            // Turns the camera-relative direction into a world position, whichever way the camera
            // faces. The first entry, (-1, -1, 0.3), lies 300 to the left, 300 below and 90 ahead.
            target.Transform.Position = cam.Position + Vector3.Transform(way * 300f, cam.Rotation);
            // Two layouts are needed: the first gives the interface the tested size before Refresh
            // places the arrow, the second brings the arrow's ScreenRect up to date with that
            // place.
            ui.Layout(width, height);
            hud.Refresh();
            ui.Layout(width, height);
            Assert.True(arrow.ActiveInHierarchy, $"no edge arrow for {way}");
            var r = arrow.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"the arrow {r} for {way} is off a {width}x{height} screen");
            // Compares the arrow with visible items that belong to a control. Those covering half
            // the screen or more are passed over, 240,000 square pixels at 800x600, since the
            // arrow could not keep clear of them.
            foreach (var item in ui.Items)
                if (item.OwnControl is not null && item.Alpha > 0.01f && item.Rect.Width * item.Rect.Height < width * height * 0.5f)
                    Assert.False(Overlap(r, item.Rect), $"the arrow {r} for {way} covers {item.Object.Name} {item.Rect} at {width}x{height}");
            // Still on its line from the centre, so it points where the objective is.
            var toArrow = r.Center - new Vector2(width / 2f, height / 2f);
            // ArrowDirection has Y pointing up and the screen has it pointing down, hence the sign
            // change below. A dot product above 0.95 allows about 18 degrees between the two
            // directions.
            var d = hud.ArrowDirection;
            Assert.True(Vector2.Dot(Vector2.Normalize(toArrow), Vector2.Normalize(new Vector2(d.X, -d.Y))) > 0.95f, $"the arrow for {way} left its line");
            Assert.Equal(hud.DistanceText, host.Find("EdgeArrow")!.Transform.Find("Distance")!.Object.GetComponent<Label>()!.Text);
            // The pointer, drawn pointing right, is turned to point out along that line (the rotation is clockwise on the y-down screen).
            var pointer = ui.Items.ToArray().Single(i => i.Object.Name == "Pointer");
            // In y-down coordinates a turn of 90 degrees gives (0, 1), straight down the screen.
            // The limit of 0.9 below allows about 26 degrees.
            float turn = pointer.Rotation * MathF.PI / 180f;
            Assert.True(Vector2.Dot(new Vector2(MathF.Cos(turn), MathF.Sin(turn)), Vector2.Normalize(toArrow)) > 0.9f,
                $"the pointer turned {pointer.Rotation:F0} degrees points away from where the objective is, for {way}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_banner_steps_aside_from_the_objective_marker_and_its_distance(int width, int height)
    {
        using var host = StartPlaying("TankControls");
        var ui = host.Runtime.Interface;
        var gm = GameManager.instance!;
        var hud = gm.miniMap!;
        hud.Enabled = false;   // the marker stays where this test puts it
        var marker = hud.marker!;
        marker.SetActive(true);
        // The panel's rectangle is read just below to place the marker, so it must already fit
        // this window size.
        ui.Layout(width, height);
        var panel = gm.banner!.panel!.Object.GetComponent<UIRect>()!;
        var canvas = marker.GetComponentInParent<Canvas>()!;
        // ScreenRect is in pixels and AnchoredPosition in canvas units, so the centre is divided
        // by the scale: pixel 640 at scale 2 becomes 320.
        marker.GetComponent<UIRect>()!.AnchoredPosition = panel.ScreenRect.Center / canvas.ScaleFactor;
        gm.banner.Show("CHECKPOINT", "Ring 1 of 4");
        // Thirty frames, half a second, for the banner to move out of the way. Each is laid out
        // first, so the step works with rectangles of the tested size.
        for (int i = 0; i < 30; i++)
        {
            ui.Layout(width, height);
            host.Step();
        }
        // The last step may have moved the banner, so its rectangle is refreshed before it is
        // measured.
        ui.Layout(width, height);
        var m = marker.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(Overlap(panel.ScreenRect, m), $"the banner {panel.ScreenRect} covers the marker {m}");
        Assert.True(panel.ScreenRect.YMax <= height, "the banner went off screen");
    }
}
