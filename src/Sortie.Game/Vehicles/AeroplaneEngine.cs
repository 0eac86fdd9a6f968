using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Vehicles;

/// <summary>
/// The aeroplane's engine as the player hears and sees it: the pitch of the engine sound and the
/// propeller's spin follow the throttle, taken from the game's aeroplane control when the aeroplane
/// has one, else from the flight model.
/// </summary>
public sealed class AeroplaneEngine : Component
{
    public Transform? propeller;

    /// <summary>Propeller turns per second at full throttle; it idles at a fifth of that.</summary>
    public float propellerRevs = 12f;

    public float idlePitch = 0.7f;

    public float fullPitch = 1.6f;

    private PlaneController? plane;
    private AeroplaneFlightModel? model;
    private SoundSource? sound;
    private float spin;

    public float Throttle { get; private set; }

    protected override void OnStart()
    {
        plane = GetComponent<PlaneController>();
        model = GetComponent<AeroplaneFlightModel>();
        sound = GetComponent<SoundSource>();
    }

    protected override void OnFrame()
    {
        float throttle = plane != null && plane.Enabled ? plane.ForwardInput : model?.Throttle ?? 0f;
        Throttle = Math.Clamp(throttle, 0f, 1f);
        if (sound != null) sound.Pitch = idlePitch + (fullPitch - idlePitch) * Throttle;
        if (propeller is null) return;
        spin = (spin + 360f * propellerRevs * (0.2f + 0.8f * Throttle) * Time.FrameDelta) % 360f;
        propeller.LocalRotation = EulerMath.FromEuler(0f, 0f, spin);
    }
}
