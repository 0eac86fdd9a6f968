using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Vehicles;

/// <summary>Bends the pitch of the engine sound on its object linearly with the speed of a rigid body (not clamped).</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class TankSound : Component
{
    public RigidBody? rb;
    public float minPitch;
    public float maxPitch;
    public float minVelocity;
    public float maxVelocity;
    private SoundSource? myAudio;

    protected override void OnStart() => myAudio = GetComponent<SoundSource>();

    protected override void OnFrame()
    {
        if (myAudio == null || rb == null) return;
        myAudio.Pitch = PitchAt(rb.Velocity.Length());
    }

    /// <summary>The pitch at a speed; with no speed range to map from it stays at <see cref="minPitch"/>.</summary>
    public float PitchAt(float speed)
    {
        float range = maxVelocity - minVelocity;
        if (range == 0f) return minPitch;
        return minPitch + (speed - minVelocity) * (maxPitch - minPitch) / range;
    }
}
