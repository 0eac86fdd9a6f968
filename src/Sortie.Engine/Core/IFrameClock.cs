namespace Sortie.Engine.Core;

/// <summary>A host's clock: how much real time the next frame covers.</summary>
public interface IFrameClock
{
    float NextFrameTime();
}
