using System.Numerics;
using Sortie.Engine.Replay;

namespace Sortie.Engine.Input;

/// <summary>
/// Virtual buttons and axes by name. On-screen controls, keyboard and gamepad (and tests) feed
/// it; game code reads it. A button is held while any source holds it; "pressed" and "released"
/// are true for exactly the frame after the held state changed. A press and release that both
/// come between two frames still count: that frame reads pressed and released, and not held.
/// </summary>
public sealed class InputRegistry
{
    private sealed class Button
    {
        public int Holders;
        public bool Held, WasHeld;
        // Edges since the last latch, so a tap between two frames is not lost.
        public bool PressedSinceLatch, ReleasedSinceLatch;
        public long PressedFrame = -1, ReleasedFrame = -1;
    }

    private readonly Dictionary<string, Button> buttons = new();
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, float> deviceAxes = new();
    private readonly HashSet<string> keysHeld = new();
    private readonly HashSet<string> keysLatched = new();
    private readonly HashSet<string> keysDown = new();
    private readonly HashSet<string> keysUp = new();
    private readonly HashSet<string> keysPressedSinceLatch = new();
    private readonly HashSet<string> keysReleasedSinceLatch = new();
    private long frame;
    private Vector3 acceleration;
    private float onScreenSensitivity = 1f;
    // The keyboard of whoever watches a replay: the game then reads the recorded keys instead.
    private readonly HashSet<string> viewerHeld = new();
    private readonly HashSet<string> viewerPressedSinceLatch = new();
    private readonly HashSet<string> viewerDown = new();
    private readonly HashSet<string> viewerPressedSincePoll = new();

    /// <summary>Records the calls that come from outside the game; set by <see cref="TapeRecorder"/>.</summary>
    internal TapeRecorder? Recorder;

    /// <summary>Feeds the game a recorded run; outside calls are then dropped.</summary>
    internal TapePlayer? Player;

    /// <summary>Above 0 while the runtime's own code runs: its calls follow from the input, they are not input.</summary>
    internal int InsideDepth;

    /// <summary>The player is making the recorded calls again.</summary>
    internal bool Applying;

    /// <summary>True while a recorded run is played back into this registry.</summary>
    public bool Replaying => Player is not null;

    /// <summary>True while the input is being recorded.</summary>
    public bool Recording => Recorder is not null;

    /// <summary>Whether an interface pointer call goes ahead (see <see cref="Admit"/>); the interface is a device like the keys.</summary>
    internal bool AdmitPointer(TapeEventKind kind, int pointerId, Vector2 position, float amount = 0f) =>
        Admit(kind, "", pointerId, new Vector3(position, amount));

    // Whether a call goes ahead: outside calls are recorded, or dropped while a replay feeds the game.
    private bool Admit(TapeEventKind kind, string name, int id = 0, Vector3 value = default)
    {
        if (InsideDepth > 0 || Applying) return true;
        if (Player is not null) return false;
        Recorder?.Record(kind, name, id, value);
        return true;
    }

    /// <summary>The game's actions and their keyboard and gamepad inputs; the window applies it each frame.</summary>
    public InputMapping Mapping { get; } = new();

    /// <summary>The first gamepad as the window last read it.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Tilt of the device (x sideways, y forward), -1..1, from the accelerometer stand-in.</summary>
    public Vector3 Acceleration
    {
        get => acceleration;
        set
        {
            if (Admit(TapeEventKind.Acceleration, "", 0, value)) acceleration = value;
        }
    }

    /// <summary>Makes a button known (an on-screen control registers its name).</summary>
    public void RegisterButton(string name)
    {
        if (!buttons.ContainsKey(name)) buttons[name] = new Button();
    }

    public bool IsButtonRegistered(string name) => buttons.ContainsKey(name);

    /// <summary>One more source holds the button.</summary>
    public void Press(string name)
    {
        if (!Admit(TapeEventKind.Press, name)) return;
        var b = Get(name);
        if (b.Holders++ == 0) b.PressedSinceLatch = true;
        b.Held = true;
    }

    /// <summary>One source lets go of the button; it is released when none holds it.</summary>
    public void Release(string name)
    {
        if (!Admit(TapeEventKind.Release, name)) return;
        if (!buttons.TryGetValue(name, out var b) || b.Holders == 0) return;
        b.Holders--;
        b.Held = b.Holders > 0;
        if (!b.Held) b.ReleasedSinceLatch = true;
    }

