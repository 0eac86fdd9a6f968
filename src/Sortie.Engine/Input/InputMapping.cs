using System.Numerics;

namespace Sortie.Engine.Input;

/// <summary>
/// Turns keyboard keys (read from <see cref="InputRegistry.GetKey"/>) and a gamepad into the game's
/// actions (virtual buttons), device axes and the accelerometer stand-in. The game supplies its
/// actions as data (<see cref="InputBindingFile"/>); the player may rebind them (<see cref="TryBind"/>).
/// The window polls the devices and calls <see cref="Apply"/> once per frame on the main thread,
/// before the runtime latches the frame's input. A held action counts as one holder besides the
/// on-screen controls.
/// </summary>
public sealed class InputMapping
{
    private readonly List<InputAction> actions = new();
    private readonly List<InputAxisBinding> axes = new();
    private readonly HashSet<string> reservedKeys = new(StringComparer.Ordinal);
    private InputAxisBinding? tiltX, tiltY;
    private PadAxis tiltPadX = PadAxis.RightX, tiltPadY = PadAxis.RightY;
    private Vector2 tilt;
    private bool wasTilted;

    /// <summary>Stick travel (0..1) read as zero.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Stick travel or trigger pull beyond which an axis holds a button.</summary>
    public float AxisButtonThreshold { get; set; } = 0.5f;

    /// <summary>How fast the accelerometer stand-in tilts towards the held keys, per second of real time.</summary>
    public float TiltRate { get; set; } = 2.5f;

    /// <summary>Scales stick travel past the dead zone (the player's gamepad sensitivity); 1 leaves it as read.</summary>
    public float PadSensitivity { get; set; } = 1f;

    public IReadOnlyList<InputAction> Actions => actions;

    public IReadOnlyList<InputAxisBinding> Axes => axes;

    /// <summary>A binding changed (rebind, clear, reset); saved settings listen.</summary>
    public event Action<InputAction>? Changed;

    public InputAction AddAction(string name, string label, IReadOnlyList<string> scope, ReadOnlySpan<InputBinding?> slots,
        IReadOnlyList<InputBinding>? analog = null)
    {
        if (Find(name) is not null) throw new ArgumentException($"action '{name}' is defined twice", nameof(name));
        var action = new InputAction(name, label, scope, slots, analog ?? []);
        actions.Add(action);
        return action;
    }

    public InputAxisBinding AddAxis(string name, InputAction negative, InputAction positive, PadAxis? pad)
    {
        var axis = new InputAxisBinding(name, negative, positive, pad);
        axes.Add(axis);
        return axis;
    }

    /// <summary>The accelerometer stand-in follows these axes' keys (eased) and the given sticks (directly).</summary>
    public void SetTilt(InputAxisBinding x, InputAxisBinding y, PadAxis padX, PadAxis padY)
    {
        (tiltX, tiltY, tiltPadX, tiltPadY) = (x, y, padX, padY);
    }

    /// <summary>Keys no action may take (window keys, the key that cancels a rebind).</summary>
    public void Reserve(string key) => reservedKeys.Add(key);

    public bool IsReserved(InputBinding binding) => binding.IsKey && reservedKeys.Contains(binding.Key);

    public InputAction? Find(string name)
    {
        foreach (var a in actions)
            if (a.Name == name) return a;
        return null;
    }

    public InputAxisBinding? FindAxis(string name)
    {
        foreach (var a in axes)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>The other action, used where this one is, that has the same input as this slot; null when none.</summary>
    public InputAction? FindConflict(InputAction action, int slot) =>
        action.GetSlot(slot) is { } binding ? FindUser(binding, action) : null;

    /// <summary>
    /// Puts <paramref name="binding"/> in a slot of <paramref name="action"/>, unless another action used
    /// in the same place has it (<paramref name="conflict"/> is then that action and nothing changes).
    /// Binding an input the action already has in its other key slot moves it.
    /// </summary>
    public BindResult TryBind(InputAction action, int slot, InputBinding binding, out InputAction? conflict)
    {
        conflict = null;
        if ((uint)slot >= InputAction.SlotCount || !InputAction.SlotTakes(slot, binding)) return BindResult.WrongSlot;
        if (IsReserved(binding)) return BindResult.Reserved;
        conflict = FindUser(binding, action);
        if (conflict is not null) return BindResult.Conflict;
        for (int s = 0; s < InputAction.SlotCount; s++)
            if (s != slot && action.GetSlot(s) == binding) action.Set(s, null);
        action.Set(slot, binding);
        Changed?.Invoke(action);
        return BindResult.Bound;
    }

    public void Clear(InputAction action, int slot)
    {
        if (action.GetSlot(slot) is null) return;
        action.Set(slot, null);
        Changed?.Invoke(action);
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            if (a.IsDefault) continue;
            a.Reset();
            Changed?.Invoke(a);
        }
    }

    /// <summary>Puts saved slots back without announcing a change (loading what was saved).</summary>
    internal void Restore(InputAction action, ReadOnlySpan<InputBinding?> slots)
    {
        for (int s = 0; s < InputAction.SlotCount; s++) action.Set(s, slots[s]);
    }

