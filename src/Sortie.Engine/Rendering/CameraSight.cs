using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Rendering;

/// <summary>
/// A follow camera's hold on its view of the vehicle: keeps the line between them clear of
/// colliders and the ground (<see cref="ViewClearance"/>) and tells the camera on the same object
/// what it watches, so the renderer fades scenery that has no collider but stands in the way.
/// One per follow camera.
/// </summary>
public sealed class CameraSight
{
    public readonly ViewClearance Clearance = new();

    private Camera? camera;
    private bool cameraLooked;
    private Transform? target;
    private Transform? body;

    /// <summary>
    /// Where the camera of <paramref name="follower"/> may stand when it wants <paramref name="wanted"/>
    /// and looks at <paramref name="pivot"/> on <paramref name="followed"/>; <paramref name="dt"/> is the
    /// game time since the last call.
    /// </summary>
    public Vector3 Place(Component follower, Transform followed, Vector3 pivot, Vector3 wanted, float dt)
    {
        if (!ReferenceEquals(followed, target))
        {
            target = followed;
            body = BodyOf(followed);
            Clearance.Reset();
        }
        if (!cameraLooked)
        {
            camera = follower.GetComponent<Camera>();
            cameraLooked = true;
        }
        var placed = Clearance.Resolve(follower.Runtime.Physics, pivot, wanted, dt);
        camera?.Watch(pivot, body);
        return placed;
    }

    /// <summary>The vehicle a camera target rides on: the nearest object up its parents that carries a rigid body.</summary>
    public static Transform BodyOf(Transform followed)
    {
        for (var t = followed; t is not null; t = t.Parent)
            if (t.Object.GetComponent<RigidBody>() is not null) return t;
        return followed;
    }
}
