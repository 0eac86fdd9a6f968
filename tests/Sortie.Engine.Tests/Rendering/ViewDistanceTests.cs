using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Rendering;

public sealed class ViewDistanceTests
{
    [Theory]
    // On the ground the draw distance and the level's fog hold as they are.
    [InlineData(3f, 250f, 250f, 150f, 250f)]
    [InlineData(3f, 1000f, 1000f, 500f, 1000f)]
    // From 100 m up (five times the haze) the view reaches five times as far, up to the far clip.
    [InlineData(100f, 250f, 1250f, 750f, 1250f)]
    [InlineData(100f, 1000f, 3000f, 1800f, 3000f)]
    public void The_view_reaches_out_with_the_cameras_height(float height, float drawDistance, float far, float fogStart, float fogEnd)
    {
        var rt = new Runtime();
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(0f, height, 0f);
        var camera = o.AddComponent<Camera>();
        camera.FarClip = 3000f;
        var light = new SceneObject("sun").AddComponent<Light>();
        light.FogStart = 500f;
        light.FogEnd = 2700f;
        rt.Add(o);

        var view = ViewDistance.Of(camera, light, drawDistance);
        Assert.Equal((far, fogStart, fogEnd), (MathF.Round(view.Far), MathF.Round(view.FogStart), MathF.Round(view.FogEnd)));

        // Without fog only the draw distance limits the view; with no haze height, height changes nothing.
        light.Fog = false;
        Assert.Equal((0f, 0f), (ViewDistance.Of(camera, light, drawDistance).FogStart, ViewDistance.Of(camera, light, drawDistance).FogEnd));
        light.HazeHeight = 0f;
        Assert.Equal(MathF.Min(drawDistance, 3000f), ViewDistance.Of(camera, light, drawDistance).Far);
    }
}
