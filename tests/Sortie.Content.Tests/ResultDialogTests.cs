/*
 * Shows the win and the lose dialog in turn at one window size and collects the screen rectangles
 * of the buttons in each row. Within a dialog the buttons must follow the expected order, share a
 * top edge, not overlap and stay inside the window's width. The two collected rows are then
 * compared with each other for size.
 */
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The win and lose dialogs' buttons: one row of the same buttons, in the same order and size, on screen at any interface scale.</summary>
[Collection("Class-wide state")]
public sealed class ResultDialogTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Win_and_lose_dialogs_show_one_row_of_the_same_buttons(float scale)
    {
        using var host = LevelStart.Playing(0);
        host.Runtime.Interface.Scale = scale;
        var ui = UIManager.instance!;
        string[] expected = ["RestartButton", "WatchReplayButton", "MenuButton"];
        var rows = new List<List<Rect>>();
        foreach (var dialog in new[] { ui.WinDialouge!, ui.LoseDialouge! })
        {
            // Each pass shows one dialog and hides the other, so the layout holds a single row;
            // the win dialog's ends up in rows[0] and the lose dialog's in rows[1].
            ui.WinDialouge!.SetActive(dialog == ui.WinDialouge);
            ui.LoseDialouge!.SetActive(dialog == ui.LoseDialouge);
            host.Step();
            host.Runtime.Interface.Layout(1280, 720);
            var row = dialog.Transform.Find("Buttons")!;
            Assert.NotNull(row.Object.GetComponent<RowLayout>());
            var rects = new List<Rect>();
            for (int i = 0; i < row.ChildCount; i++)
            {
                var button = row.GetChild(i).Object;
                // A fourth button would index past the end of expected, and a missing one would
                // make the size comparison at the end do so; both fail the test.
                Assert.Equal(expected[i], button.Name);
                rects.Add(button.GetComponent<UIRect>()!.ScreenRect);
            }
            for (int i = 1; i < rects.Count; i++)
            {
                // The last argument is a number of decimals, so tops are compared to a tenth of a
                // unit.
                Assert.Equal(rects[0].Y, rects[i].Y, 1);
                Assert.True(rects[i].X > rects[i - 1].XMax, $"{dialog.Name}: {expected[i]} overlaps {expected[i - 1]}");
            }
            Assert.True(rects[0].X >= 0f && rects[^1].XMax <= 1280f, $"{dialog.Name}: the row is cut off at {scale:P0}");
            rows.Add(rects);
        }
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(rows[0][i].Width, rows[1][i].Width, 2);
            Assert.Equal(rows[0][i].Height, rows[1][i].Height, 2);
        }
    }
}