    /// <summary>Lets go of every button (the window lost focus, a scene was loaded).</summary>
    public void ReleaseAll()
    {
        if (!Admit(TapeEventKind.ReleaseAll, "")) return;
        foreach (var b in buttons.Values)
        {
            b.Holders = 0;
            b.Held = false;
        }
        keysHeld.Clear();
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;

    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.PressedFrame == frame;

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.ReleasedFrame == frame;

    /// <summary>Sets an axis from an on-screen control (or a test), -1..1.</summary>
    public void SetAxis(string name, float value)
    {
        if (Admit(TapeEventKind.Axis, name, 0, new Vector3(value, 0f, 0f)))
            axes[name] = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
    }

    /// <summary>Sets an axis from the keyboard and gamepad, a layer of its own so neither source overwrites the other.</summary>
    public void SetDeviceAxis(string name, float value)
    {
        if (Admit(TapeEventKind.DeviceAxis, name, 0, new Vector3(value, 0f, 0f)))
            deviceAxes[name] = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
    }

    /// <summary>Scales the on-screen controls' axes (mouse or touch on a joystick): the player's pointer sensitivity.</summary>
    public float OnScreenSensitivity
    {
        get => onScreenSensitivity;
        set
        {
            if (Admit(TapeEventKind.Sensitivity, "", 0, new Vector3(value, 0f, 0f))) onScreenSensitivity = value;
        }
    }

    /// <summary>The stronger of the on-screen and the device value.</summary>
    public float GetAxis(string name)
    {
        float own = axes.TryGetValue(name, out var v) ? Math.Clamp(v * OnScreenSensitivity, -1f, 1f) : 0f;
        float device = deviceAxes.TryGetValue(name, out var d) ? d : 0f;
        return MathF.Abs(device) > MathF.Abs(own) ? device : own;
    }

    /// <summary>Keyboard keys by name ("UpArrow", "Space", "W", ...), set by the window each frame.</summary>
    public void SetKey(string key, bool held)
    {
        if (!Admit(TapeEventKind.Key, key, held ? 1 : 0))
        {
            if (!held) viewerHeld.Remove(key);
            else if (viewerHeld.Add(key))
            {
                viewerPressedSinceLatch.Add(key);
                viewerPressedSincePoll.Add(key);
            }
            return;
        }
        if (held)
        {
            if (keysHeld.Add(key)) keysPressedSinceLatch.Add(key);
        }
        else if (keysHeld.Remove(key))
        {
            keysReleasedSinceLatch.Add(key);
        }
    }

    /// <summary>
    /// The key went down since the last frame began, even if it is up again: lets a mapping turn a
    /// tap between two frames into a tap of its virtual button. While a replay plays, the window's own
    /// keys (screenshot, overlays) read the keyboard's since the devices' last poll.
    /// </summary>
    public bool KeyWentDownSinceLastFrame(string key) =>
        Player is null ? keysPressedSinceLatch.Contains(key) : viewerPressedSincePoll.Contains(key);

    /// <summary>A poll of the devices begins: while a replay plays, the window's own keys count from here.</summary>
    internal void BeginPoll() => viewerPressedSincePoll.Clear();

    public bool GetKey(string key) => keysHeld.Contains(key);

    /// <summary>The key went down since the previous frame (true for this whole frame).</summary>
    public bool GetKeyDown(string key) => keysDown.Contains(key);

    /// <summary>Some key went down since the previous frame; <paramref name="key"/> is one of them (for "press a key" prompts).</summary>
    public bool TryGetAnyKeyDown(out string key)
    {
        foreach (var k in keysDown)
        {
            key = k;
            return true;
        }
        key = "";
        return false;
    }

    /// <summary>
    /// The key of the person at the keyboard went down since the previous frame: the same as
    /// <see cref="GetKeyDown"/>, except while a replay feeds the game its recorded keys.
    /// </summary>
    public bool GetViewerKeyDown(string key) => Player is null ? keysDown.Contains(key) : viewerDown.Contains(key);

    /// <summary>The key of the person at the keyboard is held (see <see cref="GetViewerKeyDown"/>).</summary>
    public bool GetViewerKey(string key) => Player is null ? keysHeld.Contains(key) : viewerHeld.Contains(key);

    /// <summary>The key came up since the previous frame (true for this whole frame).</summary>
    public bool GetKeyUp(string key) => keysUp.Contains(key);

    /// <summary>Applies the mapping and latches this frame's edges. Called by the runtime once per frame, after the devices were polled.</summary>
    internal void BeginFrame(float realDelta)
    {
        Recorder?.SamplePad(Gamepad);
        Player?.ApplyPad(Gamepad);
        // Here rather than in the window, so a headless run's keys reach the actions as a player's do.
        // What the bindings make of the keys is recorded as input, so a replay holds whatever the bindings are when it plays.
        if (Player is not null)
        {
            Player.ApplyMapping();
        }
        else
        {
            int depth = InsideDepth;
            InsideDepth = 0;
            Recorder?.EnterPhase(TapeEvent.Mapping);
            Mapping.Apply(this, Gamepad, realDelta);
            InsideDepth = depth;
        }
        frame++;
        viewerDown.Clear();
        foreach (var k in viewerPressedSinceLatch)
            viewerDown.Add(k);
        viewerPressedSinceLatch.Clear();
        foreach (var b in buttons.Values)
        {
            if (b.PressedSinceLatch || (b.Held && !b.WasHeld)) b.PressedFrame = frame;
            if ((b.ReleasedSinceLatch && !b.Held) || (!b.Held && b.WasHeld)) b.ReleasedFrame = frame;
            b.WasHeld = b.Held;
            b.PressedSinceLatch = b.ReleasedSinceLatch = false;
        }
        // Key edges latch here like button edges, so they read the same all frame long.
        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in keysHeld)
            if (!keysLatched.Contains(k)) keysDown.Add(k);
        foreach (var k in keysLatched)
            if (!keysHeld.Contains(k)) keysUp.Add(k);
        // Taps that came and went between two frames.
        foreach (var k in keysPressedSinceLatch)
            keysDown.Add(k);
        foreach (var k in keysReleasedSinceLatch)
            if (!keysHeld.Contains(k)) keysUp.Add(k);
        keysPressedSinceLatch.Clear();
        keysReleasedSinceLatch.Clear();
        keysLatched.Clear();
        // Not UnionWith: through IEnumerable it boxes an enumerator every frame.
        foreach (var k in keysHeld)
            keysLatched.Add(k);
    }

    /// <summary>Called at the end of a frame; nothing to do since edges latch in <see cref="BeginFrame"/>.</summary>
    internal void EndFrame()
    {
    }

    private Button Get(string name)
    {
        if (!buttons.TryGetValue(name, out var b))
            buttons[name] = b = new Button();
        return b;
    }
}
