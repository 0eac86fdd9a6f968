/*
 * Checks key, pad and binding-file handling by running whole frames and reading back what a game
 * would see. Rig loads the small bindings text into a runtime's own mapping and feeds devices from
 * the runtime's input poll, so a change to Keys or Pad shows only after the next Frame. Most tests
 * change devices, call Frame, then read buttons, keys, axes or tilt from rig.Input. The rebinding
 * test mainly calls the mapping directly, and the bindings-file test uses a bare mapping with no
 * runtime.
 */
using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Input;

namespace Sortie.Engine.Tests.Input;

public class InputTests
{
    // A game's bindings in miniature: two vehicles that share keys without meeting, and one action everywhere.
    private const string Bindings = """
        format: 1
        actions:
          - { name: Throttle, scope: [tank], keys: [W, UpArrow], pad: DpadUp, analog: ["+RightTrigger"] }
          - { name: SteerLeft, scope: [tank], keys: [A], analog: ["-LeftX"] }
          - { name: SteerRight, scope: [tank], keys: [D, E] }
          - { name: PitchUp, scope: [plane], keys: [W, UpArrow] }
          - { name: PitchDown, scope: [plane], keys: [S] }
          - { name: RollLeft, scope: [plane], keys: [A, LeftArrow] }
          - { name: RollRight, scope: [plane], keys: [D, RightArrow] }
          - { name: FireMissile, label: "FIRE", keys: [Space], pad: South }
        axes:
          - { name: Horizontal1, negative: RollLeft, positive: RollRight, pad: LeftX }
          - { name: Vertical1, negative: PitchDown, positive: PitchUp, pad: LeftY }
        tilt: { x: Horizontal1, y: Vertical1 }
        reserved: [Escape]
        """;

    /// <summary>Runs frames with the devices fed in the input poll, as the window does.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly FrameHost frames = new();
        /// <summary>
        /// Keys held down right now. Tests edit this set freely, and the poll turns it into SetKey
        /// calls at the next Frame.
        /// </summary>
        public readonly HashSet<string> Keys = new();
        /// <summary>
        /// What was down at the previous poll, so that a key taken out of Keys still gets its
        /// release.
        /// </summary>
        private readonly HashSet<string> lastKeys = new();

        /// <summary>Device events delivered by the next poll only, before the keys' held state.</summary>
        public Action? NextPollEvents;

        /// <summary>
        /// Parses into the live mapping and insists on no errors, since a typo in the bindings text
        /// would otherwise surface as a puzzling failure in some test. The pad starts connected
        /// because a disconnected one drives no action.
        /// </summary>
        public Rig()
        {
            var errors = new List<ContentError>();
            InputBindingFile.Parse(Bindings, "input.yaml", Mapping, errors);
            Assert.Empty(errors);
            Pad.Connected = true;
            Runtime.InputPoll += () =>
            {
                // One-off events run before the held keys and are then cleared, so a tap is
                // delivered in a single poll and not repeated in later frames.
                NextPollEvents?.Invoke();
                NextPollEvents = null;
                foreach (var k in lastKeys) if (!Keys.Contains(k)) Runtime.Input.SetKey(k, false);
                // A held key is sent as down in every poll, so the input code must not count the
                // repeats as new presses.
                foreach (var k in Keys) Runtime.Input.SetKey(k, true);
                lastKeys.Clear();
                // The contents are copied, not the reference: tests change Keys in place, and a
                // shared set would hide every release.
                lastKeys.UnionWith(Keys);
            };
        }

        public InputRegistry Input => Runtime.Input;
        public InputMapping Mapping => Runtime.Input.Mapping;
        public GamepadState Pad => Runtime.Input.Gamepad;

        public Runtime Runtime => frames.Runtime;

        /// <summary>
        /// The 0.1 s step is part of the expected tilt numbers: 2.5 per second gives 0.25 per
        /// frame.
        /// </summary>
        public void Frame() => frames.Frame(0.1f);

