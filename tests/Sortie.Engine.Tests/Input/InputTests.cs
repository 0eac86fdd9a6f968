using Sortie.Engine.Core;
using Sortie.Engine.Input;

namespace Sortie.Engine.Tests.Input;

public class InputTests
{
    /// <summary>Runs frames with the default mapping applied in the input poll, as the window does.</summary>
    private sealed class Rig
    {
        public readonly Runtime Runtime = new();
        public readonly InputMapping Mapping = InputMapping.CreateDefault();
        public readonly GamepadState Pad = new() { Connected = true };
        public readonly HashSet<string> Keys = new();
        private readonly HashSet<string> lastKeys = new();

        /// <summary>Device events delivered by the next poll only, before the keys' held state.</summary>
        public Action? NextPollEvents;

        public Rig()
        {
            Runtime.InputPoll += () =>
            {
                NextPollEvents?.Invoke();
                NextPollEvents = null;
                foreach (var k in lastKeys) if (!Keys.Contains(k)) Runtime.Input.SetKey(k, false);
                foreach (var k in Keys) Runtime.Input.SetKey(k, true);
                lastKeys.Clear();
                lastKeys.UnionWith(Keys);
                Mapping.Apply(Runtime.Input, Pad, 0.1f);
            };
        }

        public InputRegistry Input => Runtime.Input;

        public void Frame() => Runtime.Frame(0.1f);
    }

    [Fact]
    public void Buttons_and_keys_are_pressed_and_released_for_exactly_one_frame()
    {
        var rig = new Rig();
        var states = new List<string>();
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

        Assert.Equal(["--- ---", "HD- HD-", "H-- H--", "--U --U", "--- ---"], states);
    }

    [Fact]
    public void A_tap_that_comes_and_goes_between_two_frames_is_one_press()
    {
        var rig = new Rig();
        var input = rig.Input;
        string Read(string button, string key) =>
            $"{(input.GetButton(button) ? "H" : "-")}{(input.GetButtonDown(button) ? "D" : "-")}{(input.GetButtonUp(button) ? "U" : "-")}" +
            $" {(input.GetKey(key) ? "H" : "-")}{(input.GetKeyDown(key) ? "D" : "-")}{(input.GetKeyUp(key) ? "U" : "-")}";
        // The window's poll delivers a key's down and up in one go, as an X server does at a low frame rate.
        void TapBetweenFrames(string key) => rig.NextPollEvents = () => { input.SetKey(key, true); input.SetKey(key, false); };

        rig.Frame();
        TapBetweenFrames("Space");
        rig.Frame();
        Assert.Equal("-DU -DU", Read("FireMissile", "Space"));
        rig.Frame();
        Assert.Equal("--- ---", Read("FireMissile", "Space"));

        // An on-screen button pressed and let go between frames, and a tap while the key is held: no edge is lost or doubled.
        input.Press("Pause");
        input.Release("Pause");
        rig.Frame();
        Assert.True(input.GetButtonDown("Pause") && input.GetButtonUp("Pause") && !input.GetButton("Pause"));
        rig.Keys.Add("W");
        rig.Frame();
        Assert.Equal("HD- HD-", Read("Throttle", "W"));
        input.SetKey("W", true);
        rig.Frame();
        Assert.Equal("H-- H--", Read("Throttle", "W"));
    }

    [Fact]
    public void Default_keys_and_pad_reach_the_virtual_buttons()
    {
        var cases = new (string key, string[] buttons)[]
        {
            ("W", ["Throttle"]), ("UpArrow", ["Throttle"]), ("S", ["Reverse"]), ("DownArrow", ["Reverse"]),
            ("A", ["SteerLeft", "Left"]), ("LeftArrow", ["SteerLeft", "Left"]),
            ("D", ["SteerRight", "Right"]), ("RightArrow", ["SteerRight", "Right"]), ("Space", ["FireMissile"]),
        };
        string[] all = ["Throttle", "Reverse", "SteerLeft", "Left", "SteerRight", "Right", "FireMissile"];
        foreach (var (key, expected) in cases)
        {
            var rig = new Rig();
            rig.Keys.Add(key);
            rig.Frame();
            foreach (var b in all)
                Assert.True(rig.Input.GetButton(b) == expected.Contains(b), $"{key} → {b}");
        }

        var pad = new Rig();
        pad.Pad.SetAxis(PadAxis.RightTrigger, 0.9f);
        pad.Pad.SetAxis(PadAxis.LeftX, -0.8f);
        pad.Pad.SetButton(PadButton.South, true);
        pad.Frame();
        Assert.True(pad.Input.GetButton("Throttle") && pad.Input.GetButton("SteerLeft") && pad.Input.GetButton("FireMissile"));
        pad.Pad.Connected = false;
        pad.Frame();
        Assert.False(pad.Input.GetButton("Throttle") || pad.Input.GetButton("SteerLeft") || pad.Input.GetButton("FireMissile"));
    }

    [Fact]
    public void Keys_and_sticks_drive_the_axes_and_the_tilt()
    {
        var rig = new Rig();
        rig.Keys.Add("D");
        rig.Keys.Add("UpArrow");
        rig.Frame();
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal1"));
        Assert.Equal(1f, rig.Input.GetAxis("Vertical1"));
        // The stand-in tilts gradually with keys: 2.5 per second, 0.1 s per frame.
        Assert.Equal(0.25f, rig.Input.Acceleration.X, 4);
        for (int i = 0; i < 5; i++) rig.Frame();
        Assert.Equal(1f, rig.Input.Acceleration.X, 4);
        Assert.Equal(1f, rig.Input.Acceleration.Y, 4);

        rig.Keys.Clear();
        rig.Pad.SetAxis(PadAxis.LeftX, 0.1f);            // inside the dead zone
        rig.Pad.SetAxis(PadAxis.LeftY, -0.6f);           // half way between dead zone and the end
        rig.Pad.SetAxis(PadAxis.RightX, -1f);
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal1"));
        Assert.Equal(-0.5f, rig.Input.GetAxis("Vertical1"), 4);
        Assert.Equal(-1f, rig.Input.Acceleration.X, 4);  // a stick tilts at once
        Assert.Equal(0.75f, rig.Input.Acceleration.Y, 4);
    }

    [Fact]
    public void A_held_key_presses_again_after_everything_was_released()
    {
        var rig = new Rig();
        rig.Keys.Add("Space");
        rig.Frame();
        rig.Input.ReleaseAll();
        rig.Frame();
        Assert.True(rig.Input.GetButton("FireMissile"));
        rig.Keys.Clear();
        rig.Frame();
        Assert.False(rig.Input.GetButton("FireMissile"));
    }
}
