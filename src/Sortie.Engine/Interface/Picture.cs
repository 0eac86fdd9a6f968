using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Interface;

/// <summary>A coloured or textured rectangle, optionally rounded, outlined, with a drop shadow, and partly filled.</summary>
public sealed class Picture : Graphic
{
    /// <summary>Null draws the flat <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture;

    /// <summary>0..1, used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount = 1f;

    public FillMethod FillMethod = FillMethod.None;

    public int FillOrigin;

    /// <summary>Radial sweep direction as seen on screen.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in canvas units (flat colour only; textures stay square).</summary>
    public float CornerRadius;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Distance in canvas units of a shadow drawn below the picture; 0 draws none.</summary>
    public float ShadowOffset;

    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);
}
