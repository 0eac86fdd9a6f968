/*
 * Flies an AeroplaneFlightModel on a rigid body 300 units up and checks speed, height and attitude
 * after set stretches of time. A test calls Launch to set attitude, speed and throttle, then Fly
 * to hold the controls over a number of frames, and reads Altitude, Heading and Bank from the
 * transform. The constructor builds a fresh plane for each test, but several flights within one
 * test share that plane, so whatever Launch leaves alone carries over.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Packages.Vehicles;

namespace Sortie.Packages.Tests.Vehicles;

/// <summary>The flight model on a rigid body in open air, flown by its four controls.</summary>
public sealed class FlightModelTests : IDisposable
{
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();
    private readonly AeroplaneFlightModel model;
    private readonly RigidBody rb;
    private readonly Transform plane;

    public FlightModelTests()
    {
        var o = new SceneObject("Plane");
        o.Transform.Position = new Vector3(0, 300, 0);
        rb = o.AddComponent<RigidBody>();
        rb.Mass = 1200f;
        rb.AngularDrag = 2.5f;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 6f);
        model = o.AddComponent<AeroplaneFlightModel>();
        rt.Add(o);
        plane = o.Transform;
        // One frame passes before a test touches the plane, so the added components have been
        // through a frame when Launch sets their state.
        frames.Frame(1f / 60f);
    }

    /// <summary>
    /// Sets all three angles, so heading and bank return to zero, and sends the velocity along the
    /// nose. Position and spin stay as they were; a test that launches again resets them where they
    /// matter.
    /// </summary>
    private void Launch(float speed, float pitchUpDegrees = 0f, float throttle = 1f)
    {
        // A negative X angle lifts the nose. The rotation must come before the velocity, which is
        // read from the turned Forward.
        plane.EulerAngles = new Vector3(-pitchUpDegrees, 0, 0);
        rb.Velocity = plane.Forward * speed;
        model.SetThrottle(throttle);
    }

    private void Fly(float seconds, float roll = 0f, float pitch = 0f, float yaw = 0f, float throttle = 1f, bool brakes = false, float fps = 60f)
    {
        // A frame longer than MaxFrameTime is counted at that cap, so a low frame rate gets more
        // frames and the same simulated time. At 60 fps, 4 seconds are 240 frames.
        int count = (int)MathF.Round(seconds / MathF.Min(1f / fps, GameTime.MaxFrameTime));
        for (int i = 0; i < count; i++)
        {
            model.Move(roll, pitch, yaw, throttle, brakes);
            frames.Frame(1f / fps);
        }
    }

    private float Altitude => plane.Position.Y;
    private float Heading => plane.EulerAngles.Y;
    /// <summary>
    /// The height of the right wing tip is the sine of the bank. Clamping keeps a rounding error
    /// just past 1 from turning Asin into NaN.
    /// </summary>
    private float Bank => MathF.Asin(Math.Clamp(plane.Right.Y, -1f, 1f)) * EulerMath.Rad2Deg;   // positive: right wing up

    [Fact]
    public void Full_throttle_from_cruise_speeds_up_and_holds_level_flight_with_the_wings_level()
    {
        Launch(40f);
        Fly(10f);
        Assert.InRange(Altitude, 290f, 310f);
        Assert.True(rb.Velocity.Length() > 40f, $"speed {rb.Velocity.Length()}");
        Assert.False(model.Stalled);
        Assert.InRange(Bank, -2f, 2f);
        Assert.InRange(EulerMath.DeltaAngle(0f, Heading), -2f, 2f);
    }

    [Fact]
    public void Closed_throttle_air_brakes_slow_the_aeroplane_more_than_drag_alone()
    {
        // Both runs start at speed 60 and height 300 with the throttle closed, so the brakes are
        // what sets them apart.
        Launch(60f, throttle: 0f);
        Fly(4f, throttle: 0f);
        float clean = rb.Velocity.Length();

        Launch(60f, throttle: 0f);
        plane.Position = new Vector3(0, 300, 0);
        Fly(4f, throttle: 0f, brakes: true);
        float braked = rb.Velocity.Length();
        Assert.True(braked < clean - 5f, $"clean {clean}, braked {braked}");
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(240f)]
    public void Pulled_up_too_slow_it_stalls_sinks_and_drops_its_nose_at_any_frame_rate(float fps)
    {
        Launch(16f, pitchUpDegrees: 25f, throttle: 0f);
        Fly(0.2f, pitch: -1f, throttle: 0f, fps: fps);
        Assert.True(model.Stalled);
        float start = Altitude;
        // The stick stays fully back for these 3 seconds, so the nose has to fall against the
        // pilot's pull.
        Fly(3f, pitch: -1f, throttle: 0f, fps: fps);
        Assert.True(Altitude < start - 10f, $"from {start} to {Altitude}");
        Assert.True(plane.Forward.Y < 0f, $"nose still up: {plane.Forward}");
        Assert.True(rb.Velocity.Y < -5f, $"sinking at {rb.Velocity.Y}");
    }

    [Fact]
    public void A_banked_aeroplane_turns_towards_the_low_wing_and_levels_itself_when_let_go()
    {
        Launch(45f);
        Fly(0.6f, roll: 1f);
        Assert.True(Bank < -15f, $"bank {Bank}");   // right wing down
        float heading0 = Heading;
        Fly(2f, roll: 1f);   // the bank stops at its limit
        // DeltaAngle gives the signed turn even if the heading passes 360; positive is to the
        // right, towards the low wing.
        float turned = EulerMath.DeltaAngle(heading0, Heading);
        Assert.True(turned > 20f, $"turned {turned}");
        // The flight path turns with the nose, not just the nose.
        var flat = Vector3.Normalize(new Vector3(rb.Velocity.X, 0, rb.Velocity.Z));
        // Both directions are flattened to the ground so climb does not count; 0.98 allows about
        // 11 degrees between them.
        var nose = Vector3.Normalize(new Vector3(plane.Forward.X, 0, plane.Forward.Z));
        Assert.True(Vector3.Dot(flat, nose) > 0.98f);

        // Roll falls back to its default of zero, which is letting go of the stick.
        Fly(5f);
        Assert.InRange(Bank, -5f, 5f);
    }

    [Fact]
    public void Controls_bite_with_airspeed_and_yaw_turns_the_nose()
    {
        Launch(5f, throttle: 0f);
        Fly(0.5f, roll: 1f, throttle: 0f);
        float slowBank = MathF.Abs(Bank);

        Launch(45f);
        plane.Position = new Vector3(0, 300, 0);
        // Launch does not stop the spin left from the slow run, which would otherwise add to this
        // bank.
        rb.AngularVelocity = Vector3.Zero;
        Fly(0.5f, roll: 1f);
        // If the slow run banked 2 degrees, the fast one must pass 4 * 2 + 5 = 13. The added 5
        // keeps the check meaningful when the slow bank is near zero.
        Assert.True(MathF.Abs(Bank) > 4 * slowBank + 5f, $"slow {slowBank}, fast {Bank}");

        Launch(45f);
        rb.AngularVelocity = Vector3.Zero;
        Fly(1f, yaw: 1f);
        Assert.True(EulerMath.DeltaAngle(0f, Heading) > 5f, $"heading {Heading}");
    }
}
