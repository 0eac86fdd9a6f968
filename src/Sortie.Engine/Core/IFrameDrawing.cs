namespace Sortie.Engine.Core;

/// <summary>A host's drawing: the picture of a frame, then showing it.</summary>
public interface IFrameDrawing
{
    /// <summary>Draws the frame just run; <paramref name="frame"/> counts from 0.</summary>
    void Draw(Runtime runtime, int frame);

    void Present();
}
