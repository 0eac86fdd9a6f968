/*
 * Runs the car, aeroplane and ship cameras frame by frame behind a bare vehicle object, and checks
 * where they settle, that they hold still without time or target, and that scenery stays out of
 * the view. The constructor puts a vehicle and a distant camera into a runtime, and most tests
 * then call Attach to add one camera kind. The tests move the vehicle's transform themselves and
 * advance time with Seconds or single frames.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Packages.Cameras;

namespace Sortie.Packages.Tests.Cameras;

public class FollowCameraTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();
    private readonly SceneObject vehicle = new("vehicle");
    private readonly SceneObject camera = new("camera");

    public FollowCameraTests()
    {
        // This is far from the vehicle and ahead of it, so the camera has a long way to travel to
        // its place behind.
        camera.Transform.Position = new Vector3(40, 20, 40);
        rt.Add(vehicle);
        rt.Add(camera);
    }

    /// <summary>Attaches the camera kind aimed at the vehicle; returns its rest offset behind a vehicle facing +Z, and a way to clear the target.</summary>
    private (Vector3 rest, Action clear) Attach(string kind)
    {
        // The offset is read from the component's own height and distance, so tuning them does not
        // break the tests. It holds as a world position only while the vehicle stands unturned at
        // the origin. Any other word for the kind gives the ship camera.
        switch (kind)
        {
            case "car":
                var car = camera.AddComponent<CarCamera>();
                car.SetTarget(vehicle);
                return (new Vector3(0, car.height, -car.distance), car.RemoveTarget);
            case "aeroplane":
                var plane = camera.AddComponent<AeroplaneCamera>();
                plane.SetTarget(vehicle.Transform);
                return (new Vector3(0, plane.height, -plane.distance), () => plane.SetTarget(null));
            default:
                var ship = camera.AddComponent<ShipCamera>();
                ship.target = vehicle.Transform;
                return (new Vector3(0, ship.height, -ship.distance), () => ship.target = null);
        }
    }

    private void Seconds(float s)
    {
        // The cast drops a part frame, so the time run can fall a frame short of what was asked.
        for (int i = 0; i < (int)(s / Dt); i++) frames.Frame(Dt);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("car")]
    [InlineData("aeroplane")]
    [InlineData("ship")]
    public void Camera_settles_behind_the_target_and_follows_its_turn(string kind)
    {
        var (rest, _) = Attach(kind);
        frames.Frame(Dt);
        Assert.True(Vector3.Distance(camera.Transform.Position, rest) > 1f, "the camera should chase, not jump");

        Seconds(8f);
        Near(rest, camera.Transform.Position);
        // From the rest place the vehicle lies along -rest. A dot product above 0.9 lets the view
        // stray about 25 degrees from that line.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(-rest)) > 0.9f, "looking towards the target");

        vehicle.Transform.Position = new Vector3(50, 0, 0);
        vehicle.Transform.EulerAngles = new Vector3(0, 90, 0);
        Seconds(10f);
        // A yaw of 90 degrees turns the vehicle from +Z to +X, so behind it is now -X. As rest.Z
        // is negative, a distance of 10 would put the camera at x = 40.
        var turned = new Vector3(50 + rest.Z, rest.Y, 0);
        Near(turned, camera.Transform.Position);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Ship_camera_keeps_a_hull_that_slides_through_a_turn_in_view_from_astern(int fps)
    {
        // Full rudder at full speed (22 degrees a second at 17 units a second), while the hull
        // still slides along its old course, as a ship does after the rudder goes over.
        const float Speed = 17f, TurnRate = 22f;
        float dt = 1f / fps;
        var ship = camera.AddComponent<ShipCamera>();
        ship.distance = 22f;
        ship.height = 8f;
        ship.target = vehicle.Transform;
        // Starting at its place astern and running straight for four seconds lets the camera
        // settle at speed, so the angles measured later come from the turn.
        camera.Transform.Position = new Vector3(0, 8, -22);
        float worst = 0f;
        for (int i = 0; i < 8 * fps; i++)
        {
            // Of the eight seconds the last four turn the hull, by 88 degrees in all, and only
            // those are measured.
            bool turning = i >= 4 * fps;
            if (turning) vehicle.Transform.EulerAngles += new Vector3(0, TurnRate * dt, 0);
            vehicle.Transform.Position += new Vector3(0, 0, Speed * dt);
            frames.Frame(dt);
            if (!turning) continue;
            var seen = vehicle.Transform.Position - camera.Transform.Position;
            var heading = vehicle.Transform.Forward;
            // The angle on the ground plane between the heading and the line from camera to hull,
            // from their cross and dot products. Dead astern gives 0; a heading of +Z with the
            // hull seen along (1, 1) gives 45 degrees.
            float aspect = MathF.Abs(MathF.Atan2(heading.Z * seen.X - heading.X * seen.Z, heading.X * seen.X + heading.Z * seen.Z)) * 180f / MathF.PI;
            worst = MathF.Max(worst, aspect);
        }
        Assert.True(worst < 15f, $"at {fps} frames a second the hull was seen {worst:F1} degrees off its stern");
    }

    [Theory]
    [InlineData("car")]
    [InlineData("aeroplane")]
    [InlineData("ship")]
    public void Camera_holds_still_when_time_stands_or_the_target_goes(string kind)
    {
        var (_, clear) = Attach(kind);
        Seconds(0.5f);
        var frozenAt = camera.Transform.Position;
        rt.Time.Scale = 0f;
        Seconds(2f);
        Assert.Equal(frozenAt, camera.Transform.Position);

        // No frame runs between restoring the clock and clearing the target, so the camera has no
        // chance to move and must still be exactly at frozenAt.
        rt.Time.Scale = 1f;
        clear();
        Seconds(2f);
        Assert.Equal(frozenAt, camera.Transform.Position);
    }

    [Fact]
    public void The_aeroplane_camera_follows_a_share_of_the_climb_and_bank_so_the_nose_shows_against_the_horizon()
    {
        static float Climb(Transform t) => MathF.Asin(t.Forward.Y) * EulerMath.Rad2Deg;
        // A right side that dips counts as a positive bank: Right.Y of -0.77 with Up.Y of 0.64
        // reads as about 50 degrees.
        static float Bank(Transform t) => MathF.Atan2(-t.Right.Y, t.Up.Y) * EulerMath.Rad2Deg;
        vehicle.Transform.Position = new Vector3(0, 200, 0);
        Attach("aeroplane");
        Seconds(8f);
        // The view has a tilt of its own behind a level aircraft. Subtracting it leaves the
        // camera's share of the climb, 5 to 15 of the 20 degrees.
        float level = Climb(camera.Transform);

        vehicle.Transform.EulerAngles = new Vector3(-20, 0, 0);
        Seconds(8f);
        Assert.InRange(Climb(camera.Transform) - level, 5f, 15f);   // the nose stands above the view
        Assert.InRange(Bank(camera.Transform), -0.5f, 0.5f);

        vehicle.Transform.EulerAngles = new Vector3(0, 0, -50);
        Seconds(8f);
        // For a bank of 50 degrees this allows 7.5 to 25. Dividing by the vehicle's own bank also
        // requires the camera to lean the same way.
        Assert.InRange(Bank(camera.Transform) / Bank(vehicle.Transform), 0.15f, 0.5f);
    }

    [Fact]
    public void A_destroyed_target_reads_as_none()
    {
        var cam = camera.AddComponent<CarCamera>();
        cam.SetTarget(vehicle.Transform);
        Seconds(0.5f);
        rt.DestroyNow(vehicle);
        // The position is taken before any frame runs without the vehicle, so even a jump on the
        // first one would fail the exact comparison below.
        var at = camera.Transform.Position;
        Seconds(1f);
        Assert.Null(cam.Target);
        Assert.Equal(at, camera.Transform.Position);
    }

    private void StaticBox(string name, Vector3 position, Vector3 size)
    {
        // Without a RigidBody the box stays where it is put. Position is its centre: the ground, 1
        // high at -0.5, has its top at 0.
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        rt.Add(o);
    }

    [Theory]
    [InlineData("car", "wall")]
    [InlineData("aeroplane", "wall")]
    [InlineData("ship", "wall")]
    [InlineData("car", "roof")]        // a beam low over the road behind
    [InlineData("ship", "roof")]       // a crane's cab over the harbour
    [InlineData("aeroplane", "take-off")]
    public void Camera_keeps_a_clear_line_to_the_vehicle_above_the_ground_and_outside_colliders(string kind, string obstacle)
    {
        rt.Physics.Deterministic = true;
        StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        vehicle.Transform.Position = new Vector3(0, 0.5f, 0);
        // The wall stands from z -3.3 back to -3.7 and is 10 high. The beam fills heights 2.1 to
        // 2.7 from z -3.5 back to -6.5. Both are 30 wide, so they reach far to either side of the
        // vehicle.
        switch (obstacle)
        {
            case "wall": StaticBox("Wall", new Vector3(0, 5, -3.5f), new Vector3(30, 10, 0.4f)); break;
            case "roof": StaticBox("Beam", new Vector3(0, 2.4f, -5), new Vector3(30, 0.6f, 3)); break;
            default: vehicle.Transform.EulerAngles = new Vector3(-35, 0, 0); break;   // climbing away: the point behind is under the runway
        }
        // This is on the vehicle's side of the wall and clear of the beam, so the checks can hold
        // from the first frame.
        camera.Transform.Position = new Vector3(0, 3, -2);
        camera.AddComponent<Camera>();
        Attach(kind);

        // The checks run in each of the four seconds' frames, because passing through an obstacle
        // on the way to a good resting place counts as a failure too.
        for (int i = 0; i < 240; i++)
        {
            frames.Frame(Dt);
            var at = camera.Transform.Position;
            var pivot = vehicle.Transform.Position + new Vector3(0, 0.05f, 0);
            Assert.True(at.Y > 0.2f, $"frame {i}: camera at {at}, under the ground");
            // The sphere asks for 0.3 units of free space around the camera, more than the line
            // check alone would. The vehicle has no collider, so whatever is hit here is scenery.
            Assert.Empty(rt.Physics.OverlapSphere(at, 0.3f, 1));
            Assert.False(rt.Physics.Linecast(pivot, at, out var hit, 1), $"frame {i}: {hit.Collider?.Name} stands between the camera at {at} and the vehicle");
        }
        Assert.NotNull(camera.GetComponent<Camera>()!.Subject);
    }
}
