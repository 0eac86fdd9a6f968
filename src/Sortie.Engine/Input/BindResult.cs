namespace Sortie.Engine.Input;

/// <summary>What <see cref="InputMapping.TryBind"/> did.</summary>
public enum BindResult
{
    Bound,

    /// <summary>Another action used in the same place already has the input; nothing changed.</summary>
    Conflict,

    /// <summary>The input is kept for the window or the menus (a screenshot key, Escape).</summary>
    Reserved,

    /// <summary>A key offered to the pad slot or a pad input to a key slot.</summary>
    WrongSlot,
}
