using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Audio;

/// <summary>
/// Plays clips. The source keeps its own playing state, advanced by the frame's unscaled time
/// (a win jingle goes on while game time is frozen), so it behaves the same with or without a
/// sound device: <see cref="IsPlaying"/> stays true until the clip's length divided by the pitch has
/// passed, or for good while looping. Muting silences without stopping. Disabling the component
/// or deactivating its object stops it. Main thread only.
/// </summary>
public sealed class SoundSource : Component, IRegistered
{
    /// <summary>Plays <see cref="Clip"/> whenever the object becomes active.</summary>
    public bool PlayOnStart;

    private float volume = 1f;
    // Room for a gun firing faster than its sound ends, so a one-shot never grows the list in play.
    private const int OneShotRoom = 8;
    [KeptOnReuse] private List<OneShot> oneShots = new(OneShotRoom);
    private bool playing;
    private float position;
    private int playCount;
    private int nextOneShotId;
    private int registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => registryIndex;
        set => registryIndex = value;
    }

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>The main clip or any one-shot is still sounding (muted or not).</summary>
    public bool IsPlaying => playing || oneShots.Count > 0;

    /// <summary>Seconds into the main Clip.</summary>
    public float PlaybackTime => position;

    /// <summary>Bumped by every <see cref="Play"/>; the backend restarts the sound when it changes.</summary>
    internal int PlayCount => playCount;

    internal bool MainPlaying => playing;

    internal List<OneShot> OneShots => oneShots;

    /// <summary>Plays <see cref="Clip"/> from the start, cutting off a play in progress.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        playing = true;
        position = 0f;
        playCount++;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !IsActiveAndEnabled) return;
        oneShots.Add(new OneShot { Clip = oneShotClip, VolumeScale = volumeScale, Id = ++nextOneShotId });
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        position = 0f;
        oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        AudioWorld.Of(Runtime).Sources.Add(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioWorld.Of(Runtime).Sources.Remove(this);
    }

    protected internal override void OnFrame() => Advance(Time.UnscaledDelta);

    protected internal override void PrepareAhead(Runtime runtime) => AudioWorld.Of(runtime).Sources.Reserve();

    protected internal override void OnCopied()
    {
        oneShots = new List<OneShot>(OneShotRoom);
        OnReused();
    }

    protected internal override void OnReused()
    {
        playing = false;
        position = 0f;
        oneShots.Clear();
        registryIndex = -1;
    }

    internal void Advance(float dt)
    {
        float rate = MathF.Abs(Pitch);
        if (playing)
        {
            if (Clip is null)
            {
                playing = false;
            }
            else
            {
                position += dt * rate;
                float length = Clip.Length;
                if (position >= length)
                {
                    if (Loop && length > 0f) position %= length;
                    else playing = false;
                }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Position += dt * rate;
            if (s.Position >= s.Clip.Length) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }
}
