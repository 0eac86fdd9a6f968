/*
 * Plays a video through a fake decoder that fails with a hostile text and checks what reaches the
 * log. The failure comes either from Open or from a stream that has already ended with an error,
 * so both ways a reason can enter VideoPlayer are covered. The test runs frames until the player
 * stops, then expects exactly one log line that names the video.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Media;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Media;

/// <summary>Why a video did not play comes from the file and the decoding tools: it is logged as one bounded line.</summary>
public sealed class VideoPlayerReasonTests
{
    private sealed class FailingDecoder(string reason, bool whileDecoding) : IVideoDecoder
    {
        public IVideoStream Open(string path, int maxWidth, int maxHeight) =>
            whileDecoding ? new BrokenStream(reason) : throw new VideoException(reason);
    }

    /// <summary>
    /// Delivers no frame and reports its end and its error from the start, so the player meets the
    /// failure after a successful Open.
    /// </summary>
    private sealed class BrokenStream(string reason) : IVideoStream
    {
        public int Width => 2;
        public int Height => 2;
        public double FrameRate => 10;
        public AudioClip? Sound => null;
        public bool TryTakeFrame(byte[] rgba) => false;
        public bool Ended => true;
        public string? Error => reason;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hostile_reason_is_one_bounded_line(bool whileDecoding)
    {
        TestErrors.Expect("Video trailer.mp4");
        foreach (var reason in HostileText.Samples)
        {
            // The log and the runtime are new for each sample, so the single line counted below
            // belongs to this sample alone.
            using var log = LogCapture.Start();
            using var frames = new FrameHost();
            var rt = frames.Runtime;
            // The fake must be in place before Play, or the player would use another decoder.
            MediaServices.Of(rt).VideoDecoder = new FailingDecoder(reason, whileDecoding);
            var obj = new SceneObject("Video");
            var player = obj.AddComponent<VideoPlayer>();
            rt.Add(obj);
            frames.Frame(1 / 60f);
            player.Url = "trailer.mp4";
            player.Play();
            // The player needs frames to notice the failure, so the wait itself runs them, for at
            // most 10 seconds.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                frames.Frame(1 / 60f);
                return !player.IsPlaying;
            }, TimeSpan.FromSeconds(10)));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("Video trailer.mp4 ", line.Text);
            HostileText.AssertSafe(log.Lines);
        }
    }
}
