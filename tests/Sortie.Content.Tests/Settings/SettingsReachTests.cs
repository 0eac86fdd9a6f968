/*
 * Opens the settings screen from the main menu at a given window size and works through its lines
 * by wheel, pointer, keyboard and button. OpenControls does the opening and hands back a host that
 * the caller must dispose. What is on screen is read from the interface's item list, which is
 * brought up to date by Layout, so a scroll or key press is followed by another layout before
 * anything is checked. The last test needs no screen and asks SettingChoices directly which window
 * sizes fit a monitor.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests.Settings;

/// <summary>The settings screen at window sizes from small to portrait: every line on screen, every binding reachable and rebindable, every choice stopping at its ends.</summary>
public sealed class SettingsReachTests
{
    public static TheoryData<int, int> Screens => new() { { 800, 600 }, { 1280, 720 }, { 2560, 1440 }, { 600, 1000 } };

    /// <summary>
    /// Leaves the controls page open and laid out at the asked size, so a test can read Items and
    /// rectangles at once. The second layout is needed because showing the page and stepping come
    /// after the first. The host is not disposed here: it belongs to the caller.
    /// </summary>
    private static (HeadlessHost host, SettingsScreen screen) OpenControls(int width, int height)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Assert.True(host.LoadScene("MainMenu"));
        host.Step();
        host.Runtime.Interface.Layout(width, height);
        host.Find("SettingsButton")!.GetComponent<Button>()!.Click();
        var screen = SettingsScreen.open!;
        screen.ShowControls();
        host.Step();
        host.Runtime.Interface.Layout(width, height);
        return (host, screen);
    }

    /// <summary>
    /// Counts as drawn when the latest layout has an item for this very control; a row scrolled out
    /// of the list has none.
    /// </summary>
    private static bool Drawn(InterfaceSystem ui, Control c)
    {
        foreach (var item in ui.Items)
            if (item.OwnControl == c) return true;
        return false;
    }

    /// <summary>
    /// Checks the items below root, leaving out root itself and the dimmed backdrop. Half a unit of
    /// slack allows for rounding: in an 800 wide window a right edge at 800.4 passes and one at 801
    /// fails.
    /// </summary>
    private static void AssertAllOnScreen(InterfaceSystem ui, SceneObject root, int width, int height)
    {
        foreach (var item in ui.Items)
        {
            if (!item.Object.Transform.IsChildOf(root.Transform) || item.Object.Name == "Dim" || item.Object == root) continue;
            var r = item.Rect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{item.Object.Name} {r} is cut off a {width}x{height} window");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_binding_row_is_reached_by_the_wheel_and_clicked_to_rebind(int width, int height)
    {
        var (host, screen) = OpenControls(width, height);
        // Here the underscore is a real variable, which disposes the host when the test ends, also
        // after a failed assertion.
        using var _ = host;
        var ui = host.Runtime.Interface;
        AssertAllOnScreen(ui, screen.Object, width, height);
        var list = host.Find("BindList")!.GetComponent<UIRect>()!.ScreenRect;
        var wheelAt = list.Center;
        // As many rows as actions; without this an action missing from the page would go
        // unnoticed, since the loop goes by the rows.
        Assert.Equal(host.Runtime.Input.Mapping.Actions.Count, screen.BindLines.Count);
        foreach (var (action, slots) in screen.BindLines)
            for (int s = 0; s < slots.Length; s++)
            {
                var slot = slots[s];
                // Wheel down from the top until the slot shows whole.
                for (int notch = 0; notch < 40 && !Drawn(ui, slot); notch++)
                {
                    // The first notch throws the list back to the top, the later ones go down one
                    // at a time, up to 39 of them. A slot that already shows skips the loop, so
                    // the list is rewound only when needed.
                    ui.PointerScroll(wheelAt, notch == 0 ? 100f : -1f);
                    ui.Layout(width, height);
                }
                Assert.True(Drawn(ui, slot), $"{action.Label} slot {s} never shows at {width}x{height}");
                var r = slot.ScreenRect;
                // Being drawn is not enough: a slot half cut off by the list's edge could have its
                // centre outside, and the click would land elsewhere.
                Assert.True(r.Y >= list.Y - 0.5f && r.YMax <= list.YMax + 0.5f && r.YMax <= height, $"{action.Label} {r} sticks out of the list");
                var centre = r.Center;
                ui.PointerDown(InterfaceSystem.MousePointerId, centre);
                ui.PointerUp(InterfaceSystem.MousePointerId, centre);
                Assert.True(host.Find("RebindDialog")!.ActiveSelf, $"clicking {action.Label} slot {s} at {width}x{height} did not ask for an input");
                // The prompt ends with the action's label, which proves that the click hit the
                // intended row and not a neighbour.
                Assert.EndsWith(action.Label, host.Find("Prompt")!.GetComponent<Label>()!.Text);
                // Closes the prompt without binding anything, so that the next slot is clicked
                // with the screen and the bindings as they were.
                screen.CancelRebind();
                Assert.True(screen.Object.ActiveSelf, "a click meant for a row pressed BACK");
            }
    }

    [Fact]
    public void The_keyboard_walks_every_binding_row_and_rebinds_the_last_one()
    {
        var (host, screen) = OpenControls(1280, 720);
        using var _ = host;
        var ui = host.Runtime.Interface;
        // Press and release get a step each, and the layout after them lets Drawn see a list that
        // has scrolled with the focus.
        void Tap(string key)
        {
            host.Runtime.Input.SetKey(key, true);
            host.Step();
            host.Runtime.Input.SetKey(key, false);
            host.Step();
            ui.Layout(1280, 720);
        }
        var first = screen.BindLines[0].slots[0];
        Assert.True(ui.Navigation.Focus(first));
        foreach (var (action, slots) in screen.BindLines)
        {
            Assert.Same(slots[0], ui.Navigation.Focused);
            Assert.True(Drawn(ui, slots[0]), $"{action.Label} has focus but is not shown");
            // No key after the last row, so the focus is still on it when the part below moves
            // right to its second slot.
            if (action != screen.BindLines[^1].action) Tap("DownArrow");
        }
        var (last, lastSlots) = screen.BindLines[^1];
        Tap("RightArrow");
        Assert.Same(lastSlots[1], ui.Navigation.Focused);
        Tap("Return");
        Assert.True(host.Find("RebindDialog")!.ActiveSelf);
        Tap("Home");   // the prompt takes the key, arrows and Return included; focus does not move
        Assert.Equal("Home", last.GetSlot(1)?.Key);
        Assert.False(host.Find("RebindDialog")!.ActiveSelf);
        // The prompt has closed by now, so Escape reaches the screen and closes that.
        Tap("Escape");
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void Every_choice_stops_at_its_ends()
    {
        var (host, screen) = OpenControls(1280, 720);
        using var _ = host;
        screen.ShowGeneral();
        foreach (var (choice, value) in screen.ChoiceLines)
        {
            if (choice.Label is "WINDOW SIZE" or "FULLSCREEN") continue;   // the window's own, reported back by a real window
            var next = value.Object.Transform.Parent!.Find("Next")!.Object.GetComponent<Button>()!;
            var prev = value.Object.Transform.Parent!.Find("Prev")!.Object.GetComponent<Button>()!;
            // One press more than there are captions, enough to run into the end from any start.
            // With three captions the way back is four presses from the last one: stopping gives
            // the first caption, while wrapping round would give the second.
            for (int i = 0; i <= choice.Captions.Length; i++) next.Click();
            Assert.Equal(choice.Captions[^1], value.Text);
            for (int i = 0; i <= choice.Captions.Length; i++) prev.Click();
            Assert.Equal(choice.Captions[0], value.Text);
        }
    }

    /// <summary>
    /// Three cases: with no monitor reported the full list is offered; a size equal to the
    /// monitor's still fits, as 1600 by 900 does; and on a monitor smaller than every size the
    /// smallest is kept, so the list is not left empty.
    /// </summary>
    [Fact]
    public void Only_window_sizes_that_fit_the_monitor_are_offered()
    {
        var window = new Sortie.Engine.Device.WindowSettings();
        Assert.Equal(SettingChoices.WindowSizes, SettingChoices.SizesThatFit(window));   // monitor not known yet
        window.ReportMonitor(1600, 900);
        Assert.Equal([(960, 540), (1280, 720), (1600, 900)], SettingChoices.SizesThatFit(window));
        window.ReportMonitor(800, 600);
        Assert.Equal([(960, 540)], SettingChoices.SizesThatFit(window));
    }
}
