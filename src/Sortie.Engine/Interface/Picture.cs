using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Interface;

/// <summary>A coloured or textured rectangle, optionally rounded, outlined, with a drop shadow, and partly filled.</summary>
public sealed class Picture : Graphic
{
    /// <summary>Null draws the flat <see cref="Graphic.color"/>.</summary>
    public Texture? texture;

    /// <summary>0..1, used when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount = 1f;

    public FillMethod fillMethod = FillMethod.None;

    public int fillOrigin;

    /// <summary>Radial sweep direction as seen on screen.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the texture's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units (flat colour only; textures stay square).</summary>
    public float cornerRadius;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    public Color outlineColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Distance in canvas units of a shadow drawn below the picture; 0 draws none.</summary>
    public float shadowOffset;

    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
}
