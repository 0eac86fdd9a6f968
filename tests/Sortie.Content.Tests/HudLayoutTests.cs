/*
 * Checks that the play HUD fits the screen for each set of vehicle controls at each window size.
 * Every case starts the level in a new host, dismisses the mission dialog, shows one control set
 * alone and lays the interface out at the size under test. The screen rectangles of the bars and
 * of the set's active children must then lie within the window and not overlap one another.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The play HUD of the shipped "GamePlay" scene laid out at window sizes from small landscape to portrait.</summary>
[Collection("Class-wide state")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Shown whatever the vehicle, so these are checked together with each control set.
    /// </summary>
    private static readonly string[] Bars = ["HealthBar", "CountdownBar", "Clock", "PauseButton"];

    private static readonly string[] ControlSets = ["TankControls", "ShipControls", "CarControls", "PlaneControls", "FlightControls"];

    private static readonly (int w, int h)[] Screens =
    [
        (800, 600), (1280, 720), (2560, 1440),
        (1024, 1366),   // portrait
        (540, 960),     // tall and narrow
    ];

    /// <summary>
    /// Every control set with every screen size: 5 x 5 = 25 cases.
    /// </summary>
    public static TheoryData<string, int, int> Cases
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var set in ControlSets)
                foreach (var (w, h) in Screens) data.Add(set, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_on_the_HUD_overlaps_and_everything_is_on_screen(string controlSet, int width, int height)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        // A static flag, so it is set before the scene loads; the mission dialog then has to come
        // up within 60 frames.
        GameManager.playStory = true;   // the story was seen earlier in this run
        host.ExpectError("JavaObject异常"); // no host app: the bridge says so at each lookup
        Assert.True(host.LoadScene("GamePlay"));
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60));
        host.Find("StartButton")!.GetComponent<Button>()!.Click();   // also starts the countdown
        host.StepSeconds(1f);
        // Each vehicle's set as its level shows it: alone, over the bars.
        UIManager.instance!.DisableAllControls();
        var set = host.Find(controlSet)!;
        set.SetActive(true);
        host.Step();
        // The rectangles read below belong to the latest layout, so this comes after the control
        // set is switched on and the frame has run.
        host.Runtime.Interface.Layout(width, height);

        // Children that are switched off are left out, as they take up no room on screen.
        var shown = Bars.Select(name => host.Find(name)!).ToList();
        for (int i = 0; i < set.Transform.ChildCount; i++)
            if (set.Transform.GetChild(i).Object is { ActiveSelf: true } child) shown.Add(child);
        // Without this, a set with no active children would pass with only the bars checked.
        Assert.True(shown.Count > Bars.Length, $"{controlSet} shows no controls");
        var rects = new List<(string name, Rect rect)>();
        foreach (var o in shown)
        {
            string name = o.Name;
            Assert.True(o.ActiveInHierarchy, $"{name} is not shown");
            var r = o.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} is off a {width}x{height} screen");
            rects.Add((name, r));
        }
        // Starting b after a compares each pair once and no element with itself.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
            {
                var (p, q) = (rects[a].rect, rects[b].rect);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so a bar ending at X = 100 may touch a button starting at 100.
                bool overlap = p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
                Assert.False(overlap, $"{rects[a].name} {p} overlaps {rects[b].name} {q} at {width}x{height}");
            }
    }
}
