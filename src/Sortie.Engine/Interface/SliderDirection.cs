/*
 * Sets a slider's axis and which end is MinValue.
 */
namespace Sortie.Engine.Interface;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    /// <summary>
    /// Flipped, as y runs down: 0.25 sits at 0.75.
    /// </summary>
    BottomToTop,
    TopToBottom,
}
