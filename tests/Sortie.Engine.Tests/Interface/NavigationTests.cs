/*
 * Checks focus, clicking and scrolling driven by simulated keys, pad buttons and wheel. Tap and
 * Press feed the fixture's runtime input and run frames, so navigation acts as it would in play;
 * Menu and List build the shared layouts. Clicks are recorded by button name in the order they
 * happen, while focus is read from the Ui's Navigation. Steps within a test build on each other,
 * because focus and scroll offset carry over from one to the next.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Tests.Interface;

/// <summary>Menus without a mouse: focus moved by keys and pad, clicks by Return and A, backing out by Escape and B, and lists that scroll.</summary>
public class NavigationTests
{
    /// <summary>
    /// Runs one frame with the key down and one with it up, so that tapping the same key again
    /// counts as a new press.
    /// </summary>
    private static void Tap(UiFixture f, string key)
    {
        f.Runtime.Input.SetKey(key, true);
        f.Frame(1f / 60f);
        f.Runtime.Input.SetKey(key, false);
        f.Frame(1f / 60f);
    }

    /// <summary>
    /// Marks the pad as connected first, then holds the button for one frame and releases it for
    /// another, as Tap does for keys.
    /// </summary>
    private static void Press(UiFixture f, PadButton button)
    {
        f.Runtime.Input.Gamepad.Connected = true;
        f.Runtime.Input.Gamepad.SetButton(button, true);
        f.Frame(1f / 60f);
        f.Runtime.Input.Gamepad.SetButton(button, false);
        f.Frame(1f / 60f);
    }

    // Three buttons in a row and one below the middle: PLAY is the default, BACK the cancel.
    private static (UiFixture f, Recorder rec, Button play, Button options, Button back, Button below) Menu()
    {
        var f = new UiFixture();
        var rec = f.NewRecorder();
        var (_, play) = f.AddButton("PLAY", 100, 100, 200, 60, rec);
        var (_, options) = f.AddButton("OPTIONS", 400, 100, 200, 60, rec);
        var (_, back) = f.AddButton("BACK", 700, 100, 200, 60, rec);
        var (_, below) = f.AddButton("BELOW", 420, 300, 160, 60, rec);
        play.IsDefault = true;
        back.IsCancel = true;
        return (f, rec, play, options, back, below);
    }

    [Fact]
    public void Keys_move_focus_to_the_nearest_button_that_way_and_Return_clicks_it()
    {
        var (f, rec, play, options, back, below) = Menu();
        var rt = f.Runtime;

        Tap(f, "Return");                       // nothing focused: the default button
        // Return clicked PLAY without focusing it; had it done so, this move would have gone on to
        // OPTIONS.
        Tap(f, "RightArrow");                   // first move focuses the default
        Assert.True(play.IsFocused);
        Tap(f, "RightArrow");
        Assert.Same(options, f.Ui.Navigation.Focused);
        Tap(f, "DownArrow");
        Assert.Same(below, f.Ui.Navigation.Focused);
        Tap(f, "DownArrow");                    // nothing further down: focus stays
        Assert.Same(below, f.Ui.Navigation.Focused);
        // Back up to OPTIONS, from which Tab steps in reading order, along the row to BACK and
        // only then down to BELOW.
        Tap(f, "UpArrow");
        Tap(f, "Tab");
        Assert.Same(back, f.Ui.Navigation.Focused);
        Tap(f, "Tab");
        Assert.Same(below, f.Ui.Navigation.Focused);
        Tap(f, "Tab");                          // past the end, round to the first in reading order
        Assert.Same(play, f.Ui.Navigation.Focused);
        Tap(f, "RightArrow");
        Tap(f, "Return");
        // Escape clicks the cancel button without moving focus, which is why OPTIONS still shows
        // its highlight below.
        Tap(f, "Escape");
        Assert.Equal(["PLAY", "OPTIONS", "BACK"], rec.Calls);
        Assert.Equal(options.HighlightedColor, options.CurrentTint);
        f.Click(new Vector2(150, 130));           // the mouse takes over: focus goes
        Assert.Null(f.Ui.Navigation.Focused);
    }

    /// <summary>
    /// SETTINGS lies exactly under the middle of RESUME, x 520, while RESTART and MENU are centred
    /// at 385 and 655, each 135 to the side. A search that favoured alignment alone would jump over
    /// their row. The two are equally far off, and the tie goes to RESTART.
    /// </summary>
    [Fact]
    public void Down_from_a_wide_button_goes_to_the_row_just_below_not_the_one_under_its_middle()
    {
        // The pause dialog's shape: RESUME, then RESTART and MENU side by side, then SETTINGS.
        using var f = new UiFixture();
        var rec = f.NewRecorder();
        var (_, resume) = f.AddButton("RESUME", 400, 100, 240, 64, rec);
        var (_, restart) = f.AddButton("RESTART", 265, 200, 240, 64, rec);
        var (_, menu) = f.AddButton("MENU", 535, 200, 240, 64, rec);
        var (_, settings) = f.AddButton("SETTINGS", 400, 288, 240, 56, rec);
        resume.IsDefault = true;
        var rt = f.Runtime;

        Tap(f, "DownArrow");                    // first move focuses the default
        Tap(f, "DownArrow");
        Assert.Same(restart, f.Ui.Navigation.Focused);
        Tap(f, "RightArrow");
        Assert.Same(menu, f.Ui.Navigation.Focused);
        Tap(f, "DownArrow");
        Assert.Same(settings, f.Ui.Navigation.Focused);
        // The same tie seen from below: SETTINGS is also centred at 520, and RESTART is chosen
        // although focus came from MENU.
        Tap(f, "UpArrow");
        Assert.Same(restart, f.Ui.Navigation.Focused);
        Tap(f, "UpArrow");
        Assert.Same(resume, f.Ui.Navigation.Focused);
    }

    [Fact]
    public void The_pad_moves_clicks_and_backs_out_like_the_keys()
    {
        var (f, rec, _, options, _, _) = Menu();
        var rt = f.Runtime;
        // The first press only focuses the default, PLAY; the second moves on to OPTIONS.
        Press(f, PadButton.DpadRight);
        Press(f, PadButton.DpadRight);
        Assert.Same(options, f.Ui.Navigation.Focused);
        Press(f, PadButton.South);
        // East clicks BACK but leaves focus on OPTIONS, so the stick's step to the right ends on
        // BACK.
        Press(f, PadButton.East);
        rt.Input.Gamepad.SetAxis(PadAxis.LeftX, 1f);   // the stick pushed right: one step
        f.Frame(1f / 60f);
        Assert.Equal("BACK", f.Ui.Navigation.Focused?.Object.Name);
        Assert.Equal(["OPTIONS", "BACK"], rec.Calls);
    }

    [Fact]
    public void Only_what_the_mouse_could_reach_takes_focus()
    {
        var (f, rec, play, _, _, _) = Menu();
        var rt = f.Runtime;
        var hud = new UiFixture.LowCanvas(f, -1);
        hud.Canvas.Navigation = false;
        var (_, pause) = f.AddButton(hud.Object, "PAUSE", 1100, 20, 80, 80, rec);
        // The first Tab focuses PLAY, the next three visit the other buttons and the fifth comes
        // round. With PAUSE in the ring, five Tabs would stop one short of PLAY.
        for (int i = 0; i < 5; i++) Tap(f, "Tab");
        Assert.Same(play, f.Ui.Navigation.Focused);   // the four menu buttons round, the HUD's never among them
        Assert.False(pause.IsFocused);

        // A dialog's dim over the menu: only the dialog's button is reachable, and Return clicks it.
        var dialog = new UiFixture.LowCanvas(f, 5);
        // The picture covers the whole window on a canvas with a higher sorting order, so it takes
        // the hit at every menu button.
        var dim = UiFixture.Element(dialog.Object, "Dim", 0, 0, 1280, 720);
        dim.AddComponent<Picture>();
        var (_, ok) = f.AddButton(dialog.Object, "OK", 540, 400, 200, 60, rec);
        ok.IsDefault = true;
        // PLAY still had focus from the Tabs, but it is covered now, so Return must pass it by and
        // click the dialog's default.
        Tap(f, "Return");
        Assert.Equal(["OK"], rec.Calls);
        Tap(f, "LeftArrow");
        Assert.Same(ok, f.Ui.Navigation.Focused);
        Tap(f, "Escape");                       // the menu's cancel button lies under the dim
        Assert.Equal(["OK"], rec.Calls);
    }

    // A 200-unit viewport at y 100 with ten 50-unit rows, each a button.
    private static (UiFixture f, Recorder rec, ScrollView view, Button[] rows) List()
    {
        var f = new UiFixture();
        var rec = f.NewRecorder();
        var viewport = f.Element("Viewport", 100, 100, 400, 200);
        var view = viewport.AddComponent<ScrollView>();
        // One wheel notch equals the row spacing, so each step brings whole rows to the viewport's
        // top.
        view.WheelStep = 50f;
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = f.AddButton(viewport, "Row" + i, 0, i * 50, 400, 46, rec).button;
        // Laid out here so that callers can read the items and content height before running any
        // frame.
        f.Ui.Layout(1280, 720);
        return (f, rec, view, rows);
    }

    private static string[] DrawnRows(UiFixture f)
    {
        var names = new List<string>();
        foreach (var item in f.Ui.Items)
            if (item.Object.Name.StartsWith("Row", StringComparison.Ordinal)) names.Add(item.Object.Name);
        return names.ToArray();
    }

    [Fact]
    public void A_list_shows_and_takes_clicks_on_whole_rows_only_and_the_wheel_stops_at_its_ends()
    {
        var (f, rec, view, _) = List();
        // Row3 ends at 150 + 46 = 196, inside the 200-unit viewport, while Row4 starts at 200 and
        // is left out.
        Assert.Equal(["Row0", "Row1", "Row2", "Row3"], DrawnRows(f));
        // The last row starts at 450 and is 46 tall, which gives 496; the gap of 4 after it does
        // not count.
        Assert.Equal(500f - 4f, view.ContentHeight);
        f.Click(new Vector2(200, 310));          // just below the viewport: row 4 is hidden, nothing is clicked
        Assert.Empty(rec.Calls);

        // A negative notch moves towards the end of the list. The call returns true when a list
        // under the pointer takes it.
        Assert.True(f.Ui.PointerScroll(new Vector2(200, 150), -1f));
        f.Ui.Layout(1280, 720);
        Assert.Equal(["Row1", "Row2", "Row3", "Row4"], DrawnRows(f));
        f.Click(new Vector2(200, 110));           // row 1 now sits at the top
        Assert.Equal(["Row1"], rec.Calls);

        // Far more notches than needed, to show that the offset is held at its limit.
        for (int i = 0; i < 20; i++) f.Ui.PointerScroll(new Vector2(200, 150), -1f);
        f.Ui.Layout(1280, 720);
        Assert.Equal(view.MaxOffset, view.Offset);
        // The limit is 496 - 200 = 296, which puts Row6 at y 4 and ends Row9 at exactly 200, so
        // four whole rows fit.
        Assert.Equal(["Row6", "Row7", "Row8", "Row9"], DrawnRows(f));
        for (int i = 0; i < 20; i++) f.Ui.PointerScroll(new Vector2(200, 150), 1f);
        Assert.Equal(0f, view.Offset);
        Assert.False(f.Ui.PointerScroll(new Vector2(800, 150), -1f));   // beside the list
    }

    [Fact]
    public void Focus_scrolls_every_row_into_view_and_a_dialog_over_the_list_hides_its_rows_from_focus()
    {
        var (f, rec, view, rows) = List();
        var rt = f.Runtime;
        // With no default button the first press focuses Row0, so ten presses are needed to reach
        // Row9.
        for (int i = 0; i < 10; i++) Tap(f, "DownArrow");
        Assert.Same(rows[9], f.Ui.Navigation.Focused);
        f.Ui.Layout(1280, 720);
        Assert.Contains("Row9", DrawnRows(f));
        Tap(f, "Return");
        Assert.Equal(["Row9"], rec.Calls);
        for (int i = 0; i < 9; i++) Tap(f, "UpArrow");
        Assert.Same(rows[0], f.Ui.Navigation.Focused);
        // Going back up must undo the scrolling completely, so that Row0 is shown whole at offset
        // 0.
        Assert.Equal(0f, view.Offset);

        var dialog = new UiFixture.LowCanvas(f, 5);
        UiFixture.Element(dialog.Object, "Dim", 0, 0, 1280, 720).AddComponent<Picture>();
        // Cleared so that the next key has to look for a new target; with each row under the dim
        // it finds none, and focus stays null.
        f.Ui.Navigation.ClearFocus();
        Tap(f, "DownArrow");
        Assert.Null(f.Ui.Navigation.Focused);
    }

    /// <summary>
    /// The slider is the only thing to focus, so Tab lands on it and left and right change its
    /// value instead of moving focus.
    /// </summary>
    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_suspended_navigation_ignores_keys()
    {
        using var f = new UiFixture();
        var o = f.Element("Volume", 100, 100, 400, 40);
        o.AddComponent<Picture>();
        var slider = o.AddComponent<Slider>();
        f.Frame(1f / 60f);
        Tap(f, "Tab");
        Tap(f, "RightArrow");
        Tap(f, "RightArrow");
        Assert.Equal(0.2f, slider.Value, 3);
        // Suspending stops key handling, so the left press that would have lowered the value
        // leaves it at 0.2.
        f.Ui.Navigation.Suspended = true;
        Tap(f, "LeftArrow");
        Assert.Equal(0.2f, slider.Value, 3);
    }
}
