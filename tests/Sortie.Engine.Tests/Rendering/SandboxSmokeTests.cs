/*
 * Loads the Sandbox scene from the content folder, runs it in a window and checks the screenshot
 * at places worked out from the scene itself. World objects are located by projecting their
 * positions through the scene's camera, interface controls by their screen rectangles. Object
 * names and colours here must therefore match the scene's content. The scene has to be loaded
 * before the window runs, and positions are read after it closes.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

/// <summary>The sandbox scene as shipped, drawn in a window: 3D and interface land where the scene puts them.</summary>
[Collection(WindowCollection.Name)]
public class SandboxSmokeTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root until a content folder holds the scene list.
    /// A folder of that name without the list is passed over, and reaching the root without a match
    /// throws.
    /// </summary>
    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SceneList.FileName))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above the test folder");
    }

    [DisplayFact]
    public void SandboxShowsItsLitPrimitivesAndInterface()
    {
        using var session = new Session(new SessionOptions { ContentRoot = ContentRoot() });
        Assert.True(session.Scenes.Load("Sandbox"));
        var rt = session.Runtime;
        var path = Path.Combine(Path.GetTempPath(), $"sortie-sandbox-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, WindowHost.Run(session, new WindowOptions { ScreenshotPath = path, Frames = 30 }));
            var shot = new Screenshot(path);
            // No size was passed to the run, so this also pins the default window size.
            Assert.Equal((1280, 720), (shot.Width, shot.Height));

            var cam = rt.FindFirst<Camera>()!;
            (int r, int g, int b) At3D(string name)
            {
                // Find looks the object up by name; a name missing from the scene ends in a null
                // reference here rather than a failed colour check.
                var p = cam.WorldToScreenPoint(rt.Find(name)!.Transform.Position);
                return shot.AtScreenPoint(p.X, p.Y);
            }
            var ball = At3D("Ball");
            Assert.True(ball.b > ball.r + 60, $"blue ball is {ball}");
            var tower = At3D("Base");
            Assert.True(tower.r > tower.b + 80 && tower.g > tower.b + 60, $"yellow tower is {tower}");
            var sky = shot.At(640, 4);
            Assert.True(sky.b > sky.r + 30, $"sky is {sky}");
            var ground = shot.At(640, 560);
            Assert.True(ground.g > ground.r + 20 && ground.g > ground.b + 40, $"ground is {ground}");

            (int r, int g, int b) AtControl(string name, float fx, float fy)
            {
                // fx and fy are fractions of the control's rectangle from its top-left corner:
                // (0.5, 0.85) is centred and near the bottom.
                var rect = rt.Find(name)!.GetComponent<UIRect>()!.ScreenRect;
                return shot.At((int)(rect.X + rect.Width * fx), (int)(rect.Y + rect.Height * fy));
            }
            Rect RectOf(string name) => rt.Find(name)!.GetComponent<UIRect>()!.ScreenRect;
            // Corners of the screen as the scene anchors them.
            Assert.True(RectOf("Panel").X > 900 && RectOf("Panel").Y < 100);
            // The same corner checks catch a layout that moved, which the colour samples below
            // would miss because they follow the control.
            Assert.True(RectOf("Joystick").X < 100 && RectOf("Joystick").Y > 400);
            Assert.True(RectOf("Throttle").X > 1000 && RectOf("Throttle").Y > 400);

            // Sampled near the left edge, halfway down. Each channel may differ from the expected
            // colour by up to 16.
            Assert.True(Screenshot.Near(AtControl("Chime Button", 0.08f, 0.5f), (0xF2, 0xA9, 0x3B), 16), "chime button");
            Assert.True(Screenshot.Near(AtControl("Throttle", 0.5f, 0.85f), (0x3F, 0xB5, 0x6B), 16), "throttle button");
            var handle = AtControl("Joystick", 0.5f, 0.5f);
            Assert.True(handle.r > 200 && handle.g > 200 && handle.b > 200, $"joystick handle is {handle}");
            // The fraction is of the Fill object's own width, so 0.3 lies inside the filled part.
            Assert.True(Screenshot.Near(AtControl("Fill", 0.3f, 0.5f), (0xF2, 0xA9, 0x3B), 16), "slider fill");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
