using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>What a collision-enter callback learns about the contact. Built fresh for each callback.</summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;
}