        public void Dispose() => frames.Dispose();
    }

    [Fact]
    public void Buttons_and_keys_are_pressed_and_released_for_exactly_one_frame()
    {
        using var rig = new Rig();
        var states = new List<string>();
        // Writes H for held, D for went down and U for went up, first for the button and then for
        // its key, so both are compared over the frames as text.
        void Record() => states.Add(
            $"{(rig.Input.GetButton("Throttle") ? "H" : "-")}{(rig.Input.GetButtonDown("Throttle") ? "D" : "-")}{(rig.Input.GetButtonUp("Throttle") ? "U" : "-")}" +
            $" {(rig.Input.GetKey("W") ? "H" : "-")}{(rig.Input.GetKeyDown("W") ? "D" : "-")}{(rig.Input.GetKeyUp("W") ? "U" : "-")}");

        rig.Frame(); Record();
        rig.Keys.Add("W");
        rig.Frame(); Record();
        rig.Frame(); Record();
        rig.Keys.Remove("W");
        rig.Frame(); Record();
        rig.Frame(); Record();

        // Idle, pressed, still held, released, idle: D and U each show in one frame, and H is
        // already gone in the frame that shows U.
        Assert.Equal(["--- ---", "HD- HD-", "H-- H--", "--U --U", "--- ---"], states);
    }

    [Fact]
    public void A_tap_that_comes_and_goes_between_two_frames_is_one_press()
    {
        using var rig = new Rig();
        var input = rig.Input;
        string Read(string button, string key) =>
            $"{(input.GetButton(button) ? "H" : "-")}{(input.GetButtonDown(button) ? "D" : "-")}{(input.GetButtonUp(button) ? "U" : "-")}" +
            $" {(input.GetKey(key) ? "H" : "-")}{(input.GetKeyDown(key) ? "D" : "-")}{(input.GetKeyUp(key) ? "U" : "-")}";
        // The window's poll delivers a key's down and up in one go, as an X server does at a low frame rate.
        void TapBetweenFrames(string key) => rig.NextPollEvents = () => { input.SetKey(key, true); input.SetKey(key, false); };

        // A frame with nothing down first, so the tap is measured from a settled state.
        rig.Frame();
        TapBetweenFrames("Space");
        rig.Frame();
        // Both edges show in the same frame while held reads false, because the key is up again by
        // the time the poll ends.
        Assert.Equal("-DU -DU", Read("FireMissile", "Space"));
        rig.Frame();
        Assert.Equal("--- ---", Read("FireMissile", "Space"));

        // An on-screen button pressed and let go between frames, and a tap while the key is held: no edge is lost or doubled.
        input.Press("Pause");
        // Both calls come before the frame and outside the poll, so the edges have to wait for the
        // next frame. Pause is not in the bindings: a virtual button needs no action.
        input.Release("Pause");
        rig.Frame();
        Assert.True(input.GetButtonDown("Pause") && input.GetButtonUp("Pause") && !input.GetButton("Pause"));
        rig.Keys.Add("W");
        rig.Frame();
        Assert.Equal("HD- HD-", Read("Throttle", "W"));
        // Another down for a key that is already held. W must stay H without a second D.
        input.SetKey("W", true);
        rig.Frame();
        Assert.Equal("H-- H--", Read("Throttle", "W"));
    }

    [Fact]
    public void A_toggling_action_turns_on_at_one_press_and_off_at_the_next_from_keys_pad_or_a_tap()
    {
        var rig = new Rig();
        var input = rig.Input;
        // With Toggles set, a press flips the action's state and a release leaves it alone.
        rig.Mapping.Find("Throttle")!.Toggles = true;
        bool On() => input.GetButton("Throttle");

        rig.Keys.Add("W");
        rig.Frame();
        Assert.True(On() && input.GetButtonDown("Throttle"));
        rig.Keys.Remove("W");
        rig.Frame();
        Assert.True(On(), "letting go of the key leaves a toggled action on");
        // The pad flips the same state the key turned on, so one press on each device means on,
        // then off.
        rig.Pad.SetButton(PadButton.DpadUp, true);
        rig.Frame();
        Assert.False(On());
        // The pad's release falls into the same frame as the tap. Only the tap's press may flip
        // the state, from off to on.
        rig.Pad.SetButton(PadButton.DpadUp, false);
        rig.NextPollEvents = () => { input.SetKey("UpArrow", true); input.SetKey("UpArrow", false); };
        rig.Frame();
        Assert.True(On(), "a tap between two frames toggles too");

        // W, UpArrow and DpadUp are all up by now, so without toggling the remembered on state
        // must not survive the next frame.
        rig.Mapping.Find("Throttle")!.Toggles = false;
        rig.Frame();
        Assert.False(On(), "back to holding: nothing holds it");
    }

    [Fact]
    public void Keys_pad_buttons_and_analog_inputs_reach_the_actions()
    {
        // W reaches both Throttle and PitchUp although their scopes differ: scope decides which
        // bindings conflict, not which actions a key drives.
        var cases = new (string key, string[] actions)[]
        {
            ("W", ["Throttle", "PitchUp"]), ("UpArrow", ["Throttle", "PitchUp"]), ("A", ["SteerLeft", "RollLeft"]),
            ("LeftArrow", ["RollLeft"]), ("Space", ["FireMissile"]),
        };
        string[] all = ["Throttle", "SteerLeft", "SteerRight", "PitchUp", "RollLeft", "FireMissile"];
        foreach (var (key, expected) in cases)
        {
            // A new rig for each key, so nothing held in one case leaks into the next.
            using var rig = new Rig();
            rig.Keys.Add(key);
            rig.Frame();
            // Every listed action is compared, not just the expected ones, so a key that also sets
            // a wrong action fails.
            foreach (var b in all)
                Assert.True(rig.Input.GetButton(b) == expected.Contains(b), $"{key} → {b}");
        }

        using var pad = new Rig();
        // The sign in the binding picks the direction: 0.9 matches +RightTrigger for Throttle, and
        // -0.8 matches -LeftX for SteerLeft.
        pad.Pad.SetAxis(PadAxis.RightTrigger, 0.9f);
        pad.Pad.SetAxis(PadAxis.LeftX, -0.8f);
        pad.Pad.SetButton(PadButton.South, true);
        pad.Frame();
        Assert.True(pad.Input.GetButton("Throttle") && pad.Input.GetButton("SteerLeft") && pad.Input.GetButton("FireMissile"));
        // The axis and button values are left as they were, so the disconnect alone has to silence
        // all three actions.
        pad.Pad.Connected = false;
        pad.Frame();
        Assert.False(pad.Input.GetButton("Throttle") || pad.Input.GetButton("SteerLeft") || pad.Input.GetButton("FireMissile"));
    }

    [Fact]
    public void Keys_and_sticks_drive_the_axes_and_the_tilt()
    {
        using var rig = new Rig();
        rig.Keys.Add("D");
        rig.Keys.Add("UpArrow");
        rig.Frame();
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal1"));
        Assert.Equal(1f, rig.Input.GetAxis("Vertical1"));
        // The stand-in tilts gradually with keys: 2.5 per second, 0.1 s per frame.
        Assert.Equal(0.25f, rig.Input.Acceleration.X, 4);
        // Five more steps of 0.25 would reach 1.5, so this also checks that the tilt stops at 1.
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.Equal(1f, rig.Input.Acceleration.X, 4);
        Assert.Equal(1f, rig.Input.Acceleration.Y, 4);

        rig.Keys.Clear();
        rig.Pad.SetAxis(PadAxis.LeftX, 0.1f);            // inside the dead zone
        rig.Pad.SetAxis(PadAxis.LeftY, -0.6f);           // half way between dead zone and the end
        // The right stick drives the tilt without touching Horizontal1, which stays 0 below while
        // the tilt's X jumps to -1.
        rig.Pad.SetAxis(PadAxis.RightX, -1f);
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal1"));
        // The range beyond the dead zone is stretched back to 0..1: with a dead zone of 0.2, (0.6
        // - 0.2) / (1 - 0.2) = 0.5, and the sign is kept.
        Assert.Equal(-0.5f, rig.Input.GetAxis("Vertical1"), 4);
        Assert.Equal(-1f, rig.Input.Acceleration.X, 4);  // a stick tilts at once
        // Y has no right stick input, so it still moves gradually: one step of 0.25 down from 1.
        Assert.Equal(0.75f, rig.Input.Acceleration.Y, 4);

        // The player's choices: pitch the other way round, a livelier stick.
        rig.Mapping.FindAxis("Vertical1")!.Inverted = true;
        // The stick's -0.5 becomes -0.75 with the sensitivity, and the inversion turns it into
        // 0.75.
        rig.Mapping.PadSensitivity = 1.5f;
        rig.Frame();
        Assert.Equal(0.75f, rig.Input.GetAxis("Vertical1"), 4);
        rig.Pad.SetAxis(PadAxis.LeftY, 0f);
        rig.Keys.Add("W");
        rig.Frame();
        // Inversion applies to keys as well, so PitchUp gives -1, and the sensitivity of 1.5 does
        // not push it past -1.
        Assert.Equal(-1f, rig.Input.GetAxis("Vertical1"));
    }

    [Fact]
    public void A_held_key_presses_again_after_everything_was_released()
    {
        using var rig = new Rig();
        rig.Keys.Add("Space");
        rig.Frame();
        // Space stays in Keys, so the next poll sends it down again and the button must come back
        // rather than wait for a real release.
        rig.Input.ReleaseAll();
        rig.Frame();
        Assert.True(rig.Input.GetButton("FireMissile"));
        rig.Keys.Clear();
        rig.Frame();
        Assert.False(rig.Input.GetButton("FireMissile"));
    }

    [Fact]
    public void Rebinding_refuses_inputs_taken_where_the_action_is_used_and_moves_the_action()
    {
        using var rig = new Rig();
        var m = rig.Mapping;
        var throttle = m.Find("Throttle")!;
        var pitchUp = m.Find("PitchUp")!;
        var fire = m.Find("FireMissile")!;

        // E steers the tank right: refused for its throttle, but the plane's pitch may have it.
        Assert.Equal(BindResult.Conflict, m.TryBind(throttle, 0, InputBinding.ForKey("E"), out var conflict));
        Assert.Same(m.Find("SteerRight"), conflict);
        // A refused bind leaves the slot as it was.
        Assert.Equal(InputBinding.ForKey("W"), throttle.GetSlot(0));
        Assert.Equal(BindResult.Bound, m.TryBind(pitchUp, 0, InputBinding.ForKey("E"), out _));
        // Fire is used everywhere, so it meets both vehicles.
        Assert.Equal(BindResult.Conflict, m.TryBind(fire, 0, InputBinding.ForKey("S"), out conflict));
        Assert.Same(m.Find("PitchDown"), conflict);
        Assert.Equal(BindResult.Reserved, m.TryBind(fire, 0, InputBinding.ForKey("Escape"), out _));
        // Keys and pad buttons have separate slots: a key is refused in the pad slot, and a pad
        // button in a key slot.
        Assert.Equal(BindResult.WrongSlot, m.TryBind(fire, InputAction.PadSlot, InputBinding.ForKey("F"), out _));
        Assert.Equal(BindResult.WrongSlot, m.TryBind(fire, 0, InputBinding.ForPadButton(PadButton.North), out _));

        // W replaces UpArrow in slot 1 and leaves slot 0 empty, so an action does not hold the
        // same input twice.
        Assert.Equal(BindResult.Bound, m.TryBind(throttle, 1, InputBinding.ForKey("W"), out _));  // moves from slot 0
        Assert.Null(throttle.GetSlot(0));
        Assert.Equal(BindResult.Bound, m.TryBind(throttle, 0, InputBinding.ForKey("G"), out _));
        // Throttle now has G and W, and PitchUp has E and UpArrow, so UpArrow may only reach
        // PitchUp.
        rig.Keys.Add("UpArrow");
        rig.Frame();
        Assert.False(rig.Input.GetButton("Throttle"));
        Assert.True(rig.Input.GetButton("PitchUp"));
        rig.Keys.Add("G");
        rig.Frame();
        Assert.True(rig.Input.GetButton("Throttle"));

        m.ResetToDefaults();
        Assert.True(throttle.IsDefault && pitchUp.IsDefault);
    }

    [Fact]
    public void Bindings_file_problems_are_reported_where_they_are_and_the_rest_loads()
    {
        var mapping = new InputMapping();
        var errors = new List<ContentError>();
        InputBindingFile.Parse("""
            format: 1
            actions:
              - { name: Go, keys: [W, Wx], pad: Southh, analog: [RightTrigger] }
              - { name: Go }
              - { keys: [A] }
              - { name: Fly, colour: red }
            axes:
              - { name: H, negative: Go, positive: Nowhere }
            """, "input.yaml", mapping, errors);

        Assert.Equal(
            [
                "input.yaml:3:27: unknown key 'Wx'",
                "input.yaml:3:37: unknown gamepad button 'Southh'",
                "input.yaml:3:54: an analog input is a signed gamepad axis such as '+RightTrigger', not 'RightTrigger'",
                "input.yaml:4:13: action 'Go' is defined twice",
                "input.yaml:5:5: an action needs a 'name'",
                "input.yaml:6:18: unknown field 'colour' (known: name, label, scope, keys, pad, analog)",
                "input.yaml:8:40: unknown action 'Nowhere'",
            ],
            errors.Select(e => e.ToString()));
        // The second Go and the nameless action are dropped, while Fly is kept despite its unknown
        // field.
        Assert.Equal(["Go", "Fly"], mapping.Actions.Select(a => a.Name));
        // The bad Wx does not cost Go its valid W from the same list.
        Assert.Equal(InputBinding.ForKey("W"), mapping.Find("Go")!.GetSlot(0));
    }
}
