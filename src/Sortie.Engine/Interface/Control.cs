using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>
/// An element that reacts to pointers: buttons, sliders, hold buttons and joysticks. A pointer that
/// goes down on a control (or on a graphic below it in the hierarchy) is captured by it until it is
/// lifted. The control tints the <see cref="Picture"/> on its own object by its state.
/// </summary>
public abstract class Control : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.74f, 0.74f, 0.74f);
    public Color DisabledColor = new(0.62f, 0.62f, 0.62f, 0.6f);

    // Layout results, refreshed each layout; a control not visited in the last layout is gone from the screen.
    internal int LayoutStamp = -1;
    internal Vector2 LayoutScale = Vector2.One;
    internal Vector2 LayoutPivot;
    internal float LayoutRotation;
    // Bumped when the control is disabled so captures taken before are dropped.
    internal int Generation;
    private int pressCount;
    private bool pressedOver;

    /// <summary>Interactable, enabled and inside interactable groups, as of the last layout.</summary>
    public bool IsInteractable { get; internal set; }

    /// <summary>The mouse rests over it.</summary>
    public bool IsHighlighted { get; internal set; }

    /// <summary>It has keyboard and pad focus (<see cref="InterfaceNavigation"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>A pointer holds it down and is over it.</summary>
    public bool IsPressed => pressCount > 0 && pressedOver;

    /// <summary>The control's rectangle in screen pixels, from the last layout (before any rotation about its pivot).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The tint for the picture on the control's object in its present state.</summary>
    public Color CurrentTint =>
        !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHighlighted || IsFocused ? HighlightedColor : NormalColor;

    internal void BeginPress()
    {
        pressCount++;
        pressedOver = true;
    }

    internal void EndPress()
    {
        if (pressCount > 0) pressCount--;
    }

    internal void SetPressedOver(bool over) => pressedOver = over;

    internal virtual void PointerDown(in PointerInfo p) { }

    /// <summary>The captured pointer moved; false lets go of it.</summary>
    internal virtual bool PointerDrag(in PointerInfo p) => true;

    internal virtual void PointerUp(in PointerInfo p) { }

    internal virtual void PointerCancel(int pointerId) { }

    /// <summary>Every pointer is gone at once (the control was disabled).</summary>
    protected virtual void ReleasePointers() { }

    protected internal override void OnDisable()
    {
        Generation++;
        pressCount = 0;
        IsHighlighted = false;
        ReleasePointers();
    }
}
