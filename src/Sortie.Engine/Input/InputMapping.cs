using System.Numerics;

namespace Sortie.Engine.Input;

/// <summary>
/// Turns keyboard keys (read from <see cref="InputRegistry.GetKey"/>) and a gamepad into virtual
/// buttons, device axes and the accelerometer stand-in. The window polls the devices and calls
/// <see cref="Apply"/> once per frame on the main thread, before the runtime latches the frame's
/// input. A mapped button counts as one holder besides the on-screen controls.
/// </summary>
public sealed class InputMapping
{
    private enum SourceKind { Key, PadButton, PadAxisPositive, PadAxisNegative }

    private readonly record struct Source(SourceKind Kind, string? Key, PadButton Button, PadAxis Axis);

    private sealed class VirtualButton(string name)
    {
        public readonly string Name = name;
        public readonly List<Source> Sources = new();
        public bool Held;
    }

    private sealed class VirtualAxis(string name)
    {
        public readonly string Name = name;
        public readonly List<(string negative, string positive)> Keys = new();
        public readonly List<PadAxis> Pads = new();
    }

    private readonly List<VirtualButton> buttons = new();
    private readonly List<VirtualAxis> axes = new();
    private readonly VirtualAxis tiltX = new("tilt x");
    private readonly VirtualAxis tiltY = new("tilt y");
    private Vector2 tilt;

    /// <summary>Stick travel (0..1) read as zero.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Stick travel or trigger pull beyond which an axis holds a button.</summary>
    public float AxisButtonThreshold { get; set; } = 0.5f;

    /// <summary>How fast the accelerometer stand-in tilts towards the held keys, per second of real time.</summary>
    public float TiltRate { get; set; } = 2.5f;

    /// <summary>The defaults: W/↑ "Throttle", S/↓ "Reverse", A/← "SteerLeft" and "Left", D/→ "SteerRight" and "Right",
    /// Space "FireMissile"; the left stick (and the same keys) for "Horizontal1"/"Vertical1"; the right stick (and the
    /// same keys) for the accelerometer; triggers, d-pad and south button as the gamepad's throttle, steering and fire.</summary>
    public static InputMapping CreateDefault()
    {
        var m = new InputMapping();
        m.BindKey("Throttle", "W"); m.BindKey("Throttle", "UpArrow");
        m.BindPadButton("Throttle", PadButton.DpadUp); m.BindPadAxis("Throttle", PadAxis.RightTrigger, positive: true);
        m.BindKey("Reverse", "S"); m.BindKey("Reverse", "DownArrow");
        m.BindPadButton("Reverse", PadButton.DpadDown); m.BindPadAxis("Reverse", PadAxis.LeftTrigger, positive: true);
        foreach (var name in (ReadOnlySpan<string>)["SteerLeft", "Left"])
        {
            m.BindKey(name, "A"); m.BindKey(name, "LeftArrow");
            m.BindPadButton(name, PadButton.DpadLeft); m.BindPadAxis(name, PadAxis.LeftX, positive: false);
        }
        foreach (var name in (ReadOnlySpan<string>)["SteerRight", "Right"])
        {
            m.BindKey(name, "D"); m.BindKey(name, "RightArrow");
            m.BindPadButton(name, PadButton.DpadRight); m.BindPadAxis(name, PadAxis.LeftX, positive: true);
        }
        m.BindKey("FireMissile", "Space");
        m.BindPadButton("FireMissile", PadButton.South); m.BindPadButton("FireMissile", PadButton.RightShoulder);

        m.BindAxisKeys("Horizontal1", "A", "D"); m.BindAxisKeys("Horizontal1", "LeftArrow", "RightArrow");
        m.BindAxisPad("Horizontal1", PadAxis.LeftX);
        m.BindAxisKeys("Vertical1", "S", "W"); m.BindAxisKeys("Vertical1", "DownArrow", "UpArrow");
        m.BindAxisPad("Vertical1", PadAxis.LeftY);

        m.tiltX.Keys.Add(("A", "D")); m.tiltX.Keys.Add(("LeftArrow", "RightArrow")); m.tiltX.Pads.Add(PadAxis.RightX);
        m.tiltY.Keys.Add(("S", "W")); m.tiltY.Keys.Add(("DownArrow", "UpArrow")); m.tiltY.Pads.Add(PadAxis.RightY);
        return m;
    }

    public void BindKey(string button, string key) => Button(button).Sources.Add(new Source(SourceKind.Key, key, default, default));

