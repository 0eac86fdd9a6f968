using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Vehicles;

/// <summary>Raises a car's engine pitch with its speed: 1 at rest, 0.6 more for every 20 units per second, no cap.</summary>
public sealed class CarSound : Component
{
    private SoundSource? myAudio;
    private float pitch;
    private RigidBody? rb;

    protected override void OnStart()
    {
        myAudio = GetComponent<SoundSource>();
        rb = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (myAudio == null || rb == null) return;
        pitch = PitchAt(rb.Velocity.Length());
        myAudio.Pitch = pitch;
    }

    public static float PitchAt(float speed) => speed * 0.6f / 20f + 1f;
}
