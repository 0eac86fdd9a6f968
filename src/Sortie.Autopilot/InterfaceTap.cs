using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Autopilot;

/// <summary>
/// Clicks an interface button the way a finger does: down on its centre one frame, up the next,
/// so a button that is hidden, covered or not interactable is not clicked.
/// </summary>
internal sealed class InterfaceTap
{
    // A touch, not the mouse, so a real mouse over the window does not interfere.
    private const int PointerId = 41;

    private SceneObject? pressing;
    private Vector2 at;

    public bool Busy => pressing != null;

    /// <summary>Puts the pointer down on the button; null on success, else why it cannot be clicked.</summary>
    public string? Down(Runtime runtime, SceneObject button)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect == null || !button.ActiveInHierarchy) return $"the button '{button.Name}' is not shown";
        var ui = runtime.Interface;
        // Headless runs never draw, so lay the interface out to find where the button is now.
        ui.Layout(ui.ScreenWidth, ui.ScreenHeight);
        var r = rect.ScreenRect;
        at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        ui.PointerDown(PointerId, at);
        var hit = ui.HitTest(at);
        if (hit != button && hit?.Transform.IsChildOf(button.Transform) != true)
        {
            ui.PointerCancel(PointerId);
            return $"the button '{button.Name}' is covered by '{hit?.Name ?? "nothing"}'";
        }
        pressing = button;
        return null;
    }

    /// <summary>Lifts the pointer: the click.</summary>
    public void Up(Runtime runtime)
    {
        if (pressing == null) return;
        runtime.Interface.PointerUp(PointerId, at);
        pressing = null;
    }
}
