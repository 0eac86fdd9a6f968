using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Sails a ship: any non-zero throttle slider value (or the Up Arrow) pushes it along its forward
/// axis at <see cref="speed"/> per second; "Left"/"Right" (or the arrows) turn it while it moves;
/// the four spray effects run exactly while it is under way. Nothing caps the speed but the body's
/// drag. "Reverse" held goes astern, slowly, whatever the slider says, so a ship run into a quay
/// can back off and turn away; astern the turning buttons swing the stern, as a boat's rudder does.
/// The ship is steerable exactly while this component is enabled.
/// </summary>
public sealed class ShipMovement : Component
{
    public float speed;
    public float accel = 0.2f;
    public float rotSpeed = 5f;
    public float maxSpeed = 5f;
    public float frwd;
    private bool shipMoving;
    public bool isPressed;
    private RigidBody? rb;
    public ParticleEmitter? waterFXLeft;
    public ParticleEmitter? waterFXLeft1;
    public ParticleEmitter? waterFXRight;
    public ParticleEmitter? waterFXRight1;
    public Transform? shipCamTarget;

    /// <summary>Share of <see cref="speed"/> the screw gives astern.</summary>
    public float asternShare = 0.4f;

    /// <summary>Speed astern, units per second, above which going astern adds no more.</summary>
    public float maxAsternSpeed = 3f;

    /// <summary>The ship was under thrust in the last physics step.</summary>
    public bool ShipMoving => shipMoving;

    protected override void OnStart() => rb = GetComponent<RigidBody>();

    /// <summary>Bound to the throttle slider; only whether the value is 0 matters.</summary>
    public void sliderValueChange(Slider slider)
    {
        if (slider != null) frwd = slider.Value;
    }

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        float dt = Time.DeltaTime;
        bool upKey = input.GetKey("UpArrow");
        if (!upKey && input.GetButton(VirtualButtons.Reverse))
        {
            shipMoving = true;
            GoAstern(input, dt);
        }
        else if (frwd != 0f || upKey)
        {
            shipMoving = true;
            rb?.AddForce(Transform.Forward * (speed * dt), ForceMode.VelocityChange);
            if (input.GetButton(VirtualButtons.Left) || input.GetKey("LeftArrow"))
                Transform.Rotate(UpAxis, -rotSpeed * dt);
            else if (input.GetButton(VirtualButtons.Right) || input.GetKey("RightArrow"))
                Transform.Rotate(UpAxis, rotSpeed * dt);
        }
        else
        {
            shipMoving = false;
        }
        UpdateSpray();
    }

    private void GoAstern(InputRegistry input, float dt)
    {
        float ahead = rb != null ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0f;
        if (-ahead < maxAsternSpeed)
            rb?.AddForce(Transform.Forward * (-speed * asternShare * dt), ForceMode.VelocityChange);
        // Making way astern the rudder swings the stern the way it is put; still going ahead, the bow.
        float turn = ahead < 0f ? -rotSpeed * dt : rotSpeed * dt;
        if (input.GetButton(VirtualButtons.Left) || input.GetKey("LeftArrow"))
            Transform.Rotate(UpAxis, -turn);
        else if (input.GetButton(VirtualButtons.Right) || input.GetKey("RightArrow"))
            Transform.Rotate(UpAxis, turn);
    }

    private static readonly Vector3 UpAxis = Vector3.UnitY;

    private void UpdateSpray()
    {
        bool anyStopped = !Playing(waterFXLeft) || !Playing(waterFXRight) || !Playing(waterFXLeft1) || !Playing(waterFXRight1);
        bool anyPlaying = Playing(waterFXLeft) || Playing(waterFXRight) || Playing(waterFXLeft1) || Playing(waterFXRight1);
        if (shipMoving && anyStopped)
        {
            waterFXLeft?.Play();
            waterFXRight?.Play();
            waterFXLeft1?.Play();
            waterFXRight1?.Play();
        }
        else if (!shipMoving && anyPlaying)
        {
            waterFXLeft?.Stop();
            waterFXRight?.Stop();
            waterFXLeft1?.Stop();
            waterFXRight1?.Stop();
        }
    }

    private static bool Playing(ParticleEmitter? fx) => fx != null && fx.IsPlaying;
}
