using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>A collider pair, independent of order.</summary>
internal readonly record struct PairKey(long Low, long High)
{
    public static PairKey Of(Collider a, Collider b) =>
        a.sequence < b.sequence ? new(a.sequence, b.sequence) : new(b.sequence, a.sequence);
}

/// <summary>An overlapping trigger pair; <see cref="A"/> is the trigger that found it.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, PairKey Key);

internal enum ContactKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}

/// <summary>
/// A callback to deliver after the step. The objects that carry each side's body are taken when the
/// event is made, so an exit still reaches the body's object after the collider has left the world.
/// </summary>
internal readonly record struct ContactEvent(ContactKind Kind, Collider A, SceneObject? BodyObjectA, Collider B, SceneObject? BodyObjectB, int Collision);

/// <summary>A contact begun during the step, copied out of the reusable arbiter.</summary>
internal struct CollisionRecord
{
    public Vector3 VelocityA, VelocityB;
    // Points between the surfaces; the normal points from A towards B.
    public Vector3 Normal;
    public Vector3 P0, P1, P2, P3;
    public float S0, S1, S2, S3;
    public int Count;

    public void Add(Vector3 point, float separation)
    {
        switch (Count)
        {
            case 0: P0 = point; S0 = separation; break;
            case 1: P1 = point; S1 = separation; break;
            case 2: P2 = point; S2 = separation; break;
            case 3: P3 = point; S3 = separation; break;
            default: return;
        }
        Count++;
    }

    /// <summary>Fills <paramref name="into"/> with the points as seen from side A or B.</summary>
    public readonly void CopyContacts(bool forA, ContactList into)
    {
        var n = forA ? -Normal : Normal;
        into.Clear();
        for (int i = 0; i < Count; i++)
        {
            var (p, s) = i switch { 0 => (P0, S0), 1 => (P1, S1), 2 => (P2, S2), _ => (P3, S3) };
            into.Add(new ContactPoint(p, n, s));
        }
    }
}
