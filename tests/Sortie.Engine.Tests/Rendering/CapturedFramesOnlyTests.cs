/*
 * Checks the option to draw only the frames a run captures. One test feeds frame numbers to
 * CapturedFramesOnly and lists those it wants drawn. The other runs the same scene twice in a
 * window through Capture, once drawing every frame and once only those needed, and compares the
 * saved images pair by pair. That works because the scene depends on frame number and game time,
 * not on how many frames were drawn.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Desktop.Window;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>A counted run may draw only the frames it captures; what it captures is the same.</summary>
[Collection(WindowCollection.Name)]
public class CapturedFramesOnlyTests
{
    [Fact]
    public void The_first_frames_each_capture_and_the_frames_after_it_are_drawn()
    {
        // Draws is told only about the current frame and remembers earlier captures itself, so one
        // instance must see the frames in order.
        var only = new CapturedFramesOnly();
        var drawn = new List<int>();
        for (int frame = 0; frame < 40; frame++)
            if (only.Draws(frame, captured: frame is 10 or 11 or 30))
                drawn.Add(frame);
        // The first three frames are drawn, then each capture and the two frames after it.
        // Captures at 10 and 11 overlap, so the run extends to 13.
        Assert.Equal([0, 1, 2, 10, 11, 12, 13, 30, 31, 32], drawn);
    }

    [DisplayFact]
    public void Captures_of_a_run_drawing_only_them_match_a_run_drawing_every_frame()
    {
        var every = Capture(drawOnlyCaptures: false);
        var only = Capture(drawOnlyCaptures: true);
        try
        {
            Assert.Equal(every.Count, only.Count);
            for (int i = 0; i < every.Count; i++)
            {
                var (a, b) = (new Screenshot(every[i]), new Screenshot(only[i]));
                // Looks at every third pixel both ways, about a ninth of the image, and allows a
                // small colour difference.
                for (int y = 0; y < a.Height; y += 3)
                    for (int x = 0; x < a.Width; x += 3)
                        Assert.True(Screenshot.Near(a.At(x, y), b.At(x, y), 2), $"capture {i} at ({x},{y}): {a.At(x, y)} drawn every frame, {b.At(x, y)} drawn only then");
            }
        }
        finally
        {
            foreach (var path in every.Concat(only)) File.Delete(path);
        }
    }

    // A cube crossing the view and a puff of particles that grows in game time; frames 20 and 45 kept, and the last.
    private static List<string> Capture(bool drawOnlyCaptures)
    {
        using var session = new Session(new SessionOptions());
        var rt = session.Runtime;
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 2, -8);
        camera.AddComponent<Camera>();
        rt.Add(camera);
        var cube = new SceneObject("Cube");
        var mesh = cube.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveMesh.Cube;
        mesh.Material.Color = new Color(0.9f, 0.2f, 0.1f);
        rt.Add(cube);
        var puff = new SceneObject("Puff");
        puff.Transform.LocalPosition = new Vector3(0, 4, 0);
        // One motionless particle that outlives the run: its size depends only on its age. If
        // undrawn frames did not advance it, the captures would differ in size.
        var fx = puff.AddComponent<ParticleEmitter>();
        (fx.Rate, fx.Burst, fx.Speed, fx.Lifetime, fx.StartSize, fx.EndSize) = (0, 1, 0, 100, 0.2f, 3f);
        rt.Add(puff);

        // A fresh name for each run keeps the second from overwriting the images of the first.
        string stem = Path.Combine(Path.GetTempPath(), $"sortie-only-{Guid.NewGuid():N}");
        var shots = new List<string>();
        using var log = Sortie.Engine.Diagnostics.LogCapture.Start();
        int code = WindowHost.Run(session, new WindowOptions
        {
            Width = 320,
            Height = 180,
            Frames = 60,
            ScreenshotPath = stem + "-last.png",
            DrawOnlyCaptures = drawOnlyCaptures,
            BeforeFrame = frame => cube.Transform.LocalPosition = new Vector3(-4 + frame * 0.13f, 1, 0),
            CaptureFrame = drawn =>
            {
                // Returning null means this frame is not captured. A returned path is also
                // recorded, so the list holds the images in frame order.
                if (drawn is not (20 or 45)) return null;
                shots.Add($"{stem}-{drawn}.png");
                return shots[^1];
            },
        });
        Assert.True(code == 0, string.Join(" | ", log.Texts));
        // Added after the run so that the last image comes last in both lists, which are compared
        // by index.
        shots.Add(stem + "-last.png");
        return shots;
    }
}
