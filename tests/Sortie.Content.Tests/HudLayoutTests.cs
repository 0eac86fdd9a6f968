using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The play HUD of the shipped "GamePlay" scene laid out at window sizes from small landscape to portrait.</summary>
[Collection("Class-wide state")]
public sealed class HudLayoutTests
{
    private static readonly string[] Elements =
        ["HealthBar", "CountdownBar", "Clock", "PauseButton", "SteerLeft", "SteerRight", "Throttle", "Reverse", "FireMissile"];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 1366)]   // portrait
    [InlineData(540, 960)]     // tall and narrow
    public void Nothing_on_the_HUD_overlaps_and_everything_is_on_screen(int width, int height)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameManager.playStory = true;   // the story was seen earlier in this run
        host.ExpectError("JavaObject异常"); // no host app: the bridge says so at each lookup
        Assert.True(host.LoadScene("GamePlay"));
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60));
        host.Find("StartButton")!.GetComponent<Button>()!.Click();   // also starts the countdown
        host.StepSeconds(1f);
        host.Runtime.Interface.Layout(width, height);

        var rects = new List<(string name, Rect rect)>();
        foreach (var name in Elements)
        {
            var o = host.Find(name)!;
            Assert.True(o.ActiveInHierarchy, $"{name} is not shown");
            var r = o.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} is off a {width}x{height} screen");
            rects.Add((name, r));
        }
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
            {
                var (p, q) = (rects[a].rect, rects[b].rect);
                bool overlap = p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
                Assert.False(overlap, $"{rects[a].name} {p} overlaps {rects[b].name} {q} at {width}x{height}");
            }
    }
}
