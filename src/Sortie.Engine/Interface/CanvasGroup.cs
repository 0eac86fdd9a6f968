namespace Sortie.Engine.Interface;

/// <summary>Applies to its object and everything below it: alpha multiplies drawing, and input can be switched off.</summary>
public sealed class CanvasGroup : Core.Component
{
    public float Alpha = 1f;

    /// <summary>False makes the controls below it not interactable (they still stop pointers).</summary>
    public bool Interactable = true;

    /// <summary>False lets pointers pass through everything below it.</summary>
    public bool BlocksInput = true;

    /// <summary>True starts afresh here instead of combining with groups above.</summary>
    public bool IgnoreParentGroups;
}
