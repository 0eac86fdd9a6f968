/*
 * Covers the camera's viewport mapping, its projection matrix and the choice of the active camera.
 * The projection tests compare points with known places in the view, while the last test changes a
 * set of cameras step by step and asks RenderWorld for the winner after each change. Its steps
 * build on one another, so their order must be kept.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Rendering;

public class CameraTests
{
    private static (Runtime rt, Camera cam) Scene(Vector3 position, Vector3 euler)
    {
        var rt = new Runtime();
        var o = new SceneObject("cam");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        rt.Add(o);
        return (rt, cam);
    }

    [Theory]
    // Looking along +Z: +X is right, +Y is up.
    [InlineData(0f, 0f, 0f, 0f, 0, 0)]
    [InlineData(0f, 1f, 0f, 5f, 1, 0)]
    [InlineData(0f, -1f, 1f, 5f, -1, 1)]
    // Yawed 90 degrees the camera looks along +X, and world -Z is to its right.
    [InlineData(90f, 5f, 0f, -1f, 1, 0)]
    public void PointsLandOnTheExpectedSideOfTheView(float yaw, float x, float y, float z, int side, int above)
    {
        var (_, cam) = Scene(Vector3.Zero, new Vector3(0, yaw, 0));
        // The first row has no distance of its own, and a point at the camera itself has no place
        // in the view, so it is moved 5 ahead.
        var world = x == 0f && z == 0f ? new Vector3(0, 0, 5) : new Vector3(x, y, z);
        var v = cam.WorldToViewportPoint(world);
        Assert.Equal(5f, v.Z, 3);
        // The middle of the view is 0.5. Rounding first turns float noise into an exact 0, so Sign
        // can report a centred point as 0.
        Assert.Equal(side, Math.Sign(MathF.Round(v.X - 0.5f, 3)));
        Assert.Equal(above, Math.Sign(MathF.Round(v.Y - 0.5f, 3)));
    }

    [Fact]
    public void ProjectionMapsNearAndFarToTheGlDepthRange()
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.5f, 200f);
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            // Depth is only comparable after dividing by W, which completes the perspective
            // projection.
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 3);
        Assert.InRange(Depth(20f), -1f, 1f);
        // The edge of the vertical field of view is the top of the view.
        var top = Vector4.Transform(new Vector4(0, MathF.Tan(30f * EulerMath.Deg2Rad) * 10f, 10f, 1), p);
        // Half of the 60 degree field is 30, so tan 30° × 10 is the highest visible point at
        // distance 10. The aspect ratio affects only X.
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void ActiveCameraIsTheLiveOneOfHighestDepthLatestEnabledOnATie()
    {
        var rt = new Runtime();
        Camera Make(string name, float depth)
        {
            var o = new SceneObject(name);
            var c = o.AddComponent<Camera>();
            c.Depth = depth;
            rt.Add(o);
            return c;
        }
        var low = Make("low", 0);
        var high = Make("high", 5);
        var world = RenderWorld.Of(rt);
        Assert.Same(high, world.ActiveCamera);

        high.Object.SetActive(false);
        Assert.Same(low, world.ActiveCamera);

        // The high camera is still inactive, so this compares the two cameras of depth 0.
        var tie = Make("tie", 0);
        Assert.Same(tie, world.ActiveCamera);
        // Switching low off and on makes it the latest enabled, so it wins the tie back from the
        // newer camera.
        low.Enabled = false;
        low.Enabled = true;
        Assert.Same(low, world.ActiveCamera);

        rt.DestroyNow(low.Object);
        rt.DestroyNow(tie.Object);
        // The high camera still exists but is inactive, and so does not count.
        Assert.Null(world.ActiveCamera);
    }
}
