using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Animation;

/// <summary>
/// Plays one clip at a time on its object and children: the default <see cref="Clip"/>, or one of
/// <see cref="Clips"/> by name. Runs in game time. A clip that does not loop stops at its end and
/// keeps its last pose.
/// </summary>
public sealed class SimpleAnimation : Component
{
    public AnimationClip? Clip;
    public List<AnimationClip> Clips = new();

    /// <summary>Plays the default clip whenever the object becomes active.</summary>
    public bool PlayAutomatically = true;

    public float Speed = 1f;

    [KeptOnReuse] private ClipPlayback playback = new();
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Name of the clip playing or last played.</summary>
    public string CurrentClip => playback.Clip?.Name ?? "";

    /// <summary>Plays the default clip from its start.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Error($"{this}: no default clip to play");
            return;
        }
        Start(Clip);
    }

    /// <summary>Plays the clip of that name (the default clip or one of <see cref="Clips"/>); false when there is none.</summary>
    public bool Play(string clipName)
    {
        var found = Clip is not null && Clip.Name == clipName ? Clip : null;
        for (int i = 0; found is null && i < Clips.Count; i++)
            if (Clips[i]?.Name == clipName) found = Clips[i];
        if (found is null)
        {
            Log.Error($"{this}: no clip named '{clipName}'");
            return false;
        }
        Start(found);
        return true;
    }

    /// <summary>Sets <see cref="Speed"/>; for a slider's value binding.</summary>
    public void SetSpeed(float value) => Speed = value;

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playing = false;

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Start(Clip);
    }

    protected internal override void OnDisable() => playing = false;

    protected internal override void OnFrame()
    {
        if (!playing) return;
        playback.Advance(Time.DeltaTime * Speed);
        if (playback.Finished) playing = false;
    }

    protected internal override void OnCopied()
    {
        playback = new ClipPlayback();
        playing = false;
    }

    protected internal override void OnReused()
    {
        playback.Clear();
        playing = false;
    }

    private void Start(AnimationClip c)
    {
        playback.Start(c, Transform);
        playing = true;
    }
}
