/*
 * Draw asks the physics world for its debug shapes and turns each into line segments through Box
 * or Circle. Both hand world-space ends to Line, which projects them with Project and draws only
 * when both ends lie in front of the camera. Draw stores the matrix and screen size in fields
 * first, because Project reads them for each point.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// Collider outlines over the 3D view (F3): solid colliders white, triggers green, sleeping bodies
/// grey, wheels yellow. Drawn as screen lines from the drawing camera's projection, so it needs no
/// depth buffer and shows shapes hidden behind walls too.
/// </summary>
internal sealed class PhysicsDebugOverlay
{
    /// <summary>
    /// Each step turns 18 degrees, so a circle costs 20 lines and a sphere 60.
    /// </summary>
    private const int CircleSegments = 20;
    private static readonly RColor Solid = new(255, 255, 255, 210);
    private static readonly RColor Trigger = new(80, 230, 120, 210);
    private static readonly RColor Sleeping = new(150, 150, 150, 210);
    private static readonly RColor Wheel = new(255, 220, 60, 230);
    // Reused each frame so the overlay allocates nothing while it is on.
    private readonly List<DebugShape> shapes = new();
    /// <summary>
    /// Set by Draw before any shape is drawn; Project depends on this and on the screen size.
    /// </summary>
    private Matrix4x4 viewProj;
    private int width, height;

    public bool Visible { get; set; }

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!Visible) return;
        var camera = RenderWorld.Of(runtime).ActiveCamera;
        if (camera is null) return;
        width = screenWidth;
        height = screenHeight;
        // The height is held to at least 1, so a window of zero height does not divide by zero.
        viewProj = camera.ViewMatrix * camera.ProjectionMatrix(screenWidth / (float)Math.Max(1, screenHeight));
        shapes.Clear();
        runtime.Physics.GetDebugShapes(shapes);
        foreach (var s in shapes)
        {
            // The first match wins: a wheel stays yellow whatever its flags, and a sleeping
            // trigger is green.
            var colour = s.Kind == DebugShapeKind.Wheel ? Wheel
                : s.IsTrigger ? Trigger
                : s.IsSleeping ? Sleeping
                : Solid;
            switch (s.Kind)
            {
                case DebugShapeKind.Box:
                case DebugShapeKind.Mesh:
                    Box(s.Position, s.Rotation, s.Kind == DebugShapeKind.Box ? s.Size * 0.5f : Vector3.One * 0.5f, colour);
                    break;
                case DebugShapeKind.Sphere:
                    Circle(s.Position, s.Rotation, Vector3.UnitX, Vector3.UnitY, s.Radius, colour);
                    Circle(s.Position, s.Rotation, Vector3.UnitY, Vector3.UnitZ, s.Radius, colour);
                    Circle(s.Position, s.Rotation, Vector3.UnitZ, Vector3.UnitX, s.Radius, colour);
                    break;
                case DebugShapeKind.Capsule:
                    // Offset from the centre to each cap's centre: height 2 and radius 0.5 give
                    // 0.5. When the height is below the diameter it becomes zero and both rings
                    // meet in the middle.
                    var half = Vector3.Transform(Vector3.UnitY * MathF.Max(0f, s.Height * 0.5f - s.Radius), s.Rotation);
                    Circle(s.Position + half, s.Rotation, Vector3.UnitZ, Vector3.UnitX, s.Radius, colour);
                    Circle(s.Position - half, s.Rotation, Vector3.UnitZ, Vector3.UnitX, s.Radius, colour);
                    Circle(s.Position, s.Rotation, Vector3.UnitX, Vector3.UnitY, s.Radius, colour);
                    break;
                default:
                    // A wheel's ring lies in its local YZ plane, so its axle runs along local X.
                    Circle(s.Position, s.Rotation, Vector3.UnitY, Vector3.UnitZ, s.Radius, colour);
                    break;
            }
        }
    }

    private void Box(Vector3 centre, Quaternion rotation, Vector3 half, RColor colour)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the side on X, Y and Z: corner 5 (binary 101) is +X, -Y, +Z.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = centre + Vector3.Transform(local, rotation);
        }
        // Corners that differ in one bit share an edge. Starting only from the end where the bit
        // is clear draws each of the 12 edges once.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(c[i], c[i | bit], colour);
    }

    private void Circle(Vector3 centre, Quaternion rotation, Vector3 axisA, Vector3 axisB, float radius, RColor colour)
    {
        var a = Vector3.Transform(axisA, rotation) * radius;
        var b = Vector3.Transform(axisB, rotation) * radius;
        var previous = centre + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float t = i * MathF.Tau / CircleSegments;
            // The last step has t at a full turn, which brings the line back to the start and
            // closes the ring.
            var next = centre + a * MathF.Cos(t) + b * MathF.Sin(t);
            Line(previous, next, colour);
            previous = next;
        }
    }

    private void Line(Vector3 from, Vector3 to, RColor colour)
    {
        // A line with one end behind the camera is left out whole rather than clipped.
        if (Project(from, out var a) && Project(to, out var b))
            Raylib.DrawLineV(a, b, colour);
    }

    private bool Project(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        // W shrinks to zero at the camera plane and is negative behind it; dividing by it there
        // would throw points far off or mirror them.
        if (clip.W < 0.05f)
        {
            screen = default;
            return false;
        }
        // Maps -1..1 to pixels with Y turned over, as screen Y grows downwards: (0, 0) lands
        // mid-screen and (1, 1) at the top right.
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
        return true;
    }
}
