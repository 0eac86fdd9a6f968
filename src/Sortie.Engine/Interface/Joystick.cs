using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>
/// An on-screen stick: a pointer dragged from its base moves the handle and feeds two virtual axes,
/// each -1..1 (right and up positive), the handle travelling at most <see cref="HandleRange"/> of
/// half the base's smaller side. Lifting the pointer or disabling the joystick centres it and
/// zeroes the axes. The handle is <see cref="Handle"/>, else a child named "Handle",
/// anchored at the base's centre.
/// </summary>
public sealed class Joystick : Control
{
    public string HorizontalAxis = "Horizontal1";
    public string VerticalAxis = "Vertical1";
    public UIRect? Handle;
    public float HandleRange = 1f;

    /// <summary>Inputs shorter than this (0..1) read as zero.</summary>
    public float DeadZone;

    private int dragPointer = -1;
    private bool handleLookedUp;

    public Joystick()
    {
        PressedColor = Color.White;
    }

    /// <summary>The present deflection, right and up positive, length at most 1.</summary>
    public Vector2 Direction { get; private set; }

    protected internal override void OnEnable() => Feed(Vector2.Zero);

    internal override void PointerDown(in PointerInfo p)
    {
        if (dragPointer >= 0 || !IsInteractable) return;
        dragPointer = p.PointerId;
        Track(p);
    }

    internal override bool PointerDrag(in PointerInfo p)
    {
        if (p.PointerId == dragPointer) Track(p);
        return true;
    }

    internal override void PointerUp(in PointerInfo p) => PointerCancel(p.PointerId);

    internal override void PointerCancel(int pointerId)
    {
        if (pointerId != dragPointer) return;
        dragPointer = -1;
        Feed(Vector2.Zero);
    }

    protected override void ReleasePointers()
    {
        dragPointer = -1;
        Feed(Vector2.Zero);
    }

    private void Track(in PointerInfo p)
    {
        var r = p.ControlRect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f * HandleRange;
        if (radius <= 0f)
        {
            Feed(Vector2.Zero);
            return;
        }
        var d = (p.Position - r.Center) / radius;
        d.Y = -d.Y;
        float length = d.Length();
        if (length > 1f) d /= length;
        if (length < DeadZone) d = Vector2.Zero;
        Feed(d);
    }

    private void Feed(Vector2 d)
    {
        Direction = d;
        var input = Object.Runtime?.Input;
        if (input is null) return;
        if (!string.IsNullOrEmpty(HorizontalAxis)) input.SetAxis(HorizontalAxis, d.X);
        if (!string.IsNullOrEmpty(VerticalAxis)) input.SetAxis(VerticalAxis, d.Y);
    }

    /// <summary>Places the handle for the present direction; run by the layout before the children are placed.</summary>
    internal void UpdateHandle(Rect localRect)
    {
        if (!handleLookedUp)
        {
            handleLookedUp = true;
            if (Handle == null)
                for (int i = 0; i < Transform.ChildCount; i++)
                    if (Transform.GetChild(i).Object.Name == "Handle")
                        Handle = Transform.GetChild(i).Object.GetComponent<UIRect>();
        }
        if (Handle == null) return;
        float radius = MathF.Min(localRect.Width, localRect.Height) * 0.5f * HandleRange;
        Handle.AnchoredPosition = new Vector2(Direction.X * radius, -Direction.Y * radius);
    }

    protected internal override void OnCopied()
    {
        dragPointer = -1;
        handleLookedUp = false;
    }
}
