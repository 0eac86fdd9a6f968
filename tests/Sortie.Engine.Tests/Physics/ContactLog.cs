using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

/// <summary>Records the contact callbacks its object receives, as "kind other" lines.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines { get; } = new();
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collision " + collision.Collider.Name);
        // The engine refills one collision for every callback: what a test keeps is a copy.
        Collisions.Add(new Collision(collision.Collider, collision.Contacts.ToArray(), collision.RelativeVelocity, collision.ThisCollider));
    }

    /// <summary>The lines with consecutive repeats folded: "stay x" ×5 becomes one "stay x".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var l in Lines)
            if (folded.Count == 0 || folded[^1] != l)
                folded.Add(l);
        return folded;
    }
}
