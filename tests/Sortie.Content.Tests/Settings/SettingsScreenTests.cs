/*
 * Runs the shipped scenes in a headless host and works the settings screen with clicks and keys,
 * following each change from the screen to the device, the input mapping and the saved store.
 * Start stands for launching the app: calling it again within a test, once the earlier host is
 * disposed, is a restart on the same data folder, and that is how saving is checked. OpenFromMenu,
 * Line and Slots find the screen and its controls; Click and Tap work them and step the host.
 * Faults gathers the error lines that a test did not bargain for. The later tests leave the menu
 * for a level, to check the pause dialog and the card that shows a vehicle's controls.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests.Settings;

/// <summary>The settings screen and the first-run hints in the shipped scenes, driven by clicks and keys, with saved settings on disk.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder,
    /// while all hosts started within one test share it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "sortie-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not have been made if a test failed early, and deleting a missing folder
        // throws.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A fresh run of the app on the data folder, as the launcher starts one.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new SessionOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDirectory = dataDir,
        });
        // Carries the saved settings into sound, graphics, interface and input. Tests that start a
        // second host check these without loading a scene, so they see the state as it stands
        // after this call.
        PlayerSettings.Apply(host.Runtime);
        return host;
    }

    // Without a host application the host bridge reports once that it has none; every other line is a fault.
    private static List<string> Faults(HeadlessHost host) => host.Log.Errors.Where(e => e != "JavaObject异常").ToList();

    /// <summary>
    /// Lays out first so that the target's rectangle is current, then presses and releases at its
    /// centre and gives the game one step to react. Going through the pointer means that a button
    /// covered by something else is not pressed, which calling Click on it would hide.
    /// </summary>
    private static void Click(HeadlessHost host, Component target)
    {
        var ui = host.Runtime.Interface;
        ui.Layout(1280, 720);
        var r = target.GetComponent<UIRect>()!.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        ui.PointerDown(InterfaceSystem.MousePointerId, centre);
        ui.PointerUp(InterfaceSystem.MousePointerId, centre);
        host.Step();
    }

    /// <summary>
    /// The key is held for one step and up for another, so two taps in a row are seen as two
    /// presses.
    /// </summary>
    private static void Tap(HeadlessHost host, string key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Clicks the menu's own button and then takes the screen from the static SettingsScreen.open,
    /// which is set once the screen has been opened.
    /// </summary>
    private static SettingsScreen OpenFromMenu(HeadlessHost host)
    {
        Assert.True(host.LoadScene("MainMenu"));
        host.Step();
        Click(host, host.Find("SettingsButton")!.GetComponent<Button>()!);
        var screen = SettingsScreen.open!;
        Assert.True(screen.Object.ActiveInHierarchy);
        return screen;
    }

    /// <summary>
    /// Single throws when no line or more than one has the label, so a renamed or doubled line
    /// fails here and not in a later check.
    /// </summary>
    private static (SettingChoice choice, Label value) Line(SettingsScreen screen, string label) =>
        screen.ChoiceLines.Single(l => l.choice.Label == label);

    /// <summary>
    /// Finds the row by the action's Name, the one used in saved keys, and not by the Label shown
    /// to the player. Slot 0 is the first of the row's buttons.
    /// </summary>
    private static Button[] Slots(SettingsScreen screen, string action) =>
        screen.BindLines.Single(l => l.action.Name == action).slots;

    /// <summary>
    /// Three launches on one folder. The first changes settings through the screen, the second
    /// finds them applied and then spoils one saved binding, and the third must fall back for that
    /// binding alone and report it once.
    /// </summary>
    [Fact]
    public void Choices_and_a_rebind_survive_a_restart_and_a_damaged_binding_falls_back_with_one_error_line()
    {
        using (var host = Start())
        {
            var screen = OpenFromMenu(host);
            var (_, shown) = Line(screen, "MASTER VOLUME");
            Click(host, shown.Object.Transform.Parent!.Find("Next")!.Object.GetComponent<Button>()!);
            Assert.Equal("90%", shown.Text);
            Assert.Equal(0.9f, host.Runtime.Device.Audio.Master, 3);   // applied at once
            var (preset, _) = Line(screen, "QUALITY PRESET");
            // Two steps down reach the preset without shadows. Step works on the choice itself, so
            // no click is involved.
            preset.Step(-1);
            preset.Step(-1);
            Assert.Equal(Engine.Device.ShadowQuality.Off, host.Runtime.Device.Graphics.Shadows);
            Line(screen, "INVERT PLANE PITCH").choice.Step(1);

            Click(host, host.Find("ControlsTab")!.GetComponent<Button>()!);
            // The click opens the prompt for slot 0, and the next key pressed, G, becomes its
            // binding.
            Click(host, Slots(screen, "Throttle")[0]);
            Assert.True(host.Find("RebindDialog")!.ActiveSelf);
            Tap(host, "G");
            Assert.False(host.Find("RebindDialog")!.ActiveSelf);
            Assert.Equal("G", Slots(screen, "Throttle")[0].Object.Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
            Assert.Equal("Version " + BuildVersion.Text, host.Find("Version")!.GetComponent<Label>()!.Text);
            Assert.Empty(Faults(host));
        }

        using (var host = Start())
        {
            Assert.Equal(BuildVersion.Text, host.Runtime.Settings.WrittenBy);
            Assert.Equal(0.9f, host.Runtime.Device.Audio.Master, 3);
            Assert.Equal(Engine.Device.ShadowQuality.Off, host.Runtime.Device.Graphics.Shadows);
            // The draw distance was not set by itself in the first launch; it comes with the
            // quality preset.
            Assert.Equal(250f, host.Runtime.Device.Graphics.DrawDistance);
            Assert.True(host.Runtime.Input.Mapping.FindAxis("Vertical1")!.Inverted);
            var throttle = host.Runtime.Input.Mapping.Find("Throttle")!;
            Assert.Equal(InputBinding.ForKey("G"), throttle.GetSlot(0));
            host.Runtime.Input.SetKey("G", true);
            host.Step();
            Assert.True(host.Runtime.Input.GetButton("Throttle"));   // the player's key drives, not only the stored text
            host.Runtime.Input.SetKey("G", false);
            // Written straight into the store, past the screen's checks: the key part names no
            // key, while the pad part is well formed.
            host.Runtime.Settings.SetString(InputBindingSettings.KeyPrefix + "Reverse", "key:Nope - pad:DpadDown");
            Assert.Empty(Faults(host));
        }

        using (var host = Start())
        {
            host.ExpectError("Saved settings: the binding Input.Reverse=");
            // Exactly one line: a second report of the same binding, or a fault of any other kind,
            // fails here.
            var error = Assert.Single(Faults(host));
            Assert.Contains("Input.Reverse", error);
            var mapping = host.Runtime.Input.Mapping;
            // The whole action goes back to its default, while the throttle next to it keeps the
            // player's G.
            Assert.True(mapping.Find("Reverse")!.IsDefault);
            Assert.Equal(InputBinding.ForKey("G"), mapping.Find("Throttle")!.GetSlot(0));
            Assert.Equal(0.9f, host.Runtime.Device.Audio.Master, 3);
        }
    }

    /// <summary>
    /// The two scale lines are saved as whole percentages, so 125 in the store is applied as a
    /// factor of 1.25. Each row must name a key that AssertApplied has a case for, apart from the
    /// difficulty.
    /// </summary>
    public static TheoryData<string, string, int, string> AccessibilityLines => new()
    {
        // line, saved key, value saved after one step right, what the line then shows
        { "DIFFICULTY", PlayerSettings.Difficulty, (int)Difficulty.Hard, "HARD" },
        { "INTERFACE SCALE", PlayerSettings.InterfaceScale, 125, "125%" },
        { "CAPTION SIZE", PlayerSettings.CaptionSize, 125, "125%" },
        { "CAMERA SHAKE", PlayerSettings.CameraShake, 0, "OFF" },     // on by default: this one steps left
        { "REDUCE FLASHING", PlayerSettings.ReduceFlashing, 1, "ON" },
        { "MARKER COLOURS", PlayerSettings.SafePalette, 1, "COLOUR-BLIND SAFE" },
        { "THROTTLE", PlayerSettings.ThrottleToggle, 1, "TOGGLE" },
        { "FIRE", PlayerSettings.FireToggle, 1, "TOGGLE" },
    };

    /// <summary>
    /// Each line is changed by one click and checked in four places: its text, the store, the
    /// running game and a second launch that does not open the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(AccessibilityLines))]
    public void Each_accessibility_line_is_saved_applied_at_once_and_kept_for_the_next_run(string label, string key, int saved, string shown)
    {
        void AssertApplied(HeadlessHost host)
        {
            var r = host.Runtime;
            // The difficulty has no case of its own and falls to the default branch. A new line
            // added without a case would land there too and be checked as if it were the
            // difficulty.
            switch (key)
            {
                case PlayerSettings.InterfaceScale: Assert.Equal(1.25f, r.Interface.Scale); break;
                case PlayerSettings.CaptionSize: Assert.Equal(1.25f, r.Interface.CaptionScale); break;
                case PlayerSettings.ThrottleToggle: Assert.True(r.Input.Mapping.Find("Throttle")!.Toggles); break;
                case PlayerSettings.FireToggle: Assert.True(r.Input.Mapping.Find("FireMissile")!.Toggles); break;
                case PlayerSettings.CameraShake: Assert.False(Accessibility.CameraShake(r)); break;
                case PlayerSettings.ReduceFlashing: Assert.True(Accessibility.ReduceFlashing(r)); break;
                case PlayerSettings.SafePalette: Assert.True(Accessibility.SafePalette(r)); break;
                default: Assert.Equal(Difficulty.Hard, PlayerSettings.ReadDifficulty(r.Settings)); break;
            }
        }

        using (var host = Start())
        {
            var screen = OpenFromMenu(host);
            Click(host, host.Find("AccessibilityTab")!.GetComponent<Button>()!);
            var (_, value) = Line(screen, label);
            Assert.True(value.Object.ActiveInHierarchy, "the line is on the accessibility page");
            var step = key == PlayerSettings.CameraShake ? "Prev" : "Next";
            Click(host, value.Object.Transform.Parent!.Find(step)!.Object.GetComponent<Button>()!);
            Assert.Equal(shown, value.Text);
            // Camera shake is saved as 0, so the value alone could not tell a saved choice from a
            // key that was not written.
            Assert.True(host.Runtime.Settings.HasKey(key));
            Assert.Equal(saved, host.Runtime.Settings.GetInt(key));
            AssertApplied(host);
            Assert.Empty(Faults(host));
        }
        using (var host = Start())
        {
            AssertApplied(host);
            Assert.Empty(Faults(host));
        }
    }

    [Fact]
    public void A_taken_input_is_refused_with_its_user_named_and_the_shipped_defaults_have_no_conflicts()
    {
        using var host = Start();
        var mapping = host.Runtime.Input.Mapping;
        // Goes through every slot of every action before anything is rebound, so a conflict found
        // here lies in the defaults.
        foreach (var action in mapping.Actions)
            for (int s = 0; s < InputAction.SlotCount; s++)
                Assert.Null(mapping.FindConflict(action, s));

        var screen = OpenFromMenu(host);
        screen.ShowControls();
        Click(host, Slots(screen, "Throttle")[0]);
        // D steers right by default. The refusal leaves the prompt open, so the next key is tried
        // in the same prompt without another click.
        Tap(host, "D");
        Assert.True(host.Find("RebindDialog")!.ActiveSelf);
        Assert.Equal("D IS ALREADY USED FOR STEER RIGHT", host.Find("Message")!.GetComponent<Label>()!.Text);
        Tap(host, "F12");
        Assert.Equal("F12 IS KEPT FOR THE GAME WINDOW", host.Find("Message")!.GetComponent<Label>()!.Text);
        // Neither refused key has touched the binding; the last line of the test checks the same
        // for the store, where nothing was saved for the throttle.
        Assert.Equal(InputBinding.ForKey("W"), mapping.Find("Throttle")!.GetSlot(0));

        // Escape cancels the prompt, then closes the screen.
        Tap(host, "Escape");
        Assert.False(host.Find("RebindDialog")!.ActiveSelf);
        Assert.True(screen.Object.ActiveSelf);
        Tap(host, "Escape");
        Assert.False(screen.Object.ActiveSelf);
        Assert.Null(host.Runtime.Settings.GetString(InputBindingSettings.KeyPrefix + "Throttle"));
    }

    [Fact]
    public void Escape_over_the_pause_dialog_closes_the_settings_and_leaves_the_game_paused()
    {
        using var host = Start();
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 0);
        Assert.True(host.LoadScene("GamePlay"));
        GameManager.instance!.skipStory();
        // The pause button appears once play is under way; before that Escape would have no pause
        // dialog to open.
        Assert.True(host.StepUntil(() => host.Find("PauseButton")!.ActiveSelf, 600));
        Tap(host, "Escape");
        Assert.True(host.Find("PauseDialog")!.ActiveSelf);
        // Looked up under the pause dialog itself, since the button's name is also used in the
        // main menu.
        Click(host, host.Find("PauseDialog")!.Transform.Find("SettingsButton")!.Object.GetComponent<Button>()!);
        Assert.True(SettingsScreen.open!.Object.ActiveInHierarchy);

        Tap(host, "Escape");
        Assert.False(SettingsScreen.open!.Object.ActiveInHierarchy);
        Assert.True(host.Find("PauseDialog")!.ActiveSelf);
        // A time scale of 0 shows that the game is still held: the Escape that closed the settings
        // did not also resume it.
        Assert.Equal(0f, host.Runtime.Time.Scale);
    }

    [Fact]
    public void The_first_run_hint_shows_once_per_vehicle_kind_with_the_live_bindings()
    {
        // Plays level 1 up to the point where the card is considered: skip the story, wait for the
        // mission dialog, dismiss it as START does, and give the game two steps. It can be called
        // twice in one host, as it loads the scene anew.
        void PlayLevelOne(HeadlessHost host)
        {
            host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 0);
            Assert.True(host.LoadScene("GamePlay"));
            GameManager.instance!.skipStory();
            Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 600));
            GameManager.instance!.DeactiveMissionDialog();
            host.Step(2);
        }

        using (var host = Start())
        {
            var mapping = host.Runtime.Input.Mapping;
            // Fire is moved to F before the level loads, so the F expected in the card's text can
            // only come from the live mapping and not from a fixed list.
            Assert.Equal(BindResult.Bound, mapping.TryBind(mapping.Find("FireMissile")!, 0, InputBinding.ForKey("F"), out _));
            PlayLevelOne(host);
            var hint = host.Find("FirstRunHint")!.GetComponent<FirstRunHint>()!;
            Assert.True(hint.Showing);
            Assert.Equal("TANK CONTROLS", hint.title!.Text);
            // The text ends in a line break; without the trim the split would give an empty fifth
            // entry.
            Assert.Equal(["W / S", "A / D", "F", "P"], hint.keys!.Text.TrimEnd('\n').Split('\n'));
            Assert.StartsWith("D-PAD UP / D-PAD DOWN\n", hint.pads!.Text);
            // Any key will not do for the count below: the dismissal is what marks this vehicle
            // kind as seen, and the replay of the level relies on it.
            Tap(host, "Space");
            Assert.False(hint.Showing);

            // The same kind again, in this run and the next: no hint.
            PlayLevelOne(host);
            Assert.False(host.Find("FirstRunHint")!.GetComponent<FirstRunHint>()!.Showing);
        }

        using (var host = Start())
        {
            PlayLevelOne(host);
            var hint = host.Find("FirstRunHint")!.GetComponent<FirstRunHint>()!;
            Assert.False(hint.Showing);
            // Another kind has its own hint, once.
            Assert.True(hint.Consider(VehicleKind.Aeroplane));
            // Asking for another kind directly avoids loading a level with that vehicle. Each kind
            // is remembered by itself, so the tank's card being seen does not keep this one back.
            Assert.Equal("AEROPLANE CONTROLS", hint.title!.Text);
            Assert.StartsWith("R / V\nW / S\nA / D\n", hint.keys!.Text);   // the throttle lever first
            hint.Dismiss();
            Assert.False(hint.Consider(VehicleKind.Aeroplane));
            // A ship's throttle is its lever too, not the land vehicles' pedal.
            Assert.True(hint.Consider(VehicleKind.Ship));
            Assert.StartsWith("R / V\nS\nA / D\n", hint.keys!.Text);   // the lever, then astern
            hint.Dismiss();
            Assert.Empty(Faults(host));
        }
    }

    /// <summary>
    /// The card and the pause both hold game time. Resuming lifts the pause while the card is still
    /// up, and time must go on standing still until the card is tapped away.
    /// </summary>
    [Fact]
    public void Game_time_stands_still_while_the_controls_card_is_up_through_a_pause_and_resume()
    {
        using var host = Start();
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 0);   // level 1: a countdown from START
        Assert.True(host.LoadScene("GamePlay"));
        GameManager.instance!.skipStory();
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 600));
        Click(host, host.Find("StartButton")!.GetComponent<Button>()!);
        host.Step(2);
        var hint = host.Find("FirstRunHint")!.GetComponent<FirstRunHint>()!;
        Assert.True(hint.Showing);
        var gm = GameManager.instance!;
        var timer = gm.timerRef!;
        // Clock, countdown and tank position are read with the card already up, so any movement
        // from here on is time leaking through.
        double clock = host.Runtime.Time.Now;
        float timeLeft = timer.timeLeft;
        var tank = gm.activePlayer!.Transform.Position;

        host.StepSeconds(5f);
        UIManager.instance!.Pause();
        host.Step(10);
        UIManager.instance!.Resume();
        host.StepSeconds(5f);
        Assert.True(hint.Showing);
        // Compared exactly: a single frame of game time during the ten seconds or the pause would
        // show.
        Assert.Equal(clock, host.Runtime.Time.Now);
        Assert.Equal(timeLeft, timer.timeLeft);
        Assert.Equal(tank, gm.activePlayer!.Transform.Position);

        Click(host, hint.panel!.GetComponent<Button>()!);
        Assert.False(hint.Showing);
        host.StepSeconds(1f);
        // One second is played, and a tenth of it is allowed for the steps around the dismissal:
        // from 60 seconds left the countdown must be below 59.1.
        Assert.True(timer.timeLeft < timeLeft - 0.9f, "the countdown did not run once the card was gone");
        Assert.Empty(Faults(host));
    }
}
