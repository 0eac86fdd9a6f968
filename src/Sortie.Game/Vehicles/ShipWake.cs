using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Vehicles;

/// <summary>The foam trail behind a ship: the emitter on its object sheds more foam the faster the ship goes, none at rest.</summary>
public sealed class ShipWake : Component
{
    public RigidBody? ship;

    /// <summary>Foam particles per second for each unit per second of speed.</summary>
    public float ratePerSpeed = 5f;

    public float maxRate = 60f;

    private ParticleEmitter? emitter;

    protected override void OnStart() => emitter = GetComponent<ParticleEmitter>();

    protected override void OnFrame()
    {
        if (emitter == null || ship == null) return;
        float speed = ship.Velocity.Length();
        emitter.Rate = speed < 0.3f ? 0f : MathF.Min(maxRate, speed * ratePerSpeed);
    }
}
