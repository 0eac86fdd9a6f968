using Sortie.Engine.Audio;

namespace Sortie.Engine.Media;

/// <summary>
/// An opened video: frames decoded ahead on a worker, taken in order by the main thread.
/// <see cref="TryTakeFrame"/> never blocks; disposing stops the decoding.
/// </summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Frames per second.</summary>
    double FrameRate { get; }

    /// <summary>The sound track as one clip, or null when the video has none.</summary>
    AudioClip? Sound { get; }

    /// <summary>Copies the next decoded frame (RGBA, rows top down, Width x Height) into <paramref name="rgba"/>; false when none is ready yet.</summary>
    bool TryTakeFrame(byte[] rgba);

    /// <summary>True once every frame has been taken (or decoding failed; see <see cref="Error"/>).</summary>
    bool Ended { get; }

    /// <summary>Why decoding stopped early; null while all is well.</summary>
    string? Error { get; }
}
