/*
 * Switches the replay banner on by hand in a level that LevelStart.Playing has begun, then looks
 * at where it lands on the laid-out play screen. One test puts an objective where the edge arrow
 * has to point at it and compares the two screen rectangles. The other compares the banner's place
 * in the interface's item list with that of the story's bottom bar. Rectangles and items hold good
 * for the latest Layout call, so both tests lay out before they read.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;
using Sortie.Packages.Waypoints;

namespace Sortie.Content.Tests;

/// <summary>The strip along the foot of a replay ("REPLAY  C: ORBIT CAMERA  ESC: LEAVE") stays in sight: clear of the edge arrow, over a story's letterbox.</summary>
[Collection("Class-wide state")]
public sealed class ReplayStripTests
{
    /// <summary>
    /// Strict comparisons, so rectangles that just touch do not overlap: spans 0 to 10 and 10 to 20
    /// fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect p, Rect q) => p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 1f)]
    public void The_edge_arrow_keeps_clear_of_the_strip_when_the_objective_is_straight_below(int width, int height, float scale)
    {
        using var host = LevelStart.Playing(0);
        host.Runtime.Interface.Scale = scale;
        var ui = host.Runtime.Interface;
        var strip = host.Find("ReplayBanner")!;
        strip.SetActive(true);
        var hud = GameManager.instance!.miniMap!;
        var cam = RenderWorld.Of(host.Runtime).ActiveCamera!.Transform;
        var target = new SceneObject("Below");
        host.Runtime.Add(target);
        hud.entries[0] = new WaypointEntry { target = target.Transform };
        // In the camera's own axes the offset is (0, -300, 15); turning it by the camera's
        // rotation keeps the objective below the view whichever way the camera faces.
        target.Transform.Position = cam.Position + Vector3.Transform(new Vector3(0f, -1f, 0.05f) * 300f, cam.Rotation);
        ui.Layout(width, height);
        hud.Refresh();
        // Refresh may have moved the arrow since the first layout, so a second one brings its
        // ScreenRect up to date before it is read.
        ui.Layout(width, height);

        var arrow = host.Find("EdgeArrow")!;
        // A hidden arrow could clear the strip without proving anything, so it has to be showing
        // first.
        Assert.True(arrow.ActiveInHierarchy);
        var a = arrow.GetComponent<UIRect>()!.ScreenRect;
        var s = strip.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(Overlap(a, s), $"the edge arrow {a} covers the replay strip {s} at {width}x{height}, {scale:P0}");
    }

    [Fact]
    public void A_story_s_letterbox_is_drawn_under_the_strip()
    {
        using var host = LevelStart.Playing(0);
        var ui = host.Runtime.Interface;
        var strip = host.Find("ReplayBanner")!;
        strip.SetActive(true);
        var story = host.Find("Story")!;
        story.SetActive(true);
        story.Transform.GetChild(0).Object.SetActive(true);
        ui.Layout(1280, 720);

        // -1 stands for not found. Later items are drawn over earlier ones, so the strip needs the
        // higher index: a bar at 12 and a strip at 40 would pass.
        int bar = -1, shown = -1;
        var items = ui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Object.Name == "BottomBar") bar = i;
            if (items[i].Object == strip) shown = i;
        }
        Assert.True(bar >= 0 && shown >= 0, "the letterbox or the strip is not laid out");
        Assert.True(Overlap(items[bar].Rect, items[shown].Rect), "the strip no longer sits over the letterbox's foot; this test has lost its point");
        Assert.True(shown > bar, "the story's letterbox covers the replay strip");
    }
}
