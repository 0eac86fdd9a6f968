/*
 * Checks where the layout pass puts elements on screen and which items it lists for drawing. Each
 * test builds a tree under a UiFixture's canvas, calls Layout with a window size, then reads
 * ScreenRect, ScaleFactor or the Ui's Items. Those results belong to the latest pass, so a test
 * that changes a transform, canvas or sorting order lays out again before it looks. The expected
 * numbers assume a reference size of 1280 x 720, where the canvas scale is 1 unless the player's
 * interface scale changes it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// Builds a drawable element on the fixture's canvas from raw anchor values. Anchors are
    /// fractions of the parent with y 0 at the top, and position and size are in canvas units, so
    /// the tests multiply them by the scale but not the anchored edges.
    /// </summary>
    private static UIRect Place(UiFixture f, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject("e");
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        o.AddComponent<Picture>();
        o.Transform.SetParent(f.CanvasObject.Transform, false);
        return r;
    }

    // Scale factor: exp2 of the halfway blend of log2(width ratio) and log2(height ratio).
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)]
    [InlineData(1280, 1440, 1.41421356f)]
    public void Anchored_elements_follow_the_window(int width, int height, float scale)
    {
        using var f = new UiFixture();
        // Pinned by its own top right corner, its left edge lies 10 + 200 = 210 units in from the
        // window's right side.
        var topRight = Place(f, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(200, 50));
        // Its lower edge stays 20 units above the window's bottom, so its top is 20 + 60 = 80
        // units up.
        var bottomCentre = Place(f, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(300, 60));
        // A stretched rect adds its size to the anchored span: -40 about a middle pivot leaves a
        // margin of 20 units on each side.
        var stretched = Place(f, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        var rightHalf = Place(f, new(0.5f, 0), new(1, 1), new(0, 0), Vector2.Zero, Vector2.Zero);

        f.Ui.Layout(width, height);

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(width - 210 * scale, 10 * scale, 200 * scale, 50 * scale), topRight.ScreenRect);
        AssertRect(new Rect(width / 2f - 150 * scale, height - 80 * scale, 300 * scale, 60 * scale), bottomCentre.ScreenRect);
        AssertRect(new Rect(20 * scale, 20 * scale, width - 40 * scale, height - 40 * scale), stretched.ScreenRect);
        AssertRect(new Rect(width / 2f, 0, width / 2f, height), rightHalf.ScreenRect);
    }

    /// <summary>
    /// At 1280 x 1440 the width ratio is 1 and the height ratio 2, so a match of 0 gives 1 and a
    /// match of 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920, 1080, 1.5f)]
    [InlineData(0f, 1280, 1440, 1f)]
    [InlineData(1f, 1280, 1440, 2f)]
    public void Match_setting_picks_width_or_height(float match, int width, int height, float scale)
    {
        using var f = new UiFixture();
        f.Canvas.MatchWidthOrHeight = match;
        f.Ui.Layout(width, height);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);

        // Constant pixel size ignores both the window and the match value, so the same window now
        // gives exactly 1.
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        f.Ui.Layout(width, height);
        Assert.Equal(1f, f.Canvas.ScaleFactor);
    }

    [Fact]
    public void Children_are_placed_in_the_parent_and_scaled_with_it_about_its_pivot()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Element(f.CanvasObject, "panel", 100, 100, 400, 200);
        var child = UiFixture.Element(panel, "child", 10, 20, 50, 30);
        var stretchedChild = new SceneObject("fill");
        stretchedChild.Transform.SetParent(child.Transform, false); // no UIRect: fills its parent
        stretchedChild.AddComponent<Picture>();

        f.Ui.Layout(1280, 720);
        AssertRect(new Rect(110, 120, 50, 30), child.GetComponent<UIRect>()!.ScreenRect);

        // Pivot at the panel's top-left: scale 2 doubles the child's offset and size from there.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // Measured from the pivot at (100, 100), the child's offset of (10, 20) becomes (20, 40)
        // and its size of 50 x 30 becomes 100 x 60.
        f.Ui.Layout(1280, 720);
        AssertRect(new Rect(100, 100, 800, 400), panel.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(new Rect(120, 140, 100, 60), child.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(new Rect(120, 140, 100, 60), FindItem(f, "fill").Rect);
        // The item carries the scale gathered from its ancestors, here the panel's 2, although its
        // own transform was never scaled.
        Assert.Equal(new Vector2(2, 2), FindItem(f, "fill").Scale);

        // A transform offset (as a tween would set) moves the element and its children.
        panel.Transform.LocalScale = Vector3.One;
        // The offset is added to the layout position without flipping y: -5 takes the child from y
        // 120 up to 115.
        panel.Transform.LocalPosition = new Vector3(5, -5, 0);
        f.Ui.Layout(1280, 720);
        AssertRect(new Rect(115, 115, 50, 30), child.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void A_turned_element_turns_its_children_and_is_hit_where_it_shows()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var (panel, _) = f.AddButton("panel", 100, 100, 200, 80, rec);      // pivot at its top-left corner
        var child = UiFixture.Element(panel, "child", 10, 10, 20, 20);
        child.AddComponent<Picture>();

        // A quarter turn anticlockwise as seen: the panel now stands up from its pivot, x 100..180, y -100..100.
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Ui.Layout(1280, 720);

        // Item rotation has the opposite sign to the transform's z angle, because screen y points
        // down: 90 becomes -90.
        Assert.Equal(-90f, FindItem(f, "child").Rotation, 3);
        // The turn takes an offset (x, y) from the panel's pivot to (y, -x), so the child's corner
        // at (10, 10) lands at (10, -10), which is (110, 90) on screen.
        Assert.Equal(new Vector2(110, 90), FindItem(f, "child").Pivot);
        // The turned child covers x 110 to 130 and y 70 to 90, and as it is drawn over the panel
        // it wins the hit.
        Assert.Equal(child, f.Ui.HitTest(new Vector2(120, 80)));
        // Turned back, this point is (80, 70) from the pivot, inside the panel's 200 x 80 but
        // outside the child.
        Assert.Equal(panel, f.Ui.HitTest(new Vector2(170, 20)));
        Assert.Null(f.Ui.HitTest(new Vector2(250, 120)));               // where it was before turning
        f.Click(new Vector2(170, 20));
        Assert.Equal(["panel"], rec.Calls);
    }

    [Fact]
    public void Items_come_in_drawing_order_and_skip_what_is_hidden()
    {
        using var f = new UiFixture(sortingOrder: 5);
        var low = new UiFixture.LowCanvas(f, sortingOrder: 1);
        UiFixture.Element(f.CanvasObject, "a", 0, 0, 10, 10).AddComponent<Picture>();
        var b = UiFixture.Element(f.CanvasObject, "b", 0, 0, 10, 10);
        b.AddComponent<Picture>();
        UiFixture.Element(b, "b1", 0, 0, 10, 10).AddComponent<Label>();
        var hidden = UiFixture.Element(f.CanvasObject, "hidden", 0, 0, 10, 10);
        hidden.AddComponent<Picture>();
        UiFixture.Element(hidden, "under hidden", 0, 0, 10, 10).AddComponent<Picture>();
        // Deactivating an object removes its whole subtree from the items, so "under hidden" must
        // be missing too.
        hidden.SetActive(false);
        var off = UiFixture.Element(f.CanvasObject, "disabled picture", 0, 0, 10, 10);
        // Disabling only the component drops this one picture; the object stays active, so its
        // child is still drawn.
        off.AddComponent<Picture>().Enabled = false;
        UiFixture.Element(off, "under disabled picture", 0, 0, 10, 10).AddComponent<Picture>();
        UiFixture.Element(low.Object, "low", 0, 0, 10, 10).AddComponent<Picture>();

        f.Ui.Layout(1280, 720);
        // Canvases come by rising sorting order, 1 before 5; within a canvas a parent comes before
        // its children, and siblings follow their order in the tree.
        Assert.Equal(["low", "a", "b", "b1", "under disabled picture"], Names(f));

        // Orders are read at every layout; a disabled canvas draws nothing.
        low.Canvas.SortingOrder = 9;
        f.Ui.Layout(1280, 720);
        Assert.Equal(["a", "b", "b1", "under disabled picture", "low"], Names(f));
        f.Canvas.Enabled = false;
        f.Ui.Layout(1280, 720);
        Assert.Equal(["low"], Names(f));
    }

    private static string[] Names(UiFixture f)
    {
        var names = new List<string>();
        foreach (var item in f.Ui.Items) names.Add(item.Object.Name);
        return names.ToArray();
    }

    /// <summary>
    /// Returns the first item whose object has the name, and fails the test by name when there is
    /// none, which tells more than a null would.
    /// </summary>
    private static InterfaceItem FindItem(UiFixture f, string name)
    {
        foreach (var item in f.Ui.Items)
            if (item.Object.Name == name) return item;
        throw new Xunit.Sdk.XunitException($"no item {name}");
    }

    /// <summary>
    /// Compares to two decimals, since scales such as 1.41421356 leave small float errors that an
    /// exact Rect comparison would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The scale is held to at most 3 and, where a box is given, to the smaller of window over box:
    /// 1280 / 800 = 1.6 and 720 / 450 = 1.6. A box of 0 sets no limit, and NaN counts as 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(0.75f, 0f, 0.75f)]
    [InlineData(9f, 0f, 3f)]          // held to what still leaves a screen to play on
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(2f, 800f, 1.6f)]      // as far as an 800 x 450 box still fits on 1280 x 720
    [InlineData(0.75f, 800f, 0.75f)]
    public void The_player_s_interface_scale_grows_a_canvas_that_follows_it_as_far_as_its_box_fits(float asked, float box, float applied)
    {
        var f = new UiFixture();
        f.Canvas.FollowsInterfaceScale = true;
        f.Canvas.KeepInView = new Vector2(box, box * 9f / 16f);
        var corner = Place(f, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(200, 50));
        var other = new UiFixture();

        f.Ui.Scale = asked;
        other.Ui.Scale = asked;
        f.Ui.Layout(1280, 720);
        other.Ui.Layout(1280, 720);

        Assert.Equal(applied, f.Canvas.ScaleFactor, 4);
        Assert.Equal(200 * applied, corner.ScreenRect.Width, 2);
        // Growing about its top right pivot, the element keeps its right edge at the scaled margin
        // of 10 units instead of leaving the window.
        Assert.Equal(1280 - 10 * applied, corner.ScreenRect.XMax, 2);
        Assert.Equal(1f, other.Canvas.ScaleFactor);   // a canvas that does not follow keeps its own scale
    }
}
