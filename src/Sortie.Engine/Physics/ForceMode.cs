namespace Sortie.Engine.Physics;

/// <summary>How a force argument changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) acting over one physics step; depends on mass.</summary>
    Force,

    /// <summary>A continuous acceleration (m/s²) acting over one physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (N·s); depends on mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity (m/s); ignores mass.</summary>
    VelocityChange,
}
