/*
 * Checks the sound code against the real Raylib library. One test encodes a generated tone as a
 * WAV file in memory and has Raylib decode it; the other steps a host and syncs the audio backend
 * after each frame, to see that the sources' own play state holds with a backend attached. Tone
 * supplies the clips for both.
 */
using Raylib_cs;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop.Audio;

namespace Sortie.Engine.Tests.Audio;

[Collection(Sortie.Engine.Tests.Rendering.WindowCollection.Name)]
public class AudioBackendTests
{
    [Fact]
    public void LoopStreamsAreWaveFilesRaylibReadsBack()
    {
        var clip = Tone(1f);
        var pcm = new short[clip.Samples.Length];
        // Scaling by 32767 keeps a full-scale sample of 1 inside a short, where 32768 would
        // overflow; 0.5 becomes 16383, as the cast drops the fraction.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(clip.Samples[i] * 32767f);
        var bytes = WavFile.Encode(pcm, clip.SampleRate);

        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((uint)pcm.Length, wave.SampleCount);
            Assert.Equal((uint)clip.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
        }
        finally
        {
            // The wave is native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void SourcesKeepTheirStateWithTheBackendFollowingThem()
    {
        using var audio = new RaylibAudio();
        using var host = new FrameHost();
        var rt = host.Runtime;
        var o = new SceneObject("speaker");
        var s = o.AddComponent<SoundSource>();
        s.Clip = Tone(0.05f);
        var hum = o.AddComponent<SoundSource>();
        hum.Clip = Tone(1f);
        hum.Loop = true;
        rt.Add(o);
        s.Play();
        hum.Play();
        s.PlayOneShot(Tone(0.3f));
        int frames = 0;
        while (s.IsPlaying && frames < 600)
        {
            host.Frame(1f / 60f);
            audio.Sync(rt);
            frames++;
        }
        // The shot (0.3 s) outlasts the click: 18 frames of 1/60 s.
        Assert.InRange(frames, 17, 19);
        Assert.True(hum.IsPlaying);
        // The hum loops and would not end by itself; switching its object off is what silences it.
        o.SetActive(false);
        audio.Sync(rt);
        Assert.False(hum.IsPlaying);
    }

    private static AudioClip Tone(float seconds)
    {
        var samples = Synth.Buffer(seconds);
        Synth.AddNote(samples, 440f, 0f, seconds, 1f, 0.8f);
        return new AudioClip($"tone {seconds} s", samples, Synth.SampleRate);
    }
}
