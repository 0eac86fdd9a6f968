using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>What a collision-enter callback learns about the contact. Built fresh for each receiving side.</summary>
public sealed class Collision
{
    private static readonly ContactPoint[] noContacts = [];

    public Collision(Collider collider, IReadOnlyList<ContactPoint>? contacts = null, Vector3 relativeVelocity = default,
        Collider? thisCollider = null)
    {
        Collider = collider;
        Contacts = contacts ?? noContacts;
        RelativeVelocity = relativeVelocity;
        ThisCollider = thisCollider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body carrying the other collider, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The receiving side's collider (null in hand-made collisions).</summary>
    public Collider? ThisCollider { get; }

    /// <summary>Velocity of the other side minus that of the receiving side when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact points, at least one for a contact reported by the simulation.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
