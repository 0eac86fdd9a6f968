/*
 * Checks the positions RowLayout gives its children by calling Arrange directly and reading each
 * AnchoredPosition.X.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

public class RowLayoutTests
{
    [Fact]
    public void Active_children_are_centred_side_by_side_and_a_hidden_one_leaves_no_gap()
    {
        var f = new UiFixture();
        var row = f.Element("Row", 0, 0, 700, 64);
        var layout = row.AddComponent<RowLayout>();
        layout.Spacing = 20f;
        var a = UiFixture.Element(row, "A", 0, 0, 200, 64);
        var b = UiFixture.Element(row, "B", 0, 0, 100, 64);
        var c = UiFixture.Element(row, "C", 0, 0, 200, 64);
        // With a centred pivot, the X read below is the middle of each child.
        foreach (var o in new[] { a, b, c }) o.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        float X(SceneObject o) => o.GetComponent<UIRect>()!.AnchoredPosition.X;

        layout.Arrange();
        // The row is 200 + 20 + 100 + 20 + 200 = 540 wide and starts at -270, so the middles are
        // -170, 0 and 170.
        Assert.Equal([-170f, 0f, 170f], new[] { X(a), X(b), X(c) });

        b.SetActive(false);
        layout.Arrange();
        // Without B it is 200 + 20 + 200 = 420 wide and starts at -210.
        Assert.Equal([-110f, 110f], new[] { X(a), X(c) });
    }
}
