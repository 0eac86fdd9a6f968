using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and takes no collision response.</summary>
    public bool isTrigger;
}
