using FFMpegCore;
using FFMpegCore.Exceptions;
using FFMpegCore.Pipes;
using Sortie.Engine.Audio;
using Sortie.Engine.Media;

namespace Sortie.Engine.Desktop.Media;

/// <summary>
/// Decodes videos with the system's ffmpeg and ffprobe (found on PATH) through FFMpegCore: the
/// picture as raw RGBA frames through a pipe, scaled down to fit, and the sound as one mono clip.
/// Without the programs every open fails with a reason that names them.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Sample rate of the decoded sound.</summary>
    public const int SoundRate = 44100;

    /// <summary>Longer sound tracks are cut here; an advert runs for seconds, not hours.</summary>
    private const int MaxSoundSeconds = 180;

    public IVideoStream Open(string path, int maxWidth, int maxHeight)
    {
        if (!File.Exists(path)) throw new VideoException($"no file {path}");
        IMediaAnalysis probe;
        try
        {
            probe = FFProbe.Analyse(path);
        }
        catch (Exception e) when (FfmpegFailure.IsMissingProgram(e) || e is FFMpegException or FormatException or InvalidOperationException)
        {
            throw new VideoException(FfmpegFailure.Describe(e, "ffprobe", "not a playable video"), e);
        }
        var video = probe.PrimaryVideoStream ?? throw new VideoException("the file has no picture track");
        if (video.Width is not > 0 || video.Height is not > 0) throw new VideoException("the picture track has no size");
        (int width, int height) = Fit(video.Width.Value, video.Height.Value, maxWidth, maxHeight);
        double rate = video.AverageFrameRate is > 0 and < 240 ? video.AverageFrameRate : 25;
        AudioClip? sound = probe.PrimaryAudioStream is null ? null : DecodeSound(path);
        return new FfmpegVideoStream(path, width, height, rate, sound);
    }

    /// <summary>The largest even size with the video's aspect that fits the bounds (never larger than the video).</summary>
    internal static (int, int) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        double scale = Math.Min(1.0, Math.Min(maxWidth / (double)width, maxHeight / (double)height));
        int w = Math.Max(2, (int)(width * scale) & ~1);
        int h = Math.Max(2, (int)(height * scale) & ~1);
        return (w, h);
    }

    private static AudioClip? DecodeSound(string path)
    {
        using var pcm = new MemoryStream();
        try
        {
            FFMpegArguments.FromFileInput(path)
                .OutputToPipe(new StreamPipeSink(pcm), o => o
                    .WithCustomArgument($"-vn -ac 1 -ar {SoundRate} -t {MaxSoundSeconds}")
                    .ForceFormat("f32le"))
                .ProcessSynchronously();
        }
        catch (Exception e) when (FfmpegFailure.IsMissingProgram(e))
        {
            throw new VideoException(FfmpegFailure.Describe(e, "ffmpeg", ""), e);
        }
        catch (FFMpegException)
        {
            // A broken sound track leaves the picture playable, silent.
            return null;
        }
        var bytes = pcm.GetBuffer();
        int count = (int)(pcm.Length / sizeof(float));
        if (count == 0) return null;
        var samples = new float[count];
        Buffer.BlockCopy(bytes, 0, samples, 0, count * sizeof(float));
        return new AudioClip(Path.GetFileName(path), samples, SoundRate);
    }
}
