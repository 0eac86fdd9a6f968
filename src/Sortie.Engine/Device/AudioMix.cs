namespace Sortie.Engine.Device;

/// <summary>Volume levels, 0..1, multiplied into every sound source: master for all, then music or effects.</summary>
public sealed class AudioMix
{
    private readonly HashSet<string> musicClips = new(StringComparer.Ordinal);
    private float master = 1f, music = 1f, effects = 1f;

    public float Master { get => master; set => master = Level(value); }

    public float Music { get => music; set => music = Level(value); }

    public float Effects { get => effects; set => effects = Level(value); }

    /// <summary>Counts the clip of that name ("synth:win") as music; every other clip is an effect.</summary>
    public void MarkAsMusic(string clipName) => musicClips.Add(clipName);

    /// <summary>The factor for a clip (null: no clip, an effect).</summary>
    public float VolumeFor(string? clipName) =>
        master * (clipName is not null && musicClips.Contains(clipName) ? music : effects);

    private static float Level(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
