namespace Sortie.Engine.Interface;

/// <summary>
/// A viewport whose children are rows of a list taller than it: the rows are moved up by
/// <see cref="Offset"/>, and a row not wholly inside the viewport is neither drawn nor hit, so no
/// half row ever shows or takes a click meant for what lies below. The mouse wheel over it
/// scrolls it; keyboard and pad focus scroll a hidden row into view when it moves there.
/// Offsets are in the viewport's canvas units; the layout keeps them within the content.
/// </summary>
public sealed class ScrollView : Core.Component
{
    /// <summary>How far the rows are scrolled up, canvas units.</summary>
    public float Offset;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float WheelStep = 40f;

    // Layout results: the viewport on screen, pixels per unit, and the content's extent below the viewport's top.
    internal Rect ViewRect;
    internal float UnitScale = 1f;
    internal float ContentBottom;
    internal int ItemEnd;
    internal int LayoutStamp = -1;

    /// <summary>The height of the rows' content, canvas units, from the last layout.</summary>
    public float ContentHeight { get; internal set; }

    /// <summary>The viewport's height, canvas units, from the last layout.</summary>
    public float ViewHeight { get; internal set; }

    /// <summary>The furthest <see cref="Offset"/> goes: the last row at the viewport's bottom.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    public void ScrollBy(float units) => Offset = Math.Clamp(Offset + units, 0f, MaxOffset);

    /// <summary>Scrolls the least that brings a screen rectangle of one of the rows wholly into view.</summary>
    public void ScrollIntoView(Rect screen)
    {
        float scale = UnitScale > 0f ? UnitScale : 1f;
        if (screen.Y < ViewRect.Y) ScrollBy((screen.Y - ViewRect.Y) / scale);
        else if (screen.YMax > ViewRect.YMax) ScrollBy((screen.YMax - ViewRect.YMax) / scale);
    }
}
