using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// The scene's directional light, shining along its object's forward axis, with the ambient light
/// and distance fog of the scene. With several, the one enabled last counts.
/// </summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    /// <summary>Light reaching surfaces that face away from the sun.</summary>
    public Color AmbientColor = new(0.42f, 0.46f, 0.55f);

    /// <summary>Objects cast shadows within <see cref="ShadowDistance"/> of the camera.</summary>
    public bool Shadows = true;

    /// <summary>How much of the sunlight a shadow takes away, 0..1.</summary>
    public float ShadowStrength = 0.65f;

    public float ShadowDistance = 60f;

    public bool Fog = true;
    public Color FogColor = new(0.86f, 0.91f, 0.95f);

    /// <summary>Distance from the camera where fog begins, and where it hides everything.</summary>
    public float FogStart = 60f;
    public float FogEnd = 300f;

    /// <summary>
    /// Height above y = 0 of the haze: a camera above it sees farther (fog and draw distance) in
    /// proportion to its height. 0 keeps the view the same at every height.
    /// </summary>
    public float HazeHeight = 20f;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).AddLight(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).RemoveLight(this);
}
