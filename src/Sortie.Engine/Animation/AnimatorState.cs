namespace Sortie.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/> and the clip it plays.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>May be empty: the state then holds the pose it found.</summary>
    public AnimationClip? Clip;

    public float Speed = 1f;
}
