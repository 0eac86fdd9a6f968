namespace Sortie.Engine.Media;

/// <summary>A video that cannot be played: no decoder, a broken file, no picture track.</summary>
public sealed class VideoException : Exception
{
    public VideoException(string message) : base(message) { }

    public VideoException(string message, Exception inner) : base(message, inner) { }
}
