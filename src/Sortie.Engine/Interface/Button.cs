using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Interface;

/// <summary>Clicks when a pointer that went down on it is lifted over it while it is interactable.</summary>
public sealed class Button : Control
{
    /// <summary>Return (or pad A) clicks it when no control has focus: a dialog's main button.</summary>
    public bool IsDefault;

    /// <summary>Escape (or pad B) clicks it: the button that backs out of its screen.</summary>
    public bool IsCancel;

    /// <summary>Called in order on every click.</summary>
    public List<MethodBinding> OnClick = new();

    /// <summary>For code that listens to the button; runs after the bindings.</summary>
    public event Action? Clicked;

    /// <summary>Runs the click bindings and listeners, as a click would.</summary>
    public void Click()
    {
        // Index loop: a handler may add bindings while we run.
        for (int i = 0; i < OnClick.Count; i++)
            OnClick[i]?.Invoke();
        if (Clicked is null) return;
        try { Clicked(); }
        catch (Exception e) { Log.Error($"{this}.Clicked: {e}"); }
    }

    internal override void PointerUp(in PointerInfo p)
    {
        if (p.IsOver && IsInteractable) Click();
    }
}
