namespace Sortie.Engine.Media;

/// <summary>Opens video files for <see cref="VideoPlayer"/>; the desktop backend decodes with the system's ffmpeg.</summary>
public interface IVideoDecoder
{
    /// <summary>
    /// Opens <paramref name="path"/>, scaled to fit <paramref name="maxWidth"/> x <paramref name="maxHeight"/>.
    /// May block (probing, decoding the sound): call it off the main thread. Throws
    /// <see cref="VideoException"/> with a printable reason when the file cannot be played.
    /// </summary>
    IVideoStream Open(string path, int maxWidth, int maxHeight);
}
