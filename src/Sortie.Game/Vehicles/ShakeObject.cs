using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Settings;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Jolts its object sideways and up or down for a short time. The displacement is added to
/// wherever the object is; a follow camera draws it back by itself.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class ShakeObject : Component
{
    /// <summary>Seconds of shaking left; shaking runs while it is 0 or more.</summary>
    public float shakeTimer;

    /// <summary>Radius of the random displacement, in world units.</summary>
    public float shakeAmount;

    /// <summary>The jolt of a missile fired by the player's vehicle: world units of displacement, and seconds.</summary>
    public const float ShotPower = 0.15f;
    public const float ShotDuration = 0.2f;

    /// <summary>Starts a shake, replacing one in progress.</summary>
    public void ShakeCamera(float shakePower, float shakeDuration)
    {
        if (!Accessibility.CameraShake(Runtime)) return;
        shakeTimer = shakeDuration;
        shakeAmount = shakePower;
    }

    /// <summary>Starts the shake of a missile shot.</summary>
    public void ShakeForShot() => ShakeCamera(ShotPower, ShotDuration);

    protected override void OnFrame()
    {
        if (shakeTimer < 0f) return;
        float dt = Time.FrameDelta;
        // While game time stands still the timer cannot run down: shaking then would never end.
        if (dt <= 0f) return;
        var offset = InsideUnitCircle(Runtime.EffectsRandom) * shakeAmount;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        shakeTimer -= dt;
    }

    private static Vector2 InsideUnitCircle(Random random)
    {
        float angle = random.NextSingle() * MathF.Tau;
        float radius = MathF.Sqrt(random.NextSingle());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
