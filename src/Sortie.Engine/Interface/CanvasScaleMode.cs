namespace Sortie.Engine.Interface;

public enum CanvasScaleMode
{
    /// <summary>Canvas units grow with the window from the reference resolution (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
