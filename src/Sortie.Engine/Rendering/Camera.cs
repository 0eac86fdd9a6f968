using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +Z with +Y up. Of the enabled
/// cameras on active objects, the one of highest <see cref="Depth"/> draws (on a tie, the one
/// enabled last).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public ClearMode ClearMode = ClearMode.Sky;
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);
    public Color SkyTop = new(0.36f, 0.6f, 0.88f);
    public Color SkyBottom = new(0.86f, 0.91f, 0.95f);
    public float Depth;

    /// <summary>
    /// A camera for someone watching (a replay's free camera): it draws, but what the game decides by
    /// what the player sees (<see cref="RenderWorld.PlayerCamera"/>) goes by the others, so watching changes nothing.
    /// </summary>
    public bool Spectator;

    /// <summary>
    /// The point a follow camera watches, when it has one: the renderer fades what stands between
    /// the camera and it, apart from <see cref="SubjectBody"/> and what rides on it.
    /// </summary>
    public Vector3? Subject { get; private set; }

    /// <summary>The vehicle the camera watches, which never fades.</summary>
    public Transform? SubjectBody { get; private set; }

    /// <summary>Sets what the camera watches; <paramref name="point"/> null: nothing (nothing fades).</summary>
    public void Watch(Vector3? point, Transform? body)
    {
        Subject = point;
        SubjectBody = point is null ? null : body;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).AddCamera(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).RemoveCamera(this);

    /// <summary>World to camera space (camera at the origin looking along +Z), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space with OpenGL's depth range (-1 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>
    /// A left-handed perspective projection: +Z in front, +X to the right of the screen. Because it
    /// mirrors OpenGL's usual right-handed one, triangle winding on screen flips; the renderer culls
    /// the other face to match.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * EulerMath.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Where a world point appears: x and y 0..1 from the bottom-left of the view to the top-right,
    /// z its distance in front of the camera (negative behind). Uses the window's current size.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rw = RenderWorld.Of(Runtime);
        float aspect = rw.ScreenWidth / (float)Math.Max(1, rw.ScreenHeight);
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Like <see cref="WorldToViewportPoint"/>, in pixels of the window from its bottom-left corner.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rw = RenderWorld.Of(Runtime);
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * rw.ScreenWidth, v.Y * rw.ScreenHeight, v.Z);
    }
}
