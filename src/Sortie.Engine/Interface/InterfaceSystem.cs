using System.Numerics;
using System.Runtime.InteropServices;
using Sortie.Engine.Core;
using Sortie.Engine.Replay;

namespace Sortie.Engine.Interface;

/// <summary>
/// The interface of one runtime: lays out the enabled canvases for a screen size, keeps the items
/// in drawing order, hit-tests them and routes pointer events to controls. Pointer events come from
/// the window (or tests) on the main thread, each with an id: <see cref="MousePointerId"/> is the
/// mouse, which also highlights what it rests on; other ids are touches. Every event lays the
/// interface out afresh first, so it sees what the game changed since. The interface runs in real
/// time: it keeps working while the game clock is frozen.
/// </summary>
public sealed class InterfaceSystem
{
    public const int MousePointerId = 0;

    private sealed class PointerSlot
    {
        public int Id;
        public bool Down;
        public Vector2 Position;
        public Control? Captured;
        public int Generation;
    }

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<InterfaceItem> items = new();
    private readonly List<PointerSlot> pointers = new();
    private readonly List<ScrollView> scrollViews = new();
    private readonly List<(Control control, ScrollView view)> scrolledAway = new();
    private long enableSequence;
    private int stamp;
    private Control? hovered;

    internal InterfaceSystem(Runtime runtime)
    {
        Runtime = runtime;
        Navigation = new InterfaceNavigation(this);
    }

    /// <summary>Keyboard and pad focus over the controls (menus without a mouse).</summary>
    public InterfaceNavigation Navigation { get; }

    internal List<(Control control, ScrollView view)> ScrolledAway => scrolledAway;

    internal int HitIndexAt(Vector2 position) => HitIndex(position);

    public Runtime Runtime { get; }

    /// <summary>Screen size of the last layout (1280x720 until the first).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    private float userScale = 1f;

    /// <summary>
    /// The player's interface scale on top of the own scale of each canvas that follows it (1 = as designed,
    /// 0.5 to 3): every element grows or shrinks about its anchors, as far as the canvas keeps its box in view.
    /// </summary>
    public float Scale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>How much larger than designed the text of captions is drawn (labels that follow it: story captions, banners).</summary>
    public float CaptionScale { get; set; } = 1f;

