using System.Numerics;
using Sortie.Engine.Input;

namespace Sortie.Engine.Interface;

/// <summary>
/// Keyboard and pad focus over the buttons and sliders the mouse could reach now, on canvases that
/// allow it (<see cref="Canvas.Navigation"/>): the arrows, the D-pad and the left stick move focus
/// to the nearest control that way, Tab and Shift+Tab in reading order; Return or pad A clicks the
/// focused button, or the reachable <see cref="Button.IsDefault"/> one when nothing has focus;
/// Escape or pad B clicks the topmost reachable <see cref="Button.IsCancel"/> button. Left and
/// right on a focused slider move its value. A control under a dialog, or scrolled out of its
/// list's view, is reached only as the mouse would reach it: not under the dialog, and scrolled
/// into view when focus comes to it. Runs once per frame after the devices are read, in real time.
/// </summary>
public sealed class InterfaceNavigation
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.55f;

    private readonly InterfaceSystem ui;
    // Reused on each command so navigating allocates nothing.
    private readonly List<(Control control, Rect rect, ScrollView? view)> reachable = new();
    private NavigationMove? held;
    private float heldFor;
    private bool southWasHeld, eastWasHeld;
    private long cancelFrame = -1;
    private long frame;

    internal InterfaceNavigation(InterfaceSystem ui) => this.ui = ui;

    /// <summary>The control with keyboard and pad focus, or null.</summary>
    public Control? Focused { get; private set; }

    /// <summary>Set while a prompt reads raw keys and pad buttons itself (a rebinding prompt).</summary>
    public bool Suspended { get; set; }

    /// <summary>Escape or pad B clicked a cancel button in this frame: other Escape handlers leave it be.</summary>
    public bool CancelTakenThisFrame => cancelFrame == frame;

    /// <summary>Moves focus one step; with nothing focused, focuses the default button or the first control.</summary>
    public bool Move(NavigationMove move)
    {
        Collect();
        int at = IndexOf(Focused);
        if (at < 0)
        {
            int first = DefaultIndex();
            if (first < 0) first = ReadingOrderNeighbour(-1, forward: true);
            return first >= 0 && FocusAt(first);
        }
        if (reachable[at].control is Slider slider && move is NavigationMove.Left or NavigationMove.Right)
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * 0.1f;
            slider.Value += move == NavigationMove.Right ? step : -step;
            return true;
        }
        int next = move switch
        {
            NavigationMove.Next => ReadingOrderNeighbour(at, forward: true),
            NavigationMove.Previous => ReadingOrderNeighbour(at, forward: false),
            _ => Nearest(at, move),
        };
        return next >= 0 && FocusAt(next);
    }

    /// <summary>Clicks the focused button, or the default one when nothing reachable has focus.</summary>
    public bool Submit()
    {
        Collect();
        int at = IndexOf(Focused);
        if (at < 0) at = DefaultIndex();
        if (at < 0 || reachable[at].control is not Button button) return false;
        button.Click();
        return true;
    }

    /// <summary>Clicks the topmost reachable cancel button.</summary>
    public bool Cancel()
    {
        Collect();
        for (int i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].control is Button { IsCancel: true } button)
            {
                cancelFrame = frame;
                button.Click();
                return true;
            }
        return false;
    }

    /// <summary>Whether the focused control is where the mouse could reach it now (a dialog opened over it hides its focus).</summary>
    public bool FocusVisible
    {
        get
        {
            if (Focused is not { } c) return false;
            int hit = ui.HitIndexAt(c.ScreenRect.Center);
            return hit >= 0 && ui.Items[hit].Control == c;
        }
    }

    /// <summary>Takes focus away (the mouse was used).</summary>
    public void ClearFocus() => SetFocus(null);

    /// <summary>Focuses a control if it is reachable now.</summary>
    public bool Focus(Control control)
    {
        Collect();
        int at = IndexOf(control);
        return at >= 0 && FocusAt(at);
    }

    internal void ReadInput(InputRegistry input, float realDelta)
    {
        frame++;
        if (Suspended)
        {
            held = null;
            southWasHeld = eastWasHeld = true;
            return;
        }
        var pad = input.Gamepad;
        bool south = pad.GetButton(PadButton.South), east = pad.GetButton(PadButton.East);
        bool southDown = south && !southWasHeld, eastDown = east && !eastWasHeld;
        (southWasHeld, eastWasHeld) = (south, east);
        if (input.GetKeyDown("Escape") || eastDown) Cancel();
        bool alt = input.GetKey("LeftAlt") || input.GetKey("RightAlt");
        if ((!alt && (input.GetKeyDown("Return") || input.GetKeyDown("KeypadEnter"))) || southDown) Submit();
        if (input.GetKeyDown("Tab"))
            Move(input.GetKey("LeftShift") || input.GetKey("RightShift") ? NavigationMove.Previous : NavigationMove.Next);

        var direction = HeldDirection(input, pad);
        if (direction is null)
        {
            held = null;
            return;
        }
        if (direction != held)
        {
            held = direction;
            heldFor = 0f;
            Move(direction.Value);
            return;
        }
        float before = heldFor;
        heldFor += realDelta;
        if (heldFor >= RepeatDelay && (before < RepeatDelay || (int)((heldFor - RepeatDelay) / RepeatInterval) != (int)((before - RepeatDelay) / RepeatInterval)))
            Move(direction.Value);
    }

    private static NavigationMove? HeldDirection(InputRegistry input, GamepadState pad)
    {
        if (input.GetKey("UpArrow") || pad.GetButton(PadButton.DpadUp)) return NavigationMove.Up;
        if (input.GetKey("DownArrow") || pad.GetButton(PadButton.DpadDown)) return NavigationMove.Down;
        if (input.GetKey("LeftArrow") || pad.GetButton(PadButton.DpadLeft)) return NavigationMove.Left;
        if (input.GetKey("RightArrow") || pad.GetButton(PadButton.DpadRight)) return NavigationMove.Right;
        // Keys tapped between two frames are down for this frame only.
        if (input.GetKeyDown("UpArrow")) return NavigationMove.Up;
        if (input.GetKeyDown("DownArrow")) return NavigationMove.Down;
        if (input.GetKeyDown("LeftArrow")) return NavigationMove.Left;
        if (input.GetKeyDown("RightArrow")) return NavigationMove.Right;
        float x = pad.GetAxis(PadAxis.LeftX), y = pad.GetAxis(PadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) <= StickThreshold) return null;
        if (MathF.Abs(y) >= MathF.Abs(x)) return y > 0f ? NavigationMove.Up : NavigationMove.Down;
        return x > 0f ? NavigationMove.Right : NavigationMove.Left;
    }

    // ---- Candidates ----

    private void Collect()
    {
        ui.Relayout();
        reachable.Clear();
        var items = ui.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.OwnControl is not { } c || !Navigable(c, it.Canvas) || it.Alpha <= 0.01f) continue;
            int hit = ui.HitIndexAt(it.Rect.Center);
            if (hit >= 0 && items[hit].Control == c) reachable.Add((c, it.Rect, null));
        }
        var away = ui.ScrolledAway;
        for (int i = 0; i < away.Count; i++)
        {
            var (c, view) = away[i];
            var canvas = c.GetComponentInParent<Canvas>();
            if (canvas is null || !Navigable(c, canvas)) continue;
            // Nothing drawn after the list covers it: a dialog over the list hides its rows from focus too.
            if (ui.HitIndexAt(view.ViewRect.Center) < view.ItemEnd) reachable.Add((c, c.ScreenRect, view));
        }
        if (Focused is not null && IndexOf(Focused) < 0) SetFocus(null);
    }

    private static bool Navigable(Control c, Canvas canvas) =>
        canvas.Navigation && c.IsInteractable && c is Button or Slider;

    private int IndexOf(Control? c)
    {
        if (c is null) return -1;
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i].control == c) return i;
        return -1;
    }

    private int DefaultIndex()
    {
        for (int i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].control is Button { IsDefault: true }) return i;
        return -1;
    }

    private bool FocusAt(int index)
    {
        var (c, rect, view) = reachable[index];
        if ((view ?? ViewHolding(rect)) is { } list) list.ScrollIntoView(RowRect(c, list, rect));
        SetFocus(c);
        return true;
    }

    // A list shows only whole rows: a button shorter than its row scrolls the whole row into view.
    private static Rect RowRect(Control c, ScrollView list, Rect rect)
    {
        for (var t = c.Transform; t.Parent is { } parent; t = parent)
        {
            if (parent != list.Transform) continue;
            if (t.Object.GetComponent<UIRect>() is not { } row) return rect;
            var r = row.ScreenRect;
            return Rect.FromCorners(new(MathF.Min(r.X, rect.X), MathF.Min(r.Y, rect.Y)), new(MathF.Max(r.XMax, rect.XMax), MathF.Max(r.YMax, rect.YMax)));
        }
        return rect;
    }

    private ScrollView? ViewHolding(Rect rect)
    {
        var views = ui.ScrollViews;
        for (int i = views.Count - 1; i >= 0; i--)
        {
            var v = views[i].ViewRect;
            if (rect.X >= v.X - 0.5f && rect.XMax <= v.XMax + 0.5f && rect.Y >= v.Y - 0.5f && rect.YMax <= v.YMax + 0.5f) return views[i];
        }
        return null;
    }

    private void SetFocus(Control? c)
    {
        if (Focused == c) return;
        if (Focused is not null) Focused.IsFocused = false;
        Focused = c;
        if (c is not null) c.IsFocused = true;
    }

    // Rows first (centres within half the smaller height count as one row), then left to right.
    private int ReadingOrderNeighbour(int from, bool forward)
    {
        int best = -1;
        for (int i = 0; i < reachable.Count; i++)
        {
            if (i == from) continue;
            bool after = from < 0 || (forward ? ReadsBefore(from, i) : ReadsBefore(i, from));
            if (!after) continue;
            if (best < 0 || (forward ? ReadsBefore(i, best) : ReadsBefore(best, i))) best = i;
        }
        if (best >= 0 || from < 0) return best;
        // Past the end: round to the first (or last).
        for (int i = 0; i < reachable.Count; i++)
            if (best < 0 || (forward ? ReadsBefore(i, best) : ReadsBefore(best, i))) best = i;
        return best == from ? -1 : best;
    }

    private bool ReadsBefore(int a, int b)
    {
        var (ra, rb) = (reachable[a].rect, reachable[b].rect);
        float tolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > tolerance) return dy < 0f;
        return ra.Center.X < rb.Center.X;
    }

    private int Nearest(int from, NavigationMove move)
    {
        var way = move switch
        {
            NavigationMove.Up => new Vector2(0f, -1f),
            NavigationMove.Down => new Vector2(0f, 1f),
            NavigationMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var origin = reachable[from].rect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            if (i == from) continue;
            var d = reachable[i].rect.Center - origin;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // A control sharing the column (or row) beats any off to the side, and among those the
            // nearest edge wins: centres alone let a far button under the middle of a wide one beat
            // the two just below it. Off to the side, straight ahead beats diagonal.
            var a = reachable[from].rect;
            var b = reachable[i].rect;
            float score = InLine(a, b, way)
                ? Gap(a, b, move) + across * 0.5f
                : OutOfLinePenalty + along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private const float OutOfLinePenalty = 100000f;

    // The space between the near edges, in the way of the move.
    private static float Gap(Rect a, Rect b, NavigationMove move) => move switch
    {
        NavigationMove.Up => a.Y - (b.Y + b.Height),
        NavigationMove.Down => b.Y - (a.Y + a.Height),
        NavigationMove.Left => a.X - (b.X + b.Width),
        _ => b.X - (a.X + a.Width),
    };

    // Whether the two rectangles share a span across the way of the move.
    private static bool InLine(Rect a, Rect b, Vector2 way) =>
        way.X == 0f
            ? a.X < b.X + b.Width && b.X < a.X + a.Width
            : a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
