using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>The physics simulation of one runtime.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>One fixed step: world step, then contact callbacks, then body poses to transforms.</summary>
    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
