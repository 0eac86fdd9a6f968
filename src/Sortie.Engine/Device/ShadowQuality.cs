namespace Sortie.Engine.Device;

public enum ShadowQuality
{
    Off,

    /// <summary>Shadows only near the camera (half the light's shadow distance), so the map's texels are finer where it matters.</summary>
    Low,

    /// <summary>Shadows out to the light's full shadow distance.</summary>
    High,
}
