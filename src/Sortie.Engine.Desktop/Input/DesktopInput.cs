using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;

namespace Sortie.Engine.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame: keyboard keys by name and the game's action mapping into
/// the runtime's <see cref="InputRegistry"/>, the first gamepad, and the mouse (and multi-touch
/// where the platform has it) as pointer events for the interface. Call <see cref="Poll"/> from
/// <see cref="Runtime.InputPoll"/>, on the window's thread, after the window exists. Keys and
/// clicks that go down and up between two polls still count once each.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private readonly bool[] keyHeld = new bool[KeyNames.Keys.Length];
    private readonly TouchTracker contacts = new();
    private readonly bool[] triggerSeenAtRest = new bool[2];
    private readonly RawButtonPresses rawButtons = new();
    private Vector2 lastMouse = new(-1f, -1f);
    private bool mouseWasDown;
    // Raw presses read last poll; a click only if the window never saw the button down around them.
    private int pendingQuickClicks;
    // Starts false so a window that never gets focus (a virtual display) loses nothing.
    private bool wasFocused;

    public void Poll(Runtime runtime, int screenWidth, int screenHeight)
    {
        var input = runtime.Input;
        var ui = runtime.Interface;
        ui.Layout(screenWidth, screenHeight);

        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused)
        {
            // Keys let go while unfocused would never report their release.
            input.ReleaseAll();
            Array.Clear(keyHeld);
            contacts.CancelAll(ui);
        }
        wasFocused = focused;

        var keys = KeyNames.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i]);
            if (down == keyHeld[i]) continue;
            keyHeld[i] = down;
            input.SetKey(KeyNames.Names[i], down);
        }
        // A key that went down and up since the last frame shows only in raylib's queue of presses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            int index = KeyNames.IndexOf(code);
            if (index < 0 || keyHeld[index]) continue;
            input.SetKey(KeyNames.Names[index], true);
            input.SetKey(KeyNames.Names[index], false);
        }

        ReadGamepad(input.Gamepad);

        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        contacts.Begin();
        // Desktop platforms report a touch screen as the mouse; more than one touch point is real multi-touch.
        int touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            for (int t = 0; t < touches; t++)
                contacts.Contact(1 + Raylib.GetTouchPointId(t), Raylib.GetTouchPosition(t), ui);
        }
        else if (mouseDown)
        {
            contacts.Contact(InterfaceSystem.MousePointerId, mouse, ui);
        }
        contacts.End(ui);
        QuickClicks(ui, mouse, mouseDown && touches <= 1);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && Raylib.IsCursorOnScreen()) ui.PointerScroll(mouse, wheel);
        if (!mouseDown && mouse != lastMouse)
        {
            var at = Raylib.IsCursorOnScreen() ? mouse : new Vector2(-1f, -1f);
            ui.PointerMove(InterfaceSystem.MousePointerId, at);
        }
        lastMouse = mouse;
    }

    // Raw presses may be read a poll before or after the window sees the same press, so they wait
    // one poll: if the window saw the button down in either poll, it was a normal press.
    private void QuickClicks(InterfaceSystem ui, Vector2 mouse, bool mouseDown)
    {
        rawButtons.Poll();
        if (mouseDown || mouseWasDown)
        {
            pendingQuickClicks = 0;
        }
        else if (pendingQuickClicks > 0 && Raylib.IsCursorOnScreen())
        {
            ui.PointerDown(InterfaceSystem.MousePointerId, mouse);
            ui.PointerUp(InterfaceSystem.MousePointerId, mouse);
        }
        pendingQuickClicks = mouseDown ? 0 : rawButtons.Presses(1);
        mouseWasDown = mouseDown;
    }

    public void Dispose() => rawButtons.Dispose();

    private void ReadGamepad(GamepadState gamepad)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        gamepad.Connected = connected;
        if (!connected)
        {
            gamepad.Clear();
            return;
        }
        gamepad.SetButton(PadButton.South, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
        gamepad.SetButton(PadButton.East, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
        gamepad.SetButton(PadButton.West, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
        gamepad.SetButton(PadButton.North, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
        gamepad.SetButton(PadButton.DpadUp, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp));
        gamepad.SetButton(PadButton.DpadDown, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown));
        gamepad.SetButton(PadButton.DpadLeft, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft));
        gamepad.SetButton(PadButton.DpadRight, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
        gamepad.SetButton(PadButton.LeftShoulder, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1));
        gamepad.SetButton(PadButton.RightShoulder, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1));
        gamepad.SetButton(PadButton.Select, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft));
        gamepad.SetButton(PadButton.Start, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        gamepad.SetButton(PadButton.LeftStick, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftThumb));
        gamepad.SetButton(PadButton.RightStick, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightThumb));
        // Raylib's sticks are down-positive; ours are up-positive.
        gamepad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        gamepad.SetAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        gamepad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        gamepad.SetAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        gamepad.SetAxis(PadAxis.LeftTrigger, Trigger(0, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        gamepad.SetAxis(PadAxis.RightTrigger, Trigger(1, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    // Triggers rest at -1, but read 0 until the pad first reports them; count them only once seen at rest.
    private float Trigger(int index, float raw)
    {
        if (raw < -0.5f) triggerSeenAtRest[index] = true;
        return triggerSeenAtRest[index] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }
}
