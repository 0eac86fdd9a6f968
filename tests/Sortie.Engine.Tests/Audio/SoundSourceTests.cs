/*
 * Checks how long a SoundSource counts as playing, and what starts, restarts or silences it, with
 * no audio device involved. Source builds a host with one source holding a half-second clip, and
 * FramesUntilSilent steps that host and counts frames, so lengths of sound are asserted as frame
 * counts at 60 a second. The ranges leave a frame or so of slack for rounding.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Audio;

public class SoundSourceTests : IDisposable
{
    private readonly FrameHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    private const float Step = 1f / 60f;

    // 0.5 s of silence at a round sample rate keeps the frame arithmetic exact.
    private static readonly AudioClip halfSecond = new("half", new float[500], 1000);

    /// <summary>
    /// The setup runs before the object joins the runtime, so that settings such as PlayOnStart are
    /// in place when it starts.
    /// </summary>
    private (FrameHost host, SoundSource source) Source(Action<SoundSource>? setup = null)
    {
        var host = hosts.New();
        var o = new SceneObject("speaker");
        var s = o.AddComponent<SoundSource>();
        s.Clip = halfSecond;
        setup?.Invoke(s);
        host.Runtime.Add(o);
        return (host, s);
    }

    /// <summary>
    /// Returns the limit if the source never falls silent, so a sound that hangs fails the range
    /// check instead of blocking the run.
    /// </summary>
    private static int FramesUntilSilent(FrameHost host, SoundSource s, int limit = 1000)
    {
        int n = 0;
        while (s.IsPlaying && n < limit)
        {
            host.Frame(Step);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Frames are 30 divided by the size of the pitch: 2 gives 15 and 0.5 gives 60. The sign does
    /// not change the length, so -1 lasts as long as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    [InlineData(-1f, 30)]
    public void PlayingLastsTheClipLengthOverThePitch(float pitch, int frames)
    {
        var (host, s) = Source(x => x.Pitch = pitch);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.InRange(FramesUntilSilent(host, s), frames - 1, frames + 1);
    }

    [Fact]
    public void LoopingPlaysOnAndStopEndsIt()
    {
        var (host, s) = Source(x => x.Loop = true);
        s.Play();
        // 300 frames are 5 s, ten times the clip's length, yet the playback time stays within one
        // pass.
        for (int i = 0; i < 300; i++) host.Frame(Step);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.5f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndFrozenTimeDoesNotHoldSoundBack()
    {
        var (host, s) = Source();
        s.Play();
        s.Mute = true;
        host.Frame(Step);
        Assert.True(s.IsPlaying);
        Assert.True(s.Mute);
        // A jingle played as the game freezes still ends.
        host.Runtime.Time.Scale = 0f;
        // One frame has already played, so about 29 remain. If sound followed the scaled time, the
        // count would run to the limit of 1000.
        Assert.InRange(FramesUntilSilent(host, s), 28, 31);
    }

    [Fact]
    public void PlayRestartsAndOneShotsOverlapWithoutTouchingTheClip()
    {
        var (host, s) = Source();
        s.Play();
        for (int i = 0; i < 20; i++) host.Frame(Step);
        s.Play();
        Assert.Equal(0f, s.PlaybackTime);
        // 20 of the 30 frames had gone by; without the restart about 10 would be left.
        Assert.InRange(FramesUntilSilent(host, s), 29, 31);

        var shot = new AudioClip("shot", new float[250], 1000);
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Same(halfSecond, s.Clip);
        // Each shot lasts 0.25 s, or 15 frames. Played one after the other they would take 30.
        Assert.InRange(FramesUntilSilent(host, s), 14, 16);

        // Stop ends one-shots too, not just the main clip.
        s.PlayOneShot(shot);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void NoClipInactiveObjectsAndDisablingMeanSilence()
    {
        var (host, s) = Source(x => x.Clip = null);
        s.Play();
        Assert.False(s.IsPlaying);

        s.Clip = halfSecond;
        s.Play();
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on an inactive object has no effect.
        s.Play();
        Assert.False(s.IsPlaying);

        s.Object.SetActive(true);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioWorld.Of(host.Runtime).SourceCount);
    }

    [Fact]
    public void PlayOnStartPlaysEachTimeTheObjectComesBack()
    {
        var (host, s) = Source(x => x.PlayOnStart = true);
        Assert.True(s.IsPlaying);
        // The first play has to run out, so that the sound heard after reactivation can only be a
        // new start.
        FramesUntilSilent(host, s);
        s.Object.SetActive(false);
        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
    }
}
