/*
 * Checks the calculations under the interface: partial fills of a rectangle, line breaking, and
 * the turning of touch contacts into clicks. The fill and wrapping tests are plain calls whose
 * results are returned or written into a span or list the caller supplies. The touch test instead
 * drives a TouchTracker against a fixture's Ui and reads the clicks from a recorder. Screen y
 * grows downward, so a fill from the bottom starts at the largest y.
 */
using System.Numerics;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

public class GeometryTests
{
    /// <summary>
    /// A quarter of 100 x 40 is 25 wide or 10 high. Origin 1 starts a horizontal fill at the right,
    /// x 100 - 25 = 75; origin 0 starts a vertical one at the bottom, y 40 - 10 = 30. The uv is the
    /// same area divided by the full size.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 30f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 10f)]
    public void Linear_fills_grow_from_their_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var area = FillGeometry.Linear(new Rect(0, 0, 100, 40), method, origin, 0.25f, out var uv);
        Assert.Equal(new Rect(x, y, w, h), area);
        Assert.Equal(new Rect(x / 100f, y / 40f, w / 100f, h / 40f), uv);
    }

    // On a square, the covered area is the fill amount exactly at every eighth of a turn.
    [Theory]
    [InlineData(2, true, 0.125f)]
    [InlineData(2, true, 0.25f)]
    [InlineData(0, false, 0.375f)]
    [InlineData(1, true, 0.5f)]
    [InlineData(3, false, 0.875f)]
    [InlineData(0, true, 1f)]
    public void Radial_fill_covers_its_share_of_the_square(int origin, bool clockwise, float amount)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(new Rect(10, 10, 100, 100), origin, clockwise, amount, points);
        float area = 0f;
        // The points form a fan about points[0], the centre, so n points give n - 2 triangles. An
        // eighth of a turn from a side's middle to a corner covers 50 x 50 / 2 = 1250, which is
        // 0.125 of the square.
        for (int i = 1; i + 1 < n; i++) area += TriangleArea(points[0], points[i], points[i + 1]);
        Assert.Equal(amount * 100f * 100f, area, 1);
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_turns_the_asked_way()
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var r = new Rect(0, 0, 100, 100);
        int n = FillGeometry.Radial(r, 2, true, 0.25f, points);           // from the top, clockwise on screen
        Assert.Equal([new(50, 50), new(50, 0), new(100, 0), new(100, 50)], Round(points[..n]));
        n = FillGeometry.Radial(r, 0, false, 0.25f, points);              // from the bottom, anticlockwise
        Assert.Equal([new(50, 50), new(50, 100), new(100, 100), new(100, 50)], Round(points[..n]));
        // A zero amount returns a count of 0, not a lone centre point.
        Assert.Equal(0, FillGeometry.Radial(r, 0, true, 0f, points));
    }

    /// <summary>
    /// Rounds to three decimals so that floating point error in the edge points does not fail the
    /// exact comparison.
    /// </summary>
    private static Vector2[] Round(ReadOnlySpan<Vector2> points)
    {
        var result = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = new Vector2(MathF.Round(points[i].X, 3), MathF.Round(points[i].Y, 3));
        return result;
    }

    /// <summary>
    /// Half the size of the cross product; the absolute value makes clockwise and anticlockwise
    /// fans count alike.
    /// </summary>
    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    // Every character one unit wide; lines given as their text without trailing spaces.
    [Theory]
    [InlineData("short", 10f, true, new[] { "short" })]
    [InlineData("the quick brown fox", 10f, true, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 10f, false, new[] { "the quick brown fox" })]
    [InlineData("one\ntwo\r\n\nthree", 10f, true, new[] { "one", "two", "", "three" })]
    [InlineData("abcdefghijklmnop", 6f, true, new[] { "abcdef", "ghijkl", "mnop" })]
    [InlineData("go abcdefghij x", 6f, true, new[] { "go", "abcdef", "ghij x" })]
    [InlineData("", 10f, true, new[] { "" })]
    public void Text_wraps_between_words_and_inside_words_too_long_for_a_line(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextWrapper.Wrap(text, width, wrap, static _ => 1f, lines);
        var got = new List<string>();
        foreach (var l in lines)
        {
            var s = text.Substring(l.Start, l.Length).TrimEnd(' ', '\r');
            // The reported width must leave out trailing spaces and the carriage return, even
            // where the line's range includes them.
            Assert.Equal(s.Length, l.Width);
            got.Add(s);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Touch_contacts_become_pointer_events()
    {
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        f.AddButton("a", 0, 0, 100, 100, rec);
        f.AddButton("b", 200, 0, 100, 100, rec);
        var tracker = new TouchTracker();

        // Reports the full set of contacts now down; an id from the last poll that is missing
        // between Begin and End counts as lifted.
        void Poll(params (int id, float x)[] contacts)
        {
            tracker.Begin();
            foreach (var (id, x) in contacts) tracker.Contact(id, new Vector2(x, 50), f.Ui);
            tracker.End(f.Ui);
        }

        Poll((1, 50));
        Poll((1, 50), (2, 250));
        Poll((2, 250));                 // finger 1 lifts on a: click
        Poll((2, 150));                 // finger 2 drags off b
        Poll();                         // and lifts off it: no click
        Poll((3, 250));
        tracker.CancelAll(f.Ui);        // focus lost: no click
        Poll();
        Assert.Equal(["a"], rec.Calls);
        Assert.Equal(0, tracker.Count);
    }
}
