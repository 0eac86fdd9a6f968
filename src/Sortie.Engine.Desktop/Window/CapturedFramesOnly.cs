namespace Sortie.Engine.Desktop.Window;

/// <summary>
/// The frames a run that draws only its captures draws: the first few (the window appears, its meshes
/// and textures go up), each captured frame and the few after it, so a capture is never the only frame
/// drawn in a row. The others run without drawing.
/// </summary>
internal sealed class CapturedFramesOnly
{
    /// <summary>Frames drawn after the first and after each capture.</summary>
    public const int FramesAfter = 2;

    private int drawThrough = FramesAfter;

    /// <summary>Whether frame <paramref name="frame"/> (from 0) is drawn; <paramref name="captured"/> when a picture of it is kept.</summary>
    public bool Draws(int frame, bool captured)
    {
        if (captured) drawThrough = frame + FramesAfter;
        return frame <= drawThrough;
    }
}
