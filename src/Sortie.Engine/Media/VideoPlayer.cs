using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Media;

/// <summary>
/// Plays a video file onto a raw picture, with its sound through a sound source. Playback runs on
/// real (unscaled) time, so a video plays while game time is frozen. <see cref="IsPlaying"/> is true
/// from <see cref="Play"/> until the last frame has shown (or the video turned out unplayable: the
/// reason is logged and playing ends at once). The file is opened and decoded on a worker; frames
/// are taken on the main thread in <c>OnFrame</c> into one texture that is reused for every frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Frames larger than this are scaled down by the decoder.</summary>
    public const int MaxWidth = 960, MaxHeight = 540;

    /// <summary>How long a started video may wait for its next frame before it is given up.</summary>
    private const float StallSeconds = 5f;

    private Task<IVideoStream>? opening;
    private IVideoStream? stream;
    private Texture? frameTexture;
    private double clock;
    private long framesShown;
    private float sinceLastFrame;

    /// <summary>A file path (or file: address) of the video.</summary>
    public string Url { get; set; } = "";

    /// <summary>Shows the frames; its texture is replaced by the player's own frame texture.</summary>
    public RawPicture? Target { get; set; }

    /// <summary>Plays the video's sound; its clip is replaced by the video's sound track.</summary>
    public SoundSource? AudioOutput { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True once the file is open and frames flow.</summary>
    public bool IsPrepared => stream is not null;

    /// <summary>Frames drawn since the last <see cref="Play"/>.</summary>
    public long FramesShown => framesShown;

    /// <summary>Opens <see cref="Url"/> and starts playing from the beginning.</summary>
    public void Play()
    {
        Stop();
        var decoder = MediaServices.Of(Runtime).VideoDecoder;
        string path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
        if (decoder is null)
        {
            Log.Error($"Video {path} not played: this run has no video decoder");
            return;
        }
        IsPlaying = true;
        // Black until the first frame, so what is behind the video does not show while it opens.
        frameTexture ??= new Texture(16, 9, Opaque(16 * 9), "video");
        if (Target is not null) Target.Texture = frameTexture;
        clock = 0;
        framesShown = 0;
        sinceLastFrame = 0;
        opening = Task.Run(() => decoder.Open(path, MaxWidth, MaxHeight));
    }

    public void Stop()
    {
        IsPlaying = false;
        // A file still opening has a decoder process behind it once it opens: end it then.
        opening?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        opening = null;
        stream?.Dispose();
        stream = null;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        if (stream is null && !TryFinishOpening()) return;
        var s = stream!;
        float dt = Time.UnscaledDelta;
        clock += dt;
        sinceLastFrame += dt;
        long due = (long)(clock * s.FrameRate) + 1;
        bool took = false;
        // Behind the clock (a slow frame), frames are skipped to catch up; only the last one is uploaded.
        while (framesShown < due && s.TryTakeFrame(frameTexture!.Pixels))
        {
            framesShown++;
            took = true;
        }
        if (took)
        {
            frameTexture!.MarkChanged();
            sinceLastFrame = 0;
        }
        if (s.Ended)
        {
            if (s.Error is { } error) Log.Error($"Video {Url} stopped: {LogText.Preview(error)}");
            Stop();
        }
        else if (sinceLastFrame > StallSeconds)
        {
            Log.Error($"Video {Url} stopped: no frame for {StallSeconds:0} s");
            Stop();
        }
    }

    protected internal override void OnDisable() => Stop();

    private static byte[] Opaque(int pixels)
    {
        var rgba = new byte[pixels * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    private bool TryFinishOpening()
    {
        if (opening is null || !opening.IsCompleted) return false;
        var task = opening;
        opening = null;
        if (!task.IsCompletedSuccessfully)
        {
            // A decoder's reason comes from the file and its tools; any other failure is ours, shown whole.
            var reason = task.Exception?.InnerException is VideoException v ? LogText.Preview(v.Message) : task.Exception?.InnerException?.ToString();
            Log.Error($"Video {Url} not played: {reason}");
            IsPlaying = false;
            return false;
        }
        stream = task.Result;
        if (frameTexture is null || frameTexture.Width != stream.Width || frameTexture.Height != stream.Height)
            frameTexture = new Texture(stream.Width, stream.Height, Opaque(stream.Width * stream.Height), "video");
        frameTexture.MarkChanged();
        if (Target is not null) Target.Texture = frameTexture;
        if (AudioOutput is not null && stream.Sound is { } sound)
        {
            AudioOutput.Clip = sound;
            AudioOutput.Loop = false;
            AudioOutput.Play();
        }
        return true;
    }
}
