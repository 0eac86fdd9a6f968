using Sortie.Engine.Device;

namespace Sortie.Game.Settings;

/// <summary>
/// A named set of graphics choices. "Software" keeps Mesa's software renderer at a steady rate: no shadows,
/// no multisampling, nearer fog, and the 3D view drawn at half the window's size and stretched over it.
/// </summary>
public readonly record struct QualityPreset(string Name, ShadowQuality Shadows, int ShadowMapSize, bool Antialiasing, int DrawDistance,
    int RenderScale = 100)
{
    public static readonly QualityPreset[] All =
    [
        new("SOFTWARE", ShadowQuality.Off, 1024, false, 250, 50),
        new("LOW", ShadowQuality.Low, 1024, false, 400, 75),
        new("MEDIUM", ShadowQuality.High, 2048, true, 1000),
        new("HIGH", ShadowQuality.High, 4096, true, 1500),
    ];

    public const int Software = 0;

    public const int Default = 2;

    /// <summary>The index of the preset these choices match, or -1 (custom); a null render scale matches any.</summary>
    public static int Match(ShadowQuality shadows, int mapSize, bool antialiasing, int drawDistance, int? renderScale = null)
    {
        for (int i = 0; i < All.Length; i++)
        {
            var p = All[i];
            if (p.Shadows == shadows && p.ShadowMapSize == mapSize && p.Antialiasing == antialiasing && p.DrawDistance == drawDistance
                && (renderScale is null || p.RenderScale == renderScale))
                return i;
        }
        return -1;
    }
}
