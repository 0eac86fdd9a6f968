/*
 * Checks how rects adapt when the window or list is too narrow or low for them. Each test builds a
 * UiFixture in constant pixel mode, so one unit is one pixel unless a rect scales itself down, and
 * creates its elements through Centred. Settings must be in place before Layout runs, because the
 * screen rects, local rects and flow positions are read from that pass.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

/// <summary>Panels that fit a window too small for them: clamped, fitted by width, and a list that folds two columns into one.</summary>
public class FittingLayoutTests
{
    /// <summary>
    /// Leaves the anchors and pivot at their defaults, which put the rect in the middle of its
    /// parent; callers that need other anchors set them afterwards.
    /// </summary>
    private static UIRect Centred(SceneObject parent, string name, float w, float h)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UIRect>();
        r.SizeDelta = new Vector2(w, h);
        o.AddComponent<Picture>();
        o.Transform.SetParent(parent.Transform, false);
        return r;
    }

    /// <summary>
    /// Each axis is clamped separately: at 1280 x 360 the width of 1180 stays, while the height of
    /// 690 drops to 360.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1180f, 690f)]   // room enough: its own size
    [InlineData(640, 360, 640f, 360f)]     // the whole window, each way
    [InlineData(1280, 360, 1180f, 360f)]
    public void A_clamped_panel_keeps_its_size_where_it_fits_and_takes_the_window_where_not(int width, int height, float w, float h)
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var panel = Centred(f.CanvasObject, "Panel", 1180, 690);
        panel.ClampToParent = true;
        f.Ui.Layout(width, height);
        Assert.Equal(new Vector2(w, h), panel.ScreenRect.Size);
        Assert.Equal(new Vector2(width / 2f, height / 2f), panel.ScreenRect.Center);
    }

    [Fact]
    public void A_table_fitted_by_width_keeps_its_top_and_bottom_and_lays_out_taller()
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var table = Centred(f.CanvasObject, "Table", 1100, 0);
        table.AnchorMin = new Vector2(0.5f, 0f);
        table.AnchorMax = new Vector2(0.5f, 1f);
        table.Pivot = new Vector2(0.5f, 0f);
        table.AnchoredPosition = new Vector2(0f, 100f);
        // With anchors at the window's top and bottom the height is 600 - 200 = 400, so the table
        // spans y 100 to 500.
        table.SizeDelta = new Vector2(1100f, -200f);
        table.FitWidth = true;
        var foot = Centred(table.Object, "Foot", 1100, 40);
        foot.AnchorMin = foot.AnchorMax = foot.Pivot = new Vector2(0.5f, 1f);

        f.Ui.Layout(550, 600);   // half the table's width

        Assert.Equal(new Rect(0, 100, 550, 400), table.ScreenRect);
        // The width fits at a scale of 550 / 1100 = 0.5, so 400 pixels of height hold 400 / 0.5 =
        // 800 units.
        Assert.Equal(800f, table.LocalRect.Height, 2);             // twice the units for its rows
        Assert.Equal(new Rect(0, 480, 550, 20), foot.ScreenRect);  // still at the foot, half size
    }

    /// <summary>
    /// Centres 580 apart leave 40 between columns of 540, and steps of 42 leave 2 between rows of
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(1200f, 2, new[] { -290f, -290f, 290f }, new[] { 0f, 42f, 0f })]
    [InlineData(600f, 1, new[] { 0f, 0f, 0f }, new[] { 0f, 42f, 84f })]
    public void A_column_flow_stacks_its_rows_in_two_columns_where_they_fit_and_one_where_not(float width, int columns, float[] x, float[] y)
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var list = Centred(f.CanvasObject, "List", width, 400);
        var flow = list.Object.AddComponent<ColumnFlow>();
        flow.SplitAt = 3;   // counts the hidden row too
        var rows = new UIRect[3];
        for (int i = 0; i < rows.Length; i++) rows[i] = Centred(list.Object, "Row" + i, 540, 40);
        var hidden = Centred(list.Object, "Hidden", 540, 40);
        hidden.Object.SetActive(false);
        // Moved between Row0 and Row1, it makes Row2 the child at index 3, which starts the right
        // column.
        hidden.Object.Transform.SetSiblingIndex(1);   // an inactive row takes no place

        f.Ui.Layout(1280, 720);

        Assert.Equal(columns, flow.Columns);
        for (int i = 0; i < rows.Length; i++)
            Assert.Equal(new Vector2(x[i], y[i]), rows[i].AnchoredPosition);
    }
}
