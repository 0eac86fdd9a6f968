/*
 * Wraps a FrameHost and its runtime so that tests can build a scene in a few calls and move time
 * forward by whole physics steps. The helpers fill in an object's components before adding it to
 * the runtime, so it joins complete. Steps gives the host frames of exactly one step's length, and
 * Seconds converts a duration into such steps.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

/// <summary>A runtime with helpers to build small physics scenes and step them.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    private readonly FrameHost frames = new();

    public const float Step = GameTime.PhysicsStepTime;

    public PhysicsFixture() => Physics.Deterministic = true;

    public Runtime Runtime => frames.Runtime;

    public void Dispose() => frames.Dispose();

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A large static box whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, int layer = 0, Quaternion? rotation = null)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        g.Transform.Rotation = rotation ?? Quaternion.Identity;
        // The offset turns with the box, so the top face lies at distance top from the origin
        // along the tilted normal; with top 0 it passes through the origin at any angle.
        g.Transform.Position = Vector3.Transform(new Vector3(0f, top - 0.5f, 0f), rotation ?? Quaternion.Identity);
        g.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Runtime.Add(g);
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        Runtime.Add(o);
        return o;
    }

    /// <summary>
    /// Adds no RigidBody, which is what makes the collider static.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        Runtime.Add(o);
        return o;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
            frames.Frame(Step);
    }

    /// <summary>
    /// Rounds because a quotient just under a whole number would lose a step in a plain cast.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));
}
