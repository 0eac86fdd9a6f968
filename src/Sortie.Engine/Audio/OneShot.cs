namespace Sortie.Engine.Audio;

/// <summary>A clip a source plays over itself (<see cref="SoundSource.PlayOneShot"/>).</summary>
internal struct OneShot
{
    public AudioClip Clip;
    public float VolumeScale;
    public float Position;

    /// <summary>Unique per source, so the backend can tell new one-shots from those it already started.</summary>
    public int Id;
}
