namespace Sortie.Engine.Interface;

/// <summary>How a picture shows a part of itself by <see cref="Picture.FillAmount"/>.</summary>
public enum FillMethod
{
    None,

    /// <summary>Origin 0 fills from the left edge, 1 from the right.</summary>
    Horizontal,

    /// <summary>Origin 0 fills from the bottom edge, 1 from the top.</summary>
    Vertical,

    /// <summary>A sweep about the centre; origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
