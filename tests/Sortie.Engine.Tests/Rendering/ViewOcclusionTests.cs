using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Rendering;

public sealed class ViewOcclusionTests
{
    [Theory]
    // A crane's jib (no collider) across the line from a camera 16 m behind and 4 m above.
    [InlineData("jib", 0f, 3.6f, -8f, 34f, 1.4f, 1.6f, true)]
    // A leg right beside the camera, off the line but filling a third of the view.
    [InlineData("leg", 1.2f, 7f, -16f, 0.7f, 14f, 0.7f, true)]
    // The ground and the runway the vehicle stands on.
    [InlineData("ground", 0f, -0.5f, 0f, 400f, 1f, 400f, false)]
    [InlineData("runway", 0f, 0.04f, -40f, 30f, 0.04f, 1000f, false)]
    // A building well to the side of the line.
    [InlineData("aside", 15f, 4f, -8f, 10f, 8f, 10f, false)]
    public void Renderers_in_the_line_of_sight_or_crowding_the_camera_fade(string name, float x, float y, float z, float sx, float sy, float sz, bool fades)
    {
        var rt = new Runtime();
        var vehicle = new SceneObject("Vehicle");
        vehicle.Transform.Position = new Vector3(0f, 0.6f, 0f);
        vehicle.AddComponent<RigidBody>().IsKinematic = true;
        var body = new SceneObject("Body");
        body.AddComponent<MeshRenderer>();
        body.Transform.SetParent(vehicle.Transform, false);
        body.Transform.LocalScale = new Vector3(3f, 1.5f, 6f);
        var target = new SceneObject("camTarget");
        target.Transform.SetParent(vehicle.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        rt.Add(vehicle);

        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0f, 5.8f, -16f);
        var camera = cam.AddComponent<Camera>();
        rt.Add(cam);

        var thing = new SceneObject(name);
        thing.Transform.Position = new Vector3(x, y, z);
        thing.Transform.LocalScale = new Vector3(sx, sy, sz);
        var renderer = thing.AddComponent<MeshRenderer>();
        rt.Add(thing);

        Assert.False(ViewOcclusion.Hides(camera, renderer), "nothing fades while the camera watches nothing");
        camera.Watch(target.Transform.Position, CameraSight.BodyOf(target.Transform));
        Assert.Equal(fades, ViewOcclusion.Hides(camera, renderer));
        Assert.False(ViewOcclusion.Hides(camera, body.GetComponent<MeshRenderer>()!), "the watched vehicle itself never fades");
    }
}
