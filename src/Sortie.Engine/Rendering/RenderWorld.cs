using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: its live cameras, lights, mesh renderers and particle emitters.
/// Components enter when they become active and leave when they stop being so. Main thread only.
/// </summary>
public sealed class RenderWorld
{

    // Cameras and lights keep their enable order: the latest wins a tie.
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    internal readonly ComponentRegistry<MeshRenderer> Renderers = new();
    internal readonly ComponentRegistry<ParticleEmitter> Emitters = new();

    public static RenderWorld Of(Runtime runtime) => runtime.RenderWorld;

    /// <summary>Size of the view in pixels; the window sets it every frame (1280x720 headless).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public int RendererCount => Renderers.Count;
    public int EmitterCount => Emitters.Count;

    /// <summary>The camera that draws: highest depth among the live ones, the latest enabled on a tie.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
                if (best is null || cameras[i].Depth >= best.Depth)
                    best = cameras[i];
            return best;
        }
    }

    /// <summary>The camera of the player's own view: as <see cref="ActiveCamera"/>, leaving out <see cref="Camera.Spectator"/> cameras.</summary>
    public Camera? PlayerCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
                if (!cameras[i].Spectator && (best is null || cameras[i].Depth >= best.Depth))
                    best = cameras[i];
            return best;
        }
    }

    /// <summary>The light of the scene: the one enabled last.</summary>
    public Light? ActiveLight => lights.Count == 0 ? null : lights[^1];

    internal void AddCamera(Camera c)
    {
        cameras.Remove(c);
        cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddLight(Light l)
    {
        lights.Remove(l);
        lights.Add(l);
    }

    internal void RemoveLight(Light l) => lights.Remove(l);
}
