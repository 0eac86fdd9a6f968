using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// What a collision-enter callback learns about the contact. The simulation hands every callback the
/// same instance, refilled: it is valid during the callback only (copy what is to be kept).
/// </summary>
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

    /// <summary>Refills a collision the simulation reuses for each callback.</summary>
    internal void Set(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, Collider thisCollider)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        ThisCollider = thisCollider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body carrying the other collider, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The receiving side's collider (null in hand-made collisions).</summary>
    public Collider? ThisCollider { get; private set; }

    /// <summary>Velocity of the other side minus that of the receiving side when the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contact points, at least one for a contact reported by the simulation.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; private set; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