    private InputAction? FindUser(InputBinding binding, InputAction except)
    {
        foreach (var other in actions)
            if (other != except && other.ScopeMeets(except) && other.Has(binding)) return other;
        return null;
    }

    /// <summary>
    /// An on-screen button for the action <paramref name="name"/> was pressed. With the action set to toggle the press
    /// turns it on or off, as a key's press does, and true is returned; otherwise false, and the button holds it itself.
    /// </summary>
    public bool ToggleFromScreen(string name, InputRegistry input)
    {
        if (Find(name) is not { Toggles: true } a) return false;
        a.Held = !a.Held;
        if (a.Held) input.Press(a.Name);
        else input.Release(a.Name);
        return true;
    }

    /// <summary>Feeds this frame's device state into <paramref name="input"/>.</summary>
    public void Apply(InputRegistry input, GamepadState pad, float realDelta)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            // Someone let go of everything (focus lost, scene change): our hold is gone too.
            if (a.Held && !input.GetButton(a.Name)) a.Held = false;
            bool want = IsDigitalHeld(a, input, pad);
            for (int s = 0; s < a.Analog.Count && !want; s++) want = IsActive(a.Analog[s], input, pad);
            if (a.Toggles)
            {
                bool pressed = (want && !a.DeviceWasHeld) || (!want && WasTapped(a, input));
                a.DeviceWasHeld = want;
                if (!pressed) continue;
                a.Held = !a.Held;
                if (a.Held) input.Press(a.Name);
                else input.Release(a.Name);
                continue;
            }
            if (!want && !a.Held && WasTapped(a, input))
            {
                // Down and up again since the last frame: still one press of the action.
                input.Press(a.Name);
                input.Release(a.Name);
                continue;
            }
            if (want == a.Held) continue;
            a.Held = want;
            if (want) input.Press(a.Name);
            else input.Release(a.Name);
        }

        for (int i = 0; i < axes.Count; i++)
            input.SetDeviceAxis(axes[i].Name, Read(axes[i], axes[i].Pad, input, pad, out _));

        if (tiltX is null || tiltY is null) return;
        float kx = Read(tiltX, tiltPadX, input, pad, out bool padX);
        float ky = Read(tiltY, tiltPadY, input, pad, out bool padY);
        float step = TiltRate * Math.Max(0f, realDelta);
        tilt.X = padX ? kx : MoveTowards(tilt.X, kx, step);
        tilt.Y = padY ? ky : MoveTowards(tilt.Y, ky, step);
        // At rest the stand-in leaves the reading alone, so another source (a test, a real sensor) may set it.
        bool tilted = tilt != Vector2.Zero;
        if (!tilted && !wasTilted) return;
        wasTilted = tilted;
        float z = -MathF.Sqrt(MathF.Max(0f, 1f - tilt.X * tilt.X - tilt.Y * tilt.Y));
        input.Acceleration = new Vector3(tilt.X, tilt.Y, z);
    }

    private static bool WasTapped(InputAction a, InputRegistry input)
    {
        for (int s = 0; s < InputAction.SlotCount; s++)
            if (a.GetSlot(s) is { Kind: InputBindingKind.Key } b && input.KeyWentDownSinceLastFrame(b.Key))
                return true;
        return false;
    }

    private bool IsDigitalHeld(InputAction a, InputRegistry input, GamepadState pad)
    {
        for (int s = 0; s < InputAction.SlotCount; s++)
            if (a.GetSlot(s) is { } b && IsActive(b, input, pad)) return true;
        return false;
    }

    private bool IsActive(in InputBinding b, InputRegistry input, GamepadState pad) => b.Kind switch
    {
        InputBindingKind.Key => input.GetKey(b.Key),
        InputBindingKind.PadButton => pad.GetButton(b.Button),
        InputBindingKind.PadAxisPositive => pad.GetAxis(b.Axis) > AxisButtonThreshold,
        _ => pad.GetAxis(b.Axis) < -AxisButtonThreshold,
    };

    // The stronger of the two actions' keys and the stick wins; fromPad tells whether that was the stick
    // (read directly, not eased).
    private float Read(InputAxisBinding axis, PadAxis? stick, InputRegistry input, GamepadState pad, out bool fromPad)
    {
        float value = (IsDigitalHeld(axis.Positive, input, pad) ? 1f : 0f) - (IsDigitalHeld(axis.Negative, input, pad) ? 1f : 0f);
        fromPad = false;
        if (stick is { } s)
        {
            float v = DeadZone(pad.GetAxis(s));
            if (MathF.Abs(v) > MathF.Abs(value))
            {
                value = v;
                fromPad = true;
            }
        }
        return axis.Inverted ? -value : value;
    }

    private float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        float travel = (a - StickDeadZone) / (1f - StickDeadZone) * MathF.Max(0f, PadSensitivity);
        return MathF.Sign(v) * Math.Min(1f, travel);
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
