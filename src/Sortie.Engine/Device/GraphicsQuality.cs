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
}
