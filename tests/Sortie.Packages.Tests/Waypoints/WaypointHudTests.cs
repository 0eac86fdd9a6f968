/*
 * Checks which waypoint the HUD picks, the distance it reports and where it places the marker or
 * edge arrow. The constructor builds one scene with a camera, a player and three hidden entries,
 * and xUnit runs it anew for every test case. Tests then reveal entries or move objects and step a
 * frame before reading the HUD, because its results are refreshed by the frame and not by the
 * assignment.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Packages.Waypoints;

namespace Sortie.Packages.Tests.Waypoints;

public class WaypointHudTests : IDisposable
{
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();
    private readonly SceneObject cam = new("camera");
    private readonly SceneObject player = new("player");
    private readonly SceneObject markerUi = new("marker");
    private readonly SceneObject arrowUi = new("arrow");
    private readonly SceneObject[] targets = [new("t0"), new("t1"), new("t2")];
    private readonly WaypointHud hud;

    public WaypointHudTests()
    {
        // The player stands 5 units behind the camera, which stays at the origin, so a distance
        // measured from the wrong one of the two gives a different number.
        player.Transform.Position = new Vector3(0, 0, -5);
        targets[0].Transform.Position = new Vector3(0, 0, 100);
        targets[1].Transform.Position = new Vector3(0, 0, 20);
        targets[2].Transform.Position = new Vector3(0, 0, 50);
        var hudObject = new SceneObject("hud");
        hud = hudObject.AddComponent<WaypointHud>();
        hud.viewCamera = cam.Transform;
        hud.localPlayer = player.Transform;
        hud.marker = markerUi;
        hud.edgeArrow = arrowUi;
        foreach (var t in targets)
        {
            // Entries are added in target order, so entries[i] points at targets[i]. All start
            // hidden, and each test reveals what it needs.
            hud.entries.Add(new WaypointEntry { target = t.Transform, hidden = true });
            rt.Add(t);
        }
        foreach (var o in new[] { cam, player, markerUi, arrowUi, hudObject })
            rt.Add(o);
    }

    [Fact]
    public void Marks_the_first_shown_entry_with_its_distance_from_the_player()
    {
        hud.entries[1].hidden = false;
        hud.entries[2].hidden = false;
        frames.Frame(1 / 60f);
        Assert.Same(hud.entries[1], hud.ShownEntry);
        Assert.Equal(1, hud.ShownIndex);
        // From the player at z -5 to the target at z 20 is 25; from the camera it would be 20.
        Assert.Equal(25f, hud.Distance, 3);
        Assert.Equal("25 m", hud.DistanceText);
        Assert.True(hud.IsOnScreen);
        Assert.Equal(new Vector2(0.5f, 0.5f), hud.MarkerScreenPosition);
        Assert.True(markerUi.ActiveSelf);
        Assert.False(arrowUi.ActiveSelf);

        // The next objective comes up: the shown entry moves on.
        hud.entries[1].hidden = true;
        // The distance is now 50 - 10.4 = 39.6, which must read as 40 m, so the text is not simply
        // cut to whole metres.
        player.Transform.Position = new Vector3(0, 0, 10.4f);
        frames.Frame(1 / 60f);
        Assert.Equal(2, hud.ShownIndex);
        Assert.Equal("40 m", hud.DistanceText);
    }

    /// <summary>
    /// Screen positions run from 0 to 1 with y upwards. The first target is in view at 0.963,
    /// beyond the 0.95 where arrows stop, so the edge margin applies only to off-screen targets. A
    /// target straight behind has no sideways direction and gets the bottom edge. For (-5, 0, -20),
    /// plain division by depth gives +0.25 and would point right; the arrow has to point left.
    /// </summary>
    [Theory]
    [InlineData(19f, 0f, 20f, true, 0.963f, 0.5f, 0f, 0f)]
    [InlineData(100f, 0f, 20f, false, 0.95f, 0.5f, 1f, 0f)]
    [InlineData(0f, 30f, 20f, false, 0.5f, 0.95f, 0f, 1f)]
    [InlineData(0f, 0f, -20f, false, 0.5f, 0.05f, 0f, -1f)]
    [InlineData(-5f, 0f, -20f, false, 0.05f, 0.5f, -1f, 0f)]
    public void Targets_are_classified_on_or_off_screen_with_an_edge_arrow_pointing_their_way(
        float x, float y, float z, bool onScreen, float sx, float sy, float ax, float ay)
    {
        targets[0].Transform.Position = new Vector3(x, y, z);
        hud.entries[0].hidden = false;
        frames.Frame(1 / 60f);
        Assert.Equal(onScreen, hud.IsOnScreen);
        Assert.Equal(sx, hud.MarkerScreenPosition.X, 2);
        Assert.Equal(sy, hud.MarkerScreenPosition.Y, 2);
        // The arrow direction is a unit vector for off-screen targets and zero for those in view.
        Assert.Equal(ax, hud.ArrowDirection.X, 3);
        Assert.Equal(ay, hud.ArrowDirection.Y, 3);
        Assert.Equal(onScreen, markerUi.ActiveSelf);
        Assert.Equal(!onScreen, arrowUi.ActiveSelf);
    }

    [Fact]
    public void The_projection_follows_the_camera_pose()
    {
        cam.Transform.Position = new Vector3(0, 0, 20);
        // Yaw 90 turns the camera towards +X, so the target 30 units along X is straight ahead and
        // lands in the centre.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        targets[0].Transform.Position = new Vector3(30, 0, 20);
        hud.entries[0].hidden = false;
        frames.Frame(1 / 60f);
        Assert.True(hud.IsOnScreen);
        Assert.Equal(0.5f, hud.MarkerScreenPosition.X, 3);

        // Facing +Z again, the same target lies exactly to the right at depth zero, where a
        // perspective division would fail; it must count as off screen with the arrow pointing
        // right.
        cam.Transform.EulerAngles = new Vector3(0, 0, 0);
        frames.Frame(1 / 60f);
        Assert.False(hud.IsOnScreen);
        Assert.Equal(1f, hud.ArrowDirection.X, 3);
    }

    [Fact]
    public void Nothing_is_marked_when_every_entry_is_hidden_or_the_hud_is_disabled()
    {
        frames.Frame(1 / 60f);
        Assert.Null(hud.ShownEntry);
        Assert.False(markerUi.ActiveSelf);
        Assert.False(arrowUi.ActiveSelf);

        hud.entries[1].hidden = false;
        frames.Frame(1 / 60f);
        Assert.True(markerUi.ActiveSelf);
        // Disabling has to clear the shown entry and switch off the marker that the previous frame
        // turned on, or it would stay on screen.
        hud.Enabled = false;
        frames.Frame(1 / 60f);
        Assert.Null(hud.ShownEntry);
        Assert.False(markerUi.ActiveSelf);

        hud.Enabled = true;
        // The entry is chosen without the player, who is needed only for the distance, so it is
        // still shown.
        hud.localPlayer = null;
        frames.Frame(1 / 60f);
        Assert.Same(hud.entries[1], hud.ShownEntry);
        Assert.Equal("", hud.DistanceText);
    }
}
