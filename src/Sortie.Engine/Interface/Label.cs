using Sortie.Engine.Core;

namespace Sortie.Engine.Interface;

/// <summary>
/// Text inside the element's rectangle. Line breaks in the text are kept; with <see cref="Wrap"/>
/// long lines break between words. Labels let pointers through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public bool Wrap = true;

    public bool Bold;

    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing = 1.15f;

    /// <summary>A soft dark copy behind the text, for reading it over the 3D view.</summary>
    public bool Shadow;

    public Color ShadowColor = new(0f, 0f, 0f, 0.6f);
}
