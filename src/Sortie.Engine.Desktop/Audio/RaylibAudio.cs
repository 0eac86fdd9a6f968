/*
 * Mirrors the engine's sound sources onto raylib, keeping one Voice per source between frames.
 * Sync stamps and updates a voice for each listed source, then releases the voices whose source
 * has left the list. A main sound plays as an alias of a cached sound or, when looping, as a music
 * stream over cached WAV bytes; one-shots each get their own alias. Aliases and streams belong to
 * voices, while the data under them belongs to the two clip caches and stays until Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop.Audio;

/// <summary>
/// Plays what the engine's sound sources say they play. The sources own the state; this only
/// follows it once per frame: starts a sound when a source's play count moves on, stops it when
/// the source stops, applies volume, mute and pitch. Looping sources stream (raylib's one-shot
/// sounds cannot loop without a gap). Without a device it does nothing at all. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// What raylib holds for one source: at most one main sound, in Music when Streaming is set and
    /// in Sound otherwise, plus an alias for each one-shot still going. The Has flags tell whether
    /// a handle is valid and must be unloaded.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool HasSound;
        public Music Music;
        public bool HasMusic;
        public bool Streaming;
        public int PlayCount;
        public int LastShotId;
        public readonly List<(Sound sound, int id)> Shots = new();
        public long SeenFrame;
    }

    /// <summary>
    /// Both caches are keyed by clip identity, so two clip objects with equal samples are loaded
    /// separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clipSounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint data, int size)> clipWaves = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    // Reused every frame to avoid allocating while walking the voices.
    private readonly List<SoundSource> gone = new();
    private long frame;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) Log.Info("No sound device: sound is off, sources keep their state silently");
    }

    public bool DeviceReady { get; }

    public void Sync(Runtime runtime)
    {
        if (!DeviceReady) return;
        // Raised before any voice is stamped, so a voice still carrying an older number was not
        // visited in this pass.
        frame++;
        var sources = AudioWorld.Of(runtime).Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            // A new voice takes over the current play count, yet a source already playing still
            // starts, because the voice's null Clip differs from the source's.
            if (!voices.TryGetValue(source, out var voice))
                voices[source] = voice = new Voice { PlayCount = source.PlayCount };
            voice.SeenFrame = frame;
            Update(source, voice, runtime.Device.Audio);
        }
        // Stale voices are gathered first and removed in a second loop, so the dictionary is not
        // changed while it is walked.
        foreach (var (source, voice) in voices)
            if (voice.SeenFrame != frame) gone.Add(source);
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
    }

    private void Update(SoundSource source, Voice voice, Device.AudioMix mix)
    {
        // Mute only brings the volume to 0; the sound keeps running and is heard from its current
        // position once unmuted.
        float own = source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f);
        float volume = own * mix.VolumeFor(source.Clip?.Name);
        // Direction is dropped and zero avoided: a pitch of -1 plays forwards at 1, and 0 becomes
        // 0.01.
        float pitch = MathF.Max(0.01f, MathF.Abs(source.Pitch));

        if (source.MainPlaying && source.Clip is not null)
        {
            if (voice.PlayCount != source.PlayCount || !ReferenceEquals(voice.Clip, source.Clip) || voice.Streaming != source.Loop)
                StartMain(source, voice);
            if (voice.Streaming)
            {
                Raylib.SetMusicVolume(voice.Music, volume);
                Raylib.SetMusicPitch(voice.Music, pitch);
                // Raylib refills a stream's buffers only in this call, so skipping it for long
                // lets the music run dry.
                Raylib.UpdateMusicStream(voice.Music);
            }
            else if (voice.HasSound)
            {
                Raylib.SetSoundVolume(voice.Sound, volume);
                Raylib.SetSoundPitch(voice.Sound, pitch);
            }
        }
        else
        {
            StopMain(voice);
        }
        // Must follow the comparison above; copied earlier, it would hide a replay of the same
        // clip.
        voice.PlayCount = source.PlayCount;

        var shots = source.OneShots;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. A shot
        // missing from the source's list is cut off here.
        for (int i = voice.Shots.Count - 1; i >= 0; i--)
        {
            var (sound, id) = voice.Shots[i];
            int at = IndexOfShot(shots, id);
            if (at < 0)
            {
                Raylib.StopSound(sound);
                Raylib.UnloadSoundAlias(sound);
                voice.Shots.RemoveAt(i);
                continue;
            }
            // Starts from own rather than volume, since volume already includes the mix for the
            // main clip, which may differ from the shot's.
            Raylib.SetSoundVolume(sound, own * mix.VolumeFor(shots[at].Clip.Name) * shots[at].VolumeScale);
            Raylib.SetSoundPitch(sound, pitch);
        }
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            // Relies on ids that rise along the list and start above 0: with LastShotId at 7,
            // shots 6 and 7 are skipped and 8 starts.
            if (shot.Id <= voice.LastShotId) continue;
            voice.LastShotId = shot.Id;
            // An alias shares the cached samples but has its own playback, so shots of the same
            // clip can overlap.
            var sound = Raylib.LoadSoundAlias(SoundOf(shot.Clip));
            if (!Raylib.IsSoundValid(sound)) continue;
            Raylib.SetSoundVolume(sound, own * mix.VolumeFor(shot.Clip.Name) * shot.VolumeScale);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
            voice.Shots.Add((sound, shot.Id));
        }
    }

    private static int IndexOfShot(List<OneShot> shots, int id)
    {
        for (int i = 0; i < shots.Count; i++)
            if (shots[i].Id == id) return i;
        return -1;
    }

    private void StartMain(SoundSource source, Voice voice)
    {
        var clip = source.Clip!;
        // Handles are reloaded only for another clip or a change of looping; a higher play count
        // alone just restarts the loaded one.
        if (!ReferenceEquals(voice.Clip, clip) || voice.Streaming != source.Loop)
        {
            ReleaseMain(voice);
            voice.Clip = clip;
            voice.Streaming = source.Loop;
            if (source.Loop)
            {
                var (data, size) = WaveOf(clip);
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)StringPtr.Wav, (byte*)data, size);
                voice.HasMusic = Raylib.IsMusicValid(voice.Music);
                if (voice.HasMusic) voice.Music.Looping = true;
            }
            else
            {
                voice.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
                voice.HasSound = Raylib.IsSoundValid(voice.Sound);
            }
        }
        if (voice.Streaming && voice.HasMusic)
        {
            // Stopping rewinds the stream, so the play that follows begins at the start.
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else if (voice.HasSound)
        {
            // Playing a sound that is already playing starts it again from the top.
            Raylib.PlaySound(voice.Sound);
        }
    }

    private static void StopMain(Voice voice)
    {
        if (voice.HasMusic && Raylib.IsMusicStreamPlaying(voice.Music)) Raylib.StopMusicStream(voice.Music);
        if (voice.HasSound && Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
    }

    private static void ReleaseMain(Voice voice)
    {
        StopMain(voice);
        if (voice.HasMusic) Raylib.UnloadMusicStream(voice.Music);
        if (voice.HasSound) Raylib.UnloadSoundAlias(voice.Sound);
        // Cleared flags keep a later call from unloading the same handles again.
        voice.HasMusic = voice.HasSound = false;
        voice.Clip = null;
    }

    private static void Release(Voice voice)
    {
        ReleaseMain(voice);
        foreach (var (sound, _) in voice.Shots)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        voice.Shots.Clear();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = ToPcm16(clip.Samples);
        // Pinning is needed only during the load, as raylib copies the samples into its own
        // buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clipSounds[clip] = sound;
        return sound;
    }

    // Streams read their file from memory for as long as they play, so the bytes live in native memory until disposal.
    private (nint data, int size) WaveOf(AudioClip clip)
    {
        if (clipWaves.TryGetValue(clip, out var w)) return w;
        var bytes = WavFile.Encode(ToPcm16(clip.Samples), clip.SampleRate);
        var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
        clipWaves[clip] = w = (data, bytes.Length);
        return w;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Full scale is 32767, with louder samples clamped instead of wrapping: 1.0 gives 32767,
        // -1.0 gives -32767 and 2.0 also gives 32767.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    public void Dispose()
    {
        if (!DeviceReady) return;
        // Voices go first, because their aliases and streams still use the cached sounds and WAV
        // bytes freed next; the device closes last.
        foreach (var voice in voices.Values) Release(voice);
        voices.Clear();
        foreach (var sound in clipSounds.Values) Raylib.UnloadSound(sound);
        clipSounds.Clear();
        foreach (var (data, _) in clipWaves.Values) NativeMemory.Free((void*)data);
        clipWaves.Clear();
        Raylib.CloseAudioDevice();
    }

    private static class StringPtr
    {
        public static readonly nint Wav = Marshal.StringToHGlobalAnsi(".wav");
    }
}