    public void BindPadButton(string button, PadButton padButton) =>
        Button(button).Sources.Add(new Source(SourceKind.PadButton, null, padButton, default));

    /// <summary>The button is held while the axis is beyond <see cref="AxisButtonThreshold"/> in the given direction.</summary>
    public void BindPadAxis(string button, PadAxis axis, bool positive) =>
        Button(button).Sources.Add(new Source(positive ? SourceKind.PadAxisPositive : SourceKind.PadAxisNegative, null, default, axis));

    /// <summary>The axis reads -1 while the negative key is held, 1 for the positive one, 0 for both or neither.</summary>
    public void BindAxisKeys(string axis, string negativeKey, string positiveKey) => Axis(axis).Keys.Add((negativeKey, positiveKey));

    public void BindAxisPad(string axis, PadAxis padAxis) => Axis(axis).Pads.Add(padAxis);

    /// <summary>Feeds this frame's device state into <paramref name="input"/>.</summary>
    public void Apply(InputRegistry input, GamepadState pad, float realDelta)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // Someone let go of everything (focus lost, scene change): our hold is gone too.
            if (b.Held && !input.GetButton(b.Name)) b.Held = false;
            bool want = false;
            for (int s = 0; s < b.Sources.Count && !want; s++) want = IsActive(b.Sources[s], input, pad);
            if (!want && !b.Held && WasTapped(b, input))
            {
                // Down and up again since the last frame: still one press of the virtual button.
                input.Press(b.Name);
                input.Release(b.Name);
                continue;
            }
            if (want == b.Held) continue;
            b.Held = want;
            if (want) input.Press(b.Name);
            else input.Release(b.Name);
        }

        for (int i = 0; i < axes.Count; i++)
            input.SetDeviceAxis(axes[i].Name, Read(axes[i], input, pad, out _));

        float kx = Read(tiltX, input, pad, out bool padX);
        float ky = Read(tiltY, input, pad, out bool padY);
        float step = TiltRate * Math.Max(0f, realDelta);
        tilt.X = padX ? kx : MoveTowards(tilt.X, kx, step);
        tilt.Y = padY ? ky : MoveTowards(tilt.Y, ky, step);
        float z = -MathF.Sqrt(MathF.Max(0f, 1f - tilt.X * tilt.X - tilt.Y * tilt.Y));
        input.Acceleration = new Vector3(tilt.X, tilt.Y, z);
    }

    private static bool WasTapped(VirtualButton b, InputRegistry input)
    {
        for (int s = 0; s < b.Sources.Count; s++)
            if (b.Sources[s].Kind == SourceKind.Key && input.KeyWentDownSinceLastFrame(b.Sources[s].Key!))
                return true;
        return false;
    }

    private bool IsActive(in Source s, InputRegistry input, GamepadState pad) => s.Kind switch
    {
        SourceKind.Key => input.GetKey(s.Key!),
        SourceKind.PadButton => pad.GetButton(s.Button),
        SourceKind.PadAxisPositive => pad.GetAxis(s.Axis) > AxisButtonThreshold,
        _ => pad.GetAxis(s.Axis) < -AxisButtonThreshold,
    };

    // The strongest source wins; fromPad tells whether that was a stick (read directly, not eased).
    private float Read(VirtualAxis axis, InputRegistry input, GamepadState pad, out bool fromPad)
    {
        float value = 0f;
        fromPad = false;
        for (int k = 0; k < axis.Keys.Count; k++)
        {
            float v = (input.GetKey(axis.Keys[k].positive) ? 1f : 0f) - (input.GetKey(axis.Keys[k].negative) ? 1f : 0f);
            if (MathF.Abs(v) > MathF.Abs(value)) value = v;
        }
        for (int p = 0; p < axis.Pads.Count; p++)
        {
            float v = DeadZone(pad.GetAxis(axis.Pads[p]));
            if (MathF.Abs(v) > MathF.Abs(value))
            {
                value = v;
                fromPad = true;
            }
        }
        return value;
    }

    private float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(v) * Math.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private VirtualButton Button(string name)
    {
        foreach (var b in buttons)
            if (b.Name == name) return b;
        var added = new VirtualButton(name);
        buttons.Add(added);
        return added;
    }

    private VirtualAxis Axis(string name)
    {
        foreach (var a in axes)
            if (a.Name == name) return a;
        var added = new VirtualAxis(name);
        axes.Add(added);
        return added;
    }
}