    /// <summary>Items of the last layout in drawing order (hit-testing runs from the end).</summary>
    public ReadOnlySpan<InterfaceItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>The top-level canvases of the last layout, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    internal void AddCanvas(Canvas c)
    {
        c.EnableSequence = ++enableSequence;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Places every element for a screen of the given size in pixels.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        stamp++;
        items.Clear();
        scrollViews.Clear();
        scrolledAway.Clear();
        OrderCanvases();
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            float own = canvas.ComputeScaleFactor(ScreenWidth, ScreenHeight);
            float scale = own * canvas.PlayerScale(userScale, own, ScreenWidth, ScreenHeight);
            canvas.ScaleFactor = scale;
            var area = new Rect(0f, 0f, ScreenWidth / scale, ScreenHeight / scale);
            Visit(canvas.Object, canvas, area, Matrix3x2.CreateScale(scale), 0f, new Vector2(scale), 1f, true, true, null, null, false, root: true);
        }
        for (int i = 0; i < scrollViews.Count; i++)
        {
            var view = scrollViews[i];
            view.ContentHeight = view.ContentBottom;
            view.Offset = Math.Clamp(view.Offset, 0f, view.MaxOffset);
        }
        DropStaleCaptures();
        if (hovered is not null && hovered.LayoutStamp != stamp) SetHovered(null);
    }

    private void OrderCanvases()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || HasCanvasAbove(c)) continue;
            // Insertion keeps equal orders in enabling order without allocating.
            int at = ordered.Count;
            while (at > 0 && Before(c, ordered[at - 1])) at--;
            ordered.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.EnableSequence < b.EnableSequence);

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>The scroll views of the last layout, outermost first.</summary>
    public IReadOnlyList<ScrollView> ScrollViews => scrollViews;

    // world maps this object's parent space to screen pixels; angle and scale are its accumulated rotation and scale.
    // rowOf is the scroll view this object is a row of; away marks a row scrolled out of its view and all below it.
    private void Visit(SceneObject obj, Canvas canvas, Rect parentArea, Matrix3x2 world, float angle, Vector2 scale,
        float alpha, bool interactable, bool blocks, Control? inherited, ScrollView? rowOf, bool away, bool root)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        UIRect? uiRect = null;
        Picture? picture = null;
        RawPicture? raw = null;
        Label? label = null;
        Control? control = null;
        CanvasGroup? group = null;
        ScrollView? scroll = null;
        ColumnFlow? flow = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case UIRect r: uiRect ??= r; break;
                case Canvas cv when !root && !cv.Enabled: return;
                case Picture p when p.Enabled: picture ??= p; break;
                case RawPicture rp when rp.Enabled: raw ??= rp; break;
                case Label l when l.Enabled: label ??= l; break;
                case CanvasGroup g when g.Enabled: group ??= g; break;
                case ScrollView v when v.Enabled: scroll ??= v; break;
                case ColumnFlow c when c.Enabled: flow ??= c; break;
                case Control k when k.Enabled: control ??= k; break;
            }
        }

        Rect local;
        Vector2 pivot;
        if (root || uiRect is null)
        {
            local = parentArea;
            pivot = local.Center;
        }
        else
        {
            local = uiRect.Compute(parentArea, out pivot);
        }
        var screenPivot = Vector2.Transform(pivot, world);
        if (!root)
        {
            var t = obj.Transform;
            var lp = t.LocalPosition;
            if (lp.X != 0f || lp.Y != 0f)
            {
                local = local with { X = local.X + lp.X, Y = local.Y + lp.Y };
                pivot += new Vector2(lp.X, lp.Y);
                screenPivot = Vector2.Transform(pivot, world);
            }
            var ls = t.LocalScale;
            if (uiRect is { ShrinkToFit: true } && local.Width > 0f && local.Height > 0f)
            {
                float fit = MathF.Min(1f, MathF.Min(parentArea.Width / local.Width, parentArea.Height / local.Height));
                ls = new Vector3(ls.X * fit, ls.Y * fit, ls.Z);
            }
            else if (uiRect is { FitWidth: true } && local.Width > parentArea.Width && parentArea.Width > 0f)
            {
                float fit = parentArea.Width / local.Width;
                // Taller by as much as it is scaled down, about the pivot, so its edges stay where the layout put them.
                float above = pivot.Y - local.Y;
                local = local with { Y = pivot.Y - above / fit, Height = local.Height / fit };
                ls = new Vector3(ls.X * fit, ls.Y * fit, ls.Z);
            }
            float turn = t.LocalRotation == Quaternion.Identity ? 0f : ScreenAngle(t.LocalEulerAngles.Z);
            if (ls.X != 1f || ls.Y != 1f || turn != 0f)
            {
                var own = new Vector2(ls.X, ls.Y);
                // Scale, then turn, about the pivot, in the parent's space.
                world = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(own)
                    * Matrix3x2.CreateRotation(turn * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivot) * world;
                scale *= own;
                angle += turn;
            }
        }
        // The rectangle as it stands before its rotation about the pivot.
        var topLeft = screenPivot - (pivot - local.Position) * scale;
        var screen = Rect.FromCorners(topLeft, topLeft + local.Size * scale);
        if (uiRect is not null)
        {
            uiRect.ScreenRect = screen;
            uiRect.LocalRect = local;
        }
        if (rowOf is not null)
        {
            rowOf.ContentBottom = MathF.Max(rowOf.ContentBottom, (screen.YMax - rowOf.ViewRect.Y) / rowOf.UnitScale + rowOf.Offset);
            const float slack = 0.5f;
            var view = rowOf.ViewRect;
            away |= screen.Y < view.Y - slack || screen.YMax > view.YMax + slack;
        }

        if (group is not null)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksInput;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksInput;
            }
            alpha = Math.Clamp(alpha, 0f, 1f);
        }

        if (control is not null && away)
        {
            // Placed, so focus can move to it and scroll it into view, but neither drawn nor hit.
            control.ScreenRect = screen;
            control.IsInteractable = control.Interactable && interactable;
            var owner = rowOf ?? FindRowView(obj);
            if (owner is not null) scrolledAway.Add((control, owner));
            control = null;
        }
        else if (control is not null)
        {
            control.LayoutStamp = stamp;
            control.ScreenRect = screen;
            control.LayoutScale = scale;
            control.LayoutPivot = screenPivot;
            control.LayoutRotation = angle;
            control.IsInteractable = control.Interactable && interactable;
            if (control is Slider slider) slider.UpdateParts();
            else if (control is Joystick stick) stick.UpdateHandle(local);
            inherited = control;
        }

        if (!away && (picture is not null || raw is not null || label is not null || control is not null))
            items.Add(new InterfaceItem(obj, canvas, screen, screenPivot, angle, scale, alpha, blocks, picture, raw, label, control, inherited));

        var childArea = local;
        if (scroll is not null && !away)
        {
            scroll.ViewRect = screen;
            scroll.UnitScale = MathF.Max(1e-6f, MathF.Abs(scale.Y));
            scroll.ViewHeight = local.Height;
            scroll.ContentBottom = 0f;
            scroll.LayoutStamp = stamp;
            scrollViews.Add(scroll);
            childArea = local with { Y = local.Y - scroll.Offset };
        }
        flow?.Arrange(local.Width);
        var kids = obj.Transform;
        for (int i = 0; i < kids.ChildCount; i++)
            Visit(kids.GetChild(i).Object, canvas, childArea, world, angle, scale, alpha, interactable, blocks, inherited,
                scroll is not null && !away ? scroll : null, away, root: false);
        if (scroll is not null && !away) scroll.ItemEnd = items.Count;
    }

    // The scroll view a control in a scrolled-away row belongs to: the nearest one above it.
    private static ScrollView? FindRowView(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.Object.GetComponent<ScrollView>() is { Enabled: true } v) return v;
        return null;
    }

    // A positive z rotation turns an element anticlockwise as seen; on the y-down screen that is a negative angle.
    private static float ScreenAngle(float eulerZ)
    {
        float a = -eulerZ % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>A screen point in the unrotated frame of an element turned by <paramref name="degrees"/> about <paramref name="pivot"/>.</summary>
    internal static Vector2 Unrotate(Vector2 point, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return point;
        float r = -degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = point - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    // ---- Hit testing ----

    private int HitIndex(Vector2 position)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.BlocksInput || !it.Rect.Contains(Unrotate(position, it.Pivot, it.Rotation))) continue;
            if (it.OwnControl is not null
                || it.Picture is { RaycastTarget: true }
                || it.RawPicture is { RaycastTarget: true }
                || it.Label is { RaycastTarget: true })
                return i;
        }
        return -1;
    }

    /// <summary>The object whose element is topmost at a screen point in the last layout, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPosition)
    {
        int i = HitIndex(screenPosition);
        return i < 0 ? null : items[i].Object;
    }

    /// <summary>Whether the interface takes a pointer at this screen point (the game view should ignore it).</summary>
    public bool IsPointerOverInterface(Vector2 screenPosition) => HitIndex(screenPosition) >= 0;

    // ---- Pointer events ----

    /// <summary>A pointer went down. Returns whether the interface took it.</summary>
    public bool PointerDown(int pointerId, Vector2 screenPosition)
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerDown, pointerId, screenPosition)) return false;
        Runtime.Input.InsideDepth++;
        try { return PointerDownCore(pointerId, screenPosition); }
        finally { Runtime.Input.InsideDepth--; }
    }

    private bool PointerDownCore(int pointerId, Vector2 screenPosition)
    {
        Relayout();
        var slot = Slot(pointerId);
        if (slot.Down) Cancel(slot);
        slot.Down = true;
        slot.Position = screenPosition;
        Navigation.ClearFocus();
        int hit = HitIndex(screenPosition);
        if (pointerId == MousePointerId) SetHovered(hit);
        if (hit < 0) return false;
        var control = items[hit].Control;
        if (control is not null && control.IsInteractable)
        {
            slot.Captured = control;
            slot.Generation = control.Generation;
            control.BeginPress();
            control.PointerDown(Info(pointerId, screenPosition, true, control));
        }
        return true;
    }

    /// <summary>A pointer moved (dragging when down, hovering when the mouse is up).</summary>
    public void PointerMove(int pointerId, Vector2 screenPosition)
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerMove, pointerId, screenPosition)) return;
        Runtime.Input.InsideDepth++;
        try { PointerMoveCore(pointerId, screenPosition); }
        finally { Runtime.Input.InsideDepth--; }
    }

    private void PointerMoveCore(int pointerId, Vector2 screenPosition)
    {
        Relayout();
        var slot = Slot(pointerId);
        slot.Position = screenPosition;
        int hit = HitIndex(screenPosition);
        if (pointerId == MousePointerId) SetHovered(hit);
        if (!slot.Down || slot.Captured is not { } control) return;
        bool over = hit >= 0 && items[hit].Control == control;
        control.SetPressedOver(over);
        if (!control.PointerDrag(Info(pointerId, screenPosition, over, control)))
        {
            slot.Captured = null;
            control.EndPress();
        }
    }

    /// <summary>A pointer was lifted; a button under it that it went down on clicks.</summary>
    public void PointerUp(int pointerId, Vector2 screenPosition)
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerUp, pointerId, screenPosition)) return;
        Runtime.Input.InsideDepth++;
        try { PointerUpCore(pointerId, screenPosition); }
        finally { Runtime.Input.InsideDepth--; }
    }

    private void PointerUpCore(int pointerId, Vector2 screenPosition)
    {
        Relayout();
        var slot = Slot(pointerId);
        slot.Position = screenPosition;
        slot.Down = false;
        int hit = HitIndex(screenPosition);
        if (slot.Captured is { } control)
        {
            slot.Captured = null;
            control.EndPress();
            bool over = hit >= 0 && items[hit].Control == control;
            control.PointerUp(Info(pointerId, screenPosition, over, control));
        }
        // The click may have changed the interface; hover what is there now.
        if (pointerId == MousePointerId)
        {
            Relayout();
            SetHovered(HitIndex(screenPosition));
        }
    }

    /// <summary>A pointer is gone without a click (touch cancelled, window lost focus).</summary>
    public void PointerCancel(int pointerId)
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerCancel, pointerId, default)) return;
        Runtime.Input.InsideDepth++;
        try { PointerCancelCore(pointerId); }
        finally { Runtime.Input.InsideDepth--; }
    }

    private void PointerCancelCore(int pointerId)
    {
        var slot = Slot(pointerId);
        Cancel(slot);
        slot.Down = false;
        if (pointerId == MousePointerId) SetHovered(null);
    }

    /// <summary>Cancels every pointer.</summary>
    public void CancelAllPointers()
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerCancelAll, 0, default)) return;
        Runtime.Input.InsideDepth++;
        try
        {
            for (int i = 0; i < pointers.Count; i++)
            {
                Cancel(pointers[i]);
                pointers[i].Down = false;
            }
            SetHovered(null);
        }
        finally { Runtime.Input.InsideDepth--; }
    }

    internal void Relayout() => Layout(ScreenWidth, ScreenHeight);

    /// <summary>The mouse wheel turned over a point (positive away from the player): scrolls the list there, if nothing covers it.</summary>
    public bool PointerScroll(Vector2 screenPosition, float notches)
    {
        if (!Runtime.Input.AdmitPointer(TapeEventKind.PointerScroll, 0, screenPosition, notches)) return false;
        Relayout();
        int hit = HitIndex(screenPosition);
        for (int i = scrollViews.Count - 1; i >= 0; i--)
        {
            var view = scrollViews[i];
            if (!view.ViewRect.Contains(screenPosition) || hit >= view.ItemEnd) continue;
            view.ScrollBy(-notches * view.WheelStep);
            return true;
        }
        return false;
    }

    private static void Cancel(PointerSlot slot)
    {
        if (slot.Captured is not { } control) return;
        slot.Captured = null;
        if (control.Generation != slot.Generation) return;
        control.EndPress();
        control.PointerCancel(slot.Id);
    }

    private void DropStaleCaptures()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            var slot = pointers[i];
            if (slot.Captured is not { } control) continue;
            if (control.Generation != slot.Generation) slot.Captured = null;
            else if (control.LayoutStamp != stamp || control.IsDestroyed) Cancel(slot);
        }
    }

    private PointerSlot Slot(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i];
        var slot = new PointerSlot { Id = id };
        pointers.Add(slot);
        return slot;
    }

    private static PointerInfo Info(int id, Vector2 position, bool over, Control control) =>
        new(id, Unrotate(position, control.LayoutPivot, control.LayoutRotation), over, control.ScreenRect, control.LayoutScale);

    private void SetHovered(int hit) => SetHovered(hit >= 0 ? items[hit].Control : null);

    private void SetHovered(Control? control)
    {
        if (hovered == control) return;
        if (hovered is not null) hovered.IsHighlighted = false;
        hovered = control;
        if (control is not null) control.IsHighlighted = true;
    }
}
