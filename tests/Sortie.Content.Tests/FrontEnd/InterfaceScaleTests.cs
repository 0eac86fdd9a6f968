/*
 * Opens a menu or settings tab at a given window size and interface scale, then judges the item
 * rectangles the interface has laid out. Show prepares the host for both tests; the first compares
 * rectangles with the window and with each other, the second moves focus by keys and looks for the
 * focused control among the drawn items. Items reflect the latest Layout call, so each change of
 * state needs a frame and a new layout before it is checked. The open settings screen is held in a
 * static, shared with whatever ran before.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests.FrontEnd;

/// <summary>The menus and the settings screen at the player's interface scale: grown as far as each still fits, nothing off screen or covering another button, and the keyboard alone still reaching every line.</summary>
[Collection("Class-wide state")]
public sealed class InterfaceScaleTests
{
    /// <summary>
    /// Two 16:9 windows, one 4:3 and one upright; growth is demanded of the 16:9 ones alone.
    /// </summary>
    private static readonly (int w, int h)[] Windows = [(1280, 720), (1920, 1080), (800, 600), (600, 1000)];
    private static readonly string[] Screens = ["MainMenu", "LevelSelection", "GAME", "ACCESSIBILITY", "CONTROLS"];

    /// <summary>
    /// Five screens, four windows and two scales make 40 cases.
    /// </summary>
    public static TheoryData<string, int, int, float> Cases()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var screen in Screens)
            foreach (var (w, h) in Windows)
                foreach (var scale in new[] { 0.75f, 2f })
                    data.Add(screen, w, h, scale);
        return data;
    }

    /// <summary>
    /// The last three screen names are tabs of the settings screen, reached through the main menu.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static FrontEndHost Show(string screen, int width, int height, float scale)
    {
        // The setting is stored in percent, 0.75 as 75 and 2 as 200, while the interface takes the
        // factor itself.
        var fe = new FrontEndHost(settings: store => store.SetInt(PlayerSettings.InterfaceScale, (int)(scale * 100f)));
        fe.Runtime.Interface.Scale = scale;
        Assert.True(fe.Host.LoadScene(screen == "LevelSelection" ? "LevelSelection" : "MainMenu"));
        fe.Host.StepSeconds(1.5f);   // the entrances' tweens done
        if (screen is "GAME" or "ACCESSIBILITY" or "CONTROLS")
        {
            fe.Get<Button>("SettingsButton").Click();
            var settings = SettingsScreen.open!;
            if (screen == "ACCESSIBILITY") settings.ShowAccessibility();
            if (screen == "CONTROLS") settings.ShowControls();
        }
        // Twice: a list lays out its columns by the width the first layout gave it.
        fe.Runtime.Interface.Layout(width, height);
        fe.Host.Step();
        fe.Runtime.Interface.Layout(width, height);
        return fe;
    }

    /// <summary>
    /// Nearly transparent items, the dimming layer and the backdrop are left out, so neither the
    /// edge check nor the overlap check applies to them.
    /// </summary>
    private static bool Shown(in InterfaceItem item) =>
        item.Alpha > 0.01f && item.Object.Name != "Dim" && !UnderBackdrop(item.Object);

    private static bool UnderBackdrop(SceneObject o)
    {
        // Starts at the object itself, so the backdrop is excluded along with what lies under it.
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Object.Name == "Backdrop") return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_screen_follows_the_scale_as_far_as_it_fits_with_nothing_cut_off_or_covered(string screen, int width, int height, float scale)
    {
        using var fe = Show(screen, width, height, scale);
        var ui = fe.Runtime.Interface;
        var buttons = new List<InterfaceItem>();
        // The settings screen dims the menu under it: only its own lines count there.
        var only = SettingsScreen.open is { Object.ActiveSelf: true } open ? open.Object.Transform : null;
        foreach (var item in ui.Items)
        {
            if (!Shown(item) || (only is not null && !item.Object.Transform.IsChildOf(only))) continue;
            var r = item.Rect;
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{screen}: {item.Object.Name} {r} is cut off a {width}x{height} window at {scale:P0}");
            if (item.OwnControl is not null) buttons.Add(item);
        }
        foreach (var a in buttons)
            foreach (var b in buttons)
            {
                // A control inside another overlaps it by design, so such pairs are passed over in
                // both directions.
                if (a.Object == b.Object || a.Object.Transform.IsChildOf(b.Object.Transform) || b.Object.Transform.IsChildOf(a.Object.Transform)) continue;
                // The shared width and height, negative when the two lie apart: spans 100 to 200
                // and 190 to 300 share 10. Both must exceed one pixel, so buttons that merely
                // touch pass.
                float across = MathF.Min(a.Rect.XMax, b.Rect.XMax) - MathF.Max(a.Rect.X, b.Rect.X);
                float down = MathF.Min(a.Rect.YMax, b.Rect.YMax) - MathF.Max(a.Rect.Y, b.Rect.Y);
                Assert.False(across > 1f && down > 1f, $"{screen}: {a.Object.Name} covers {b.Object.Name} at {width}x{height}, {scale:P0}");
            }
        foreach (var canvas in fe.Runtime.FindAll<Canvas>())
        {
            if (!canvas.Object.ActiveInHierarchy || canvas.Object.Name == "HouseAdvert") continue;
            // Dividing by the factor the window size alone would give leaves the player's part: 1
            // means the setting had no effect.
            float applied = canvas.ScaleFactor / canvas.ComputeScaleFactor(width, height);
            // Shrinking must be applied in full, to three decimals, whereas growth may stop early
            // where a screen runs out of room. The ratio is compared in whole numbers: 1280 x 9
            // and 720 x 16 are both 11520.
            if (scale < 1f) Assert.Equal(scale, applied, 3);
            // On a wide window every screen has some room to grow into.
            else if (width * 9 == height * 16) Assert.True(applied > 1.1f, $"{screen}: {canvas.Object.Name} stays at {applied:P0} when {scale:P0} is asked at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void At_double_scale_the_keyboard_alone_opens_accessibility_walks_every_line_changes_one_and_leaves(int width, int height)
    {
        using var fe = Show("MainMenu", width, height, 2f);
        var ui = fe.Runtime.Interface;
        // Holds the key for one frame and releases it for another, so the next call counts as a
        // new press, then lays out again at the tested size.
        void Key(string key)
        {
            fe.Runtime.Input.SetKey(key, true);
            fe.Host.Step();
            fe.Runtime.Input.SetKey(key, false);
            fe.Host.Step();
            ui.Layout(width, height);
        }
        string Focused() => ui.Navigation.Focused?.Object.Name ?? "nothing";
        // Having focus does not prove a control is visible, so this looks for it among the items
        // laid out for drawing.
        bool Drawn(Control c)
        {
            foreach (var item in ui.Items)
                if (item.OwnControl == c) return true;
            return false;
        }

        // The bound turns an unreachable button into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 12 && Focused() != "SettingsButton"; i++) Key("Tab");
        Key("Return");
        var settings = SettingsScreen.open!;
        Assert.True(settings.Object.ActiveSelf, "SETTINGS never took focus from the menu");
        for (int i = 0; i < 12 && Focused() != "AccessibilityTab"; i++) Key("Tab");
        Key("Return");
        Assert.True(fe.Find("Accessibility").ActiveSelf);
        // A single column means DownArrow passes through the lines one after another.
        Assert.Equal(1, fe.Find("Accessibility").Transform.Find("List")!.Object.GetComponent<ColumnFlow>()!.Columns);

        // Down the one long list: each line's buttons come into view as focus reaches them.
        var reached = new HashSet<string>();
        var access = SettingChoices.BuildAccessibility(fe.Runtime);
        int lines = 0;
        foreach (var (_, section) in access) lines += section.Count;
        // Four presses beyond the line count leave room for stops that are not lines. Names go
        // into a set, so repeats do not count, and line names must differ for the totals to agree.
        for (int i = 0; i < lines + 4; i++)
        {
            Key("DownArrow");
            var focus = ui.Navigation.Focused!;
            Assert.True(Drawn(focus), $"{Focused()} has focus but is not shown");
            if (focus.Object.Transform.Parent?.Find("Name")?.Object.GetComponent<Label>() is { } name) reached.Add(name.Text);
        }
        Assert.Equal(lines, reached.Count);

        // Back up to INTERFACE SCALE and step it down with its "<" button.
        for (int i = 0; i < lines + 4 && ui.Navigation.Focused?.Object.Transform.Parent?.Find("Name")?.Object.GetComponent<Label>()?.Text != "INTERFACE SCALE"; i++)
            Key("UpArrow");
        // Focus may arrive on either button of the line, and only Prev lowers the value.
        if (Focused() == "Next") Key("LeftArrow");
        Assert.Equal("Prev", Focused());
        Key("Return");
        // One step is 0.25, so 2 becomes 1.75 at once, and the list laid out at the new scale must
        // still show the focused line.
        Assert.Equal(1.75f, ui.Scale);
        Assert.True(Drawn(ui.Navigation.Focused!), "the line just changed left the screen");

        Key("Escape");
        Assert.False(settings.Object.ActiveSelf);
    }
}
