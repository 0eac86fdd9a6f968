namespace Sortie.Engine.Core;

// The frame observer: measuring tools see each callback of a frame without re-running it.
public sealed partial class Runtime
{
    /// <summary>Told of each callback and stage of every frame; none by default, and then nothing is paid.</summary>
    public IFrameObserver? Observer { get; set; }
}
