namespace Sortie.Engine.Animation;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation as Euler degrees, interpolated per angle (so 0 to 360 is a full turn).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The active flag, from <see cref="Keyframe.Active"/>; it holds until the next key.</summary>
    Active,
}
