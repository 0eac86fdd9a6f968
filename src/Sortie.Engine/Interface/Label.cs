using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>
/// Text inside the element's rectangle. Line breaks in the text are kept; with <see cref="wrap"/>
/// long lines break between words. Labels let pointers through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        raycastTarget = false;
    }

    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 24f;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    public bool wrap = true;

    public bool bold;

    /// <summary>Line advance as a multiple of <see cref="fontSize"/>.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>A soft dark copy behind the text, for reading it over the 3D view.</summary>
    public bool shadow;

    public Color shadowColor = new(0f, 0f, 0f, 0.6f);
}
