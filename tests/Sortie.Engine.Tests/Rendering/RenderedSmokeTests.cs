/*
 * Draws small scenes in a real window and compares the saved screenshot with where the camera says
 * things should be. Shape and CameraAndSun fill the runtime before WindowHost.Run draws it and
 * writes the PNG. The test then projects world positions with the same camera and reads the pixels
 * there through Screenshot. A second test covers a run that stops before its screenshot is due.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these windows are not open
/// alongside those of other classes in it.
/// </summary>
[Collection(WindowCollection.Name)]
public class RenderedSmokeTests
{
    /// <summary>
    /// The object is named after its mesh, so two cubes share a name; keep the returned reference
    /// rather than looking one up by name.
    /// </summary>
    internal static SceneObject Shape(Runtime rt, PrimitiveMesh mesh, Vector3 position, Color color, bool unlit = false)
    {
        var o = new SceneObject(mesh.ToString());
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = color;
        r.Material.Unlit = unlit;
        rt.Add(o);
        return o;
    }

    /// <summary>A camera 8 m back and 2 m up looking along +Z, and the sun.</summary>
    internal static Camera CameraAndSun(Runtime rt)
    {
        var camObj = new SceneObject("Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 2, -8);
        var cam = camObj.AddComponent<Camera>();
        rt.Add(camObj);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        rt.Add(sun);
        return cam;
    }

    [DisplayFact]
    public void TheWindowDrawsTheSceneWherePutWithPlusXOnTheRight()
    {
        using var session = new Session(new SessionOptions());
        var rt = session.Runtime;
        var cam = CameraAndSun(rt);
        Shape(rt, PrimitiveMesh.Plane, Vector3.Zero, new Color(0.3f, 0.6f, 0.3f));
        var red = Shape(rt, PrimitiveMesh.Cube, new Vector3(3, 2, 0), new Color(0.9f, 0.15f, 0.1f));
        var blue = Shape(rt, PrimitiveMesh.Sphere, new Vector3(-3, 2, 0), new Color(0.1f, 0.2f, 0.9f));
        var marker = Shape(rt, PrimitiveMesh.Cube, new Vector3(0, 2, 0), new Color(1f, 0.8f, 0f), unlit: true);
        var puff = new SceneObject("Puff");
        puff.Transform.LocalPosition = new Vector3(0, 5, 0);
        // One particle from a single burst, with no speed, a long life and equal start and end
        // sizes and colours, stays put and looks the same in whichever frame is captured.
        var fx = puff.AddComponent<ParticleEmitter>();
        (fx.Rate, fx.Burst, fx.Speed, fx.Lifetime, fx.StartSize, fx.EndSize) = (0, 1, 0, 100, 1.5f, 1.5f);
        fx.StartColor = fx.EndColor = new Color(1f, 0f, 1f);
        rt.Add(puff);

        var path = Path.Combine(Path.GetTempPath(), $"sortie-smoke-{Guid.NewGuid():N}.png");
        try
        {
            using var logc = Sortie.Engine.Diagnostics.LogCapture.Start();
            int code = WindowHost.Run(session, new WindowOptions { Width = 640, Height = 360, ScreenshotPath = path, Frames = 3 });
            Assert.True(code == 0, string.Join(" | ", logc.Texts));
            var shot = new Screenshot(path);
            Assert.Equal((640, 360), (shot.Width, shot.Height));

            // The camera looks along +Z from z = -8, so the cube's visible face lies half a unit
            // nearer than its centre. Projecting the centre itself would give a slightly different
            // pixel.
            var redAt = cam.WorldToScreenPoint(red.Transform.Position + new Vector3(0, 0, -0.5f));
            var blueAt = cam.WorldToScreenPoint(blue.Transform.Position);
            // The middle of the picture is x = 320; the limits keep both shapes at least 80 pixels
            // clear of it.
            Assert.True(redAt.X > 400 && blueAt.X < 240, $"+X should be right: red at {redAt.X}, blue at {blueAt.X}");

            var (r, g, b) = shot.AtScreenPoint(redAt.X, redAt.Y);
            // Light changes the shade of a lit surface, so the check asks which channel leads and
            // by how much, not for an exact colour.
            Assert.True(r > g + 80 && r > b + 80, $"red cube face is ({r},{g},{b})");
            (r, g, b) = shot.AtScreenPoint(blueAt.X, blueAt.Y);
            Assert.True(b > r + 60 && b > g + 60, $"blue sphere is ({r},{g},{b})");

            var markerAt = cam.WorldToScreenPoint(marker.Transform.Position + new Vector3(0, 0, -0.5f));
            // Without lighting the material colour should arrive unchanged: 1, 0.8 and 0 times 255
            // give 255, 204 and 0.
            Assert.True(Screenshot.Near(shot.AtScreenPoint(markerAt.X, markerAt.Y), (255, 204, 0), 6), "unlit marker keeps its colour");
            var puffAt = cam.WorldToScreenPoint(puff.Transform.Position);
            Assert.True(Screenshot.Near(shot.AtScreenPoint(puffAt.X, puffAt.Y), (255, 0, 255), 12), "particle at its place");

            // Sky at the top, lighter towards the horizon; ground below.
            var top = shot.At(320, 2);
            Assert.True(top.b > top.r + 40, $"sky top is ({top.r},{top.g},{top.b})");
            // At counts rows from the top, so row 350 of 360 is close to the bottom edge.
            var ground = shot.At(320, 350);
            Assert.True(ground.g > ground.r + 30 && ground.g > ground.b + 30, $"ground is ({ground.r},{ground.g},{ground.b})");
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so a run that failed before saving
            // still reports its own error.
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void A_run_that_ends_before_its_screenshot_frame_fails_and_says_so()
    {
        using var session = new Session(new SessionOptions());
        using var log = Sortie.Engine.Diagnostics.LogCapture.Start();
        var path = Path.Combine(Path.GetTempPath(), $"sortie-early-{Guid.NewGuid():N}.png");
        // Announced before the run, because the run itself logs this error.
        TestErrors.Expect("The window closed before frame 30");
        // Until ends the run at frame count 2, long before frame 30, when the picture would be
        // taken.
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = 320, Height = 180, ScreenshotPath = path, Frames = 30, Until = () => session.Runtime.Time.FrameCount >= 2,
        });
        Assert.Equal(1, code);
        Assert.False(File.Exists(path));
        Assert.Contains(log.Errors, e => e.StartsWith("The window closed before frame 30"));
    }
}
