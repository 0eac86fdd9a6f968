using System.Numerics;

namespace Sortie.Engine.Animation;

/// <summary>A value of a track at a time; values between keys are interpolated linearly.</summary>
[Serializable]
public sealed class Keyframe
{
    public float Time;
    public Vector3 Value;

    /// <summary>For <see cref="AnimatedProperty.Active"/> tracks.</summary>
    public bool Active = true;

    public Keyframe() { }

    public Keyframe(float time, Vector3 value)
    {
        this.Time = time;
        this.Value = value;
    }

    public Keyframe(float time, bool active)
    {
        this.Time = time;
        this.Active = active;
    }
}
