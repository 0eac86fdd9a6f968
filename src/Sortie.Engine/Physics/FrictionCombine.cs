namespace Sortie.Engine.Physics;

/// <summary>
/// How the friction of two touching colliders is combined. Where the two sides ask for different
/// rules, the one listed later wins (average, then minimum, multiply, maximum), so a low-friction
/// hull set to <see cref="Minimum"/> slides on any scenery left at the default.
/// </summary>
public enum FrictionCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
