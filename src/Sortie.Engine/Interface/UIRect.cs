using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. All values are in canvas units
/// with y pointing down, like the screen: anchor (0, 0) is the parent's top-left corner and (1, 1)
/// its bottom-right. The anchors pick a point (or a stretched area) of the parent; the pivot is
/// the point of the element placed at <see cref="AnchoredPosition"/> from it; <see cref="SizeDelta"/>
/// is the size added to the anchored area (the whole size when both anchors are equal).
/// The transform's local position (x, y) adds a further offset, its local scale (x, y) scales and
/// its rotation about z turns (positive anticlockwise as seen) the element and its children about
/// the pivot, so tweens on transforms move, scale and turn interface elements.
/// An object without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Core.Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scales the element and its children down, evenly about the pivot, when it is larger than its parent (a panel on a small screen).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Never larger than its parent, each way: a panel that keeps its size where there is room and takes the whole parent where there is not.</summary>
    public bool ClampToParent { get; set; }

    /// <summary>
    /// Laid out at its own width and scaled down, evenly about the pivot, to its parent's width when wider, its height
    /// then spanning the parent's: a table too wide for a large interface scale keeps its columns and scrolls its rows.
    /// </summary>
    public bool FitWidth { get; set; }

    /// <summary>The rectangle in screen pixels from the last layout, before any rotation about the pivot.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The rectangle in the parent's canvas units, before transform scale, from the last layout.</summary>
    public Rect LocalRect { get; internal set; }

    /// <summary>Anchors to both corners of the parent so the element fills it, less the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>The rectangle inside <paramref name="parent"/>, and the pivot point, in the parent's units.</summary>
    public Rect Compute(Rect parent, out Vector2 pivotPoint)
    {
        var origin = parent.Position;
        var size = parent.Size;
        var min = origin + AnchorMin * size;
        var max = origin + AnchorMax * size;
        var own = max - min + SizeDelta;
        if (ClampToParent) own = Vector2.Min(own, Vector2.Max(size, Vector2.Zero));
        pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
        var topLeft = pivotPoint - own * Pivot;
        return new Rect(topLeft.X, topLeft.Y, own.X, own.Y);
    }
}
