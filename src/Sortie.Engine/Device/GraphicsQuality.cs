namespace Sortie.Engine.Device;

/// <summary>How much the renderer draws. Anti-aliasing is chosen when the window opens, so a change applies at the next start.</summary>
public sealed class GraphicsQuality
{
    public const int MinShadowMapSize = 256;
    public const int MaxShadowMapSize = 4096;

    private int shadowMapSize = 2048;
    private float drawDistance = 1000f;

    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;

    /// <summary>Texels per side of the shadow map, a power of two within 256..4096.</summary>
    public int ShadowMapSize
    {
        get => shadowMapSize;
        set => shadowMapSize = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, value)),
            MinShadowMapSize, MaxShadowMapSize);
    }

    public bool Antialiasing { get; set; } = true;

    /// <summary>Nothing farther than this (metres) is drawn; fog closes in before it so nothing pops.</summary>
    public float DrawDistance
    {
        get => drawDistance;
        set => drawDistance = float.IsNaN(value) ? 1000f : Math.Clamp(value, 50f, 5000f);
    }

    public bool VSync { get; set; } = true;

    public const float MinRenderScale = 0.25f;

    private float renderScale = 1f;

    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at (0.25..1), then stretched to fill
    /// the window; the interface is always drawn at full size. Below 1 a software renderer keeps its rate.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, 1f);
    }

    /// <summary>The renderer the window's graphics driver names ("" until a window has opened, and without one).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>True when <see cref="Renderer"/> draws on the processor (Mesa's llvmpipe, softpipe, swrast).</summary>
    public bool SoftwareRenderer => IsSoftware(Renderer);

    /// <summary>Raised once the window has named its renderer; on the main thread, before the first frame.</summary>
    public event Action? RendererReported;

    /// <summary>Called by the window once it is open.</summary>
    public void ReportRenderer(string renderer)
    {
        Renderer = renderer;
        RendererReported?.Invoke();
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
