using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Vehicles;

/// <summary>Makes a surface read as water: its texture drifts and the surface swells gently up and down.</summary>
public sealed class WaterSurface : Component
{
    /// <summary>Texture drift, texture widths per second.</summary>
    public Vector2 flow = new(0.02f, 0.035f);

    /// <summary>Height of the swell, world units.</summary>
    public float swell = 0.08f;

    /// <summary>Seconds per swell.</summary>
    public float swellPeriod = 4f;

    private MeshRenderer? surface;
    private float baseY;

    protected override void OnStart()
    {
        surface = GetComponent<MeshRenderer>();
        baseY = Transform.LocalPosition.Y;
    }

    protected override void OnFrame()
    {
        float t = Time.Clock;
        if (surface != null)
        {
            var offset = surface.Material.MainTextureOffset + flow * Time.FrameDelta;
            surface.Material.MainTextureOffset = new Vector2(offset.X % 1f, offset.Y % 1f);
        }
        if (swellPeriod > 0f)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, baseY + swell * MathF.Sin(t * MathF.Tau / swellPeriod), p.Z);
        }
    }
}
