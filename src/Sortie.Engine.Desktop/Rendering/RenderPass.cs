namespace Sortie.Engine.Desktop.Rendering;

/// <summary>The passes of a drawn frame, in the order a frame may draw them.</summary>
internal enum RenderPass
{
    Shadows,
    Opaque,
    Sky,
    Transparent,
    Particles,
    /// <summary>Stretching a view drawn below the window's size to fill it.</summary>
    Upscale,
    Interface,
}
