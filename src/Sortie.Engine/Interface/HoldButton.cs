namespace Sortie.Engine.Interface;

/// <summary>
/// An on-screen button that holds the virtual input button <see cref="ButtonName"/> while a
/// pointer presses it. It lets go when the pointer is lifted, slides off it, or the control is
/// disabled. Several pointers on one hold button count as one holder. For an input action set to toggle,
/// each press turns the action on or off instead, as its keys do.
/// </summary>
public sealed class HoldButton : Control
{
    public string ButtonName = "";

    private int pointers;
    private string? heldName;

    /// <summary>It holds its virtual button now.</summary>
    public bool IsHeld => pointers > 0;

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(ButtonName)) Runtime.Input.RegisterButton(ButtonName);
    }

    internal override void PointerDown(in PointerInfo p)
    {
        if (!IsInteractable || string.IsNullOrEmpty(ButtonName)) return;
        if (pointers++ != 0) return;
        var input = Runtime.Input;
        // An action the player set to toggle: the press turns it on or off, and lifting leaves it so.
        if (input.Mapping.ToggleFromScreen(ButtonName, input)) return;
        heldName = ButtonName;
        input.Press(heldName);
    }

    internal override bool PointerDrag(in PointerInfo p)
    {
        if (p.IsOver) return true;
        LetGo();
        return false;
    }

    internal override void PointerUp(in PointerInfo p) => LetGo();

    internal override void PointerCancel(int pointerId) => LetGo();

    private void LetGo()
    {
        if (pointers == 0) return;
        if (--pointers == 0) ReleaseHeld();
    }

    protected override void ReleasePointers()
    {
        if (pointers == 0) return;
        pointers = 0;
        ReleaseHeld();
    }

    private void ReleaseHeld()
    {
        if (heldName is not null) Object.Runtime?.Input.Release(heldName);
        heldName = null;
    }

    protected internal override void OnCopied()
    {
        pointers = 0;
        heldName = null;
    }
}
