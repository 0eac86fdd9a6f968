using System.Numerics;

namespace Sortie.Engine.Animation;

/// <summary>A value of a track at a time; values between keys are interpolated linearly.</summary>
[Serializable]
public sealed class Keyframe
{
    public float time;
    public Vector3 value;

    /// <summary>For <see cref="AnimatedProperty.Active"/> tracks.</summary>
    public bool active = true;

    public Keyframe() { }

    public Keyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }

    public Keyframe(float time, bool active)
    {
        this.time = time;
        this.active = active;
    }
}
