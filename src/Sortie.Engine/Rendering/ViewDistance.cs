namespace Sortie.Engine.Rendering;

/// <summary>
/// How far a camera sees: the nearer of its far clip and the draw distance, with the fog closing in
/// before that. Above <see cref="Light.HazeHeight"/> both reach out in proportion to the camera's
/// height, so from the air the ground below stays in view instead of a wall of fog: the band of
/// haze under the horizon keeps the same angle at any height.
/// </summary>
public readonly record struct ViewDistance(float Far, float FogStart, float FogEnd)
{
    /// <summary>The share of the fogged distance where fog begins at the latest, so what lies beyond the draw distance fades rather than vanishes.</summary>
    public const float FogStartShare = 0.6f;

    /// <summary>The view of <paramref name="camera"/> under <paramref name="light"/> (none: no fog) with the player's draw distance.</summary>
    public static ViewDistance Of(Camera camera, Light? light, float drawDistance)
    {
        float reach = Reach(camera.Transform.Position.Y, light?.HazeHeight ?? 0f);
        float far = MathF.Min(camera.FarClip, drawDistance * reach);
        far = MathF.Max(camera.NearClip + 0.01f, far);
        if (light is null || !light.Fog) return new ViewDistance(far, 0f, 0f);
        float fogEnd = MathF.Min(light.FogEnd * reach, far);
        return new ViewDistance(far, MathF.Min(light.FogStart * reach, fogEnd * FogStartShare), fogEnd);
    }

    /// <summary>How many times farther than on the ground a camera at <paramref name="height"/> sees.</summary>
    public static float Reach(float height, float hazeHeight) =>
        hazeHeight > 0f && height > hazeHeight ? height / hazeHeight : 1f;
}
