using Sortie.Engine.Core;

namespace Sortie.Engine.Animation;

/// <summary>One clip playing on one object: its time and the transforms its tracks drive.</summary>
internal sealed class ClipPlayback
{
    private Transform?[] targets = [];

    public AnimationClip? Clip { get; private set; }
    public float Time { get; private set; }

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool Finished { get; private set; }

    public void Start(AnimationClip clip, Transform root)
    {
        Clip = clip;
        Time = 0f;
        Finished = false;
        targets = clip.Bind(root);
        clip.Apply(0f, targets);
    }

    public void Clear()
    {
        Clip = null;
        targets = [];
        Finished = false;
    }

    public void Advance(float dt)
    {
        if (Clip is null || Finished) return;
        float duration = Clip.Duration;
        Time += dt;
        if (Time >= duration)
        {
            if (Clip.Loop && duration > 0f) Time %= duration;
            else
            {
                Time = duration;
                Finished = true;
            }
        }
        Clip.Apply(Time, targets);
    }
}
