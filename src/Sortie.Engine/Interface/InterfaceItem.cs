using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>
/// One object of a canvas that draws or takes pointers, as the last layout placed it. Items are in
/// drawing order: canvases by sorting order, then depth first, parents before children, later
/// siblings on top.
/// </summary>
public readonly struct InterfaceItem
{
    internal InterfaceItem(SceneObject obj, Canvas canvas, Rect rect, Vector2 pivot, float rotation, Vector2 scale, float alpha, bool blocksInput,
        Picture? picture, RawPicture? rawPicture, Label? label, Control? ownControl, Control? control)
    {
        Object = obj;
        Canvas = canvas;
        Rect = rect;
        Pivot = pivot;
        Rotation = rotation;
        Scale = scale;
        Alpha = alpha;
        BlocksInput = blocksInput;
        Picture = picture;
        RawPicture = rawPicture;
        Label = label;
        OwnControl = ownControl;
        Control = control;
    }

    public SceneObject Object { get; }
    public Canvas Canvas { get; }

    /// <summary>Screen pixels, before the rotation about <see cref="Pivot"/>.</summary>
    public Rect Rect { get; }

    /// <summary>The screen point the element turns about.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Degrees, clockwise on screen; 0 for the usual unturned element.</summary>
    public float Rotation { get; }

    /// <summary>Screen pixels per canvas unit here (canvas scale times transform scales).</summary>
    public Vector2 Scale { get; }

    /// <summary>Product of the group alphas above and on the object.</summary>
    public float Alpha { get; }

    public bool BlocksInput { get; }

    public Picture? Picture { get; }
    public RawPicture? RawPicture { get; }
    public Label? Label { get; }

    /// <summary>The enabled control on this object itself (it tints the picture here).</summary>
    public Control? OwnControl { get; }

    /// <summary>The nearest enabled control on this object or above it in the canvas: the one that takes its pointers.</summary>
    public Control? Control { get; }
}
