namespace Sortie.Engine.Animation;

/// <summary>Keys for one property of one object below the animated one.</summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>Child path from the animated object ("leaf", "body/arm"); empty for the object itself.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>Keys in time order.</summary>
    public List<Keyframe> Keys = new();
}
