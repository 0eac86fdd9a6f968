/*
 * Drives the shipped car on flat ground by holding and releasing named buttons, then measures
 * speed, distance, heading and lean. The constructor loads the scene and lets the car settle, and
 * the test framework builds a new instance for each test, so none inherits another's car. The car
 * starts out facing +Z, which is why the straight-line tests read distance from Z alone. Most
 * limits are worked out from the controller's own fields, so they follow when the car is retuned.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>The shipped car on a flat plain, driven with the player's buttons.</summary>
public sealed class CarDrivingTests : IDisposable
{
    private readonly HeadlessHost host = TestContent.Host();
    private readonly CarController car;
    private readonly RigidBody rb;

    /// <summary>
    /// The car is placed 0.8 above the origin and given a second to come to rest, so that its drop
    /// does not disturb what the tests measure. The host already exists here, because field
    /// initialisers run before the constructor's body.
    /// </summary>
    public CarDrivingTests()
    {
        Assert.True(host.LoadSceneText("""
            format: 1
            objects:
              - name: Ground
                position: [0, -0.5, 0]
                components: [{ BoxCollider: { Size: [2000, 1, 2000] } }]
              - prefab: vehicles/Car
                active: true
                position: [0, 0.8, 0]
            """), string.Join("\n", host.Log.Errors));
        car = host.Find("Car")!.GetComponent<CarController>()!;
        rb = car.GetComponent<RigidBody>()!;
        host.StepSeconds(1f);   // settle on the springs
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Signed along the car's nose: positive forwards, negative in reverse. That is why the tests
    /// can tell braking from backing up.
    /// </summary>
    private float Speed => car.ForwardSpeed;

    [Fact]
    public void Full_throttle_reaches_the_top_speed_and_holds_it_then_the_brake_stops_the_car_and_reverses()
    {
        host.Hold("Throttle");
        host.StepSeconds(20f);
        Assert.InRange(Speed, 0.93f * car.topSpeed, 1.01f * car.topSpeed);
        float z = car.Transform.Position.Z;
        host.StepSeconds(2f);
        Assert.InRange(Speed, 0.93f * car.topSpeed, 1.01f * car.topSpeed);
        // Two seconds at 0.9 to 1.01 of top speed cover 1.8 to 2.02 times topSpeed. A car that had
        // drifted off its heading would gain less Z and fall short.
        Assert.InRange(car.Transform.Position.Z - z, 1.8f * car.topSpeed, 2.02f * car.topSpeed);   // straight on, at that speed
        host.Release("Throttle");

        // Reverse brakes from top speed to a stop in a sensible distance, without spinning round.
        host.Hold("Reverse");
        float start = car.Transform.Position.Z;
        // The threshold sits just above zero because the button stays held: the car goes on into
        // reverse, and a frame at exactly zero might never come.
        Assert.True(host.StepUntil(() => Speed < 0.5f, 10 * 60), $"still at {Speed}");
        float stoppingDistance = car.Transform.Position.Z - start;
        float v = car.topSpeed;
        // Braking distance is v * v / (2 * a), so the factors 0.025 and 0.115 stand for mean
        // decelerations of 20 and about 4.3. Written this way, the limits hold for whatever top
        // speed is set.
        Assert.InRange(stoppingDistance, 0.025f * v * v, 0.115f * v * v);
        Assert.True(car.Transform.Forward.Z > 0.98f, $"heading {car.Transform.Forward}");

        // Held on, it backs up, no faster than its reverse top speed.
        host.StepSeconds(8f);
        Assert.InRange(Speed, -1.01f * car.reverseTopSpeed, -0.8f * car.reverseTopSpeed);
    }

    [Fact]
    public void Let_go_at_speed_the_car_rolls_to_a_stop_within_a_few_blocks()
    {
        host.Hold("Throttle");
        host.StepSeconds(8f);
        host.Release("Throttle");
        float from = car.Transform.Position.Z;
        // Nothing is pressed here, so only the car's own losses slow it. The limit of 900 frames
        // is 15 seconds, after which the message reports the speed left.
        Assert.True(host.StepUntil(() => Speed < 0.2f, 15 * 60), $"still rolling at {Speed}");
        Assert.InRange(car.Transform.Position.Z - from, 30f, 120f);
    }

    [Fact]
    public void Full_lock_at_walking_pace_drives_the_circle_of_the_steering_geometry_and_the_body_leans_out()
    {
        host.Hold("SteerRight");
        var points = new List<Vector3>();
        float maxRoll = 0f;
        // Thirty seconds of driving, with the first eight left out of the points so that speeding
        // up and turning in do not distort the circle.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // Hold about 4 units/s with the throttle, as a driver would.
            if (Speed < 4f) host.Hold("Throttle");
            else host.Release("Throttle");
            host.Step();
            if (frame > 60 * 8) points.Add(car.Transform.Position);
            maxRoll = MathF.Max(maxRoll, car.BodyRoll);
        }
        host.Release("Throttle");

        // The mean of the points is the circle's centre only when the car has gone round it
        // evenly. A short arc would pull the mean towards itself and make the radius too small.
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Count;
        float radius = points.Average(p => Vector3.Distance(Flat(p), Flat(centre)));
        // Bicycle model through the rear axle, inner wheel at the lock for this speed; the centre of the car sits 1.3 ahead.
        float lockAngle = car.SteerLock(4f) * EulerMath.Deg2Rad;
        // The wheelbase over the tangent gives the turning radius at the inner rear wheel, and 0.8
        // moves it to the car's centre line. For a lock of 30 degrees that is 2.65 / 0.577 + 0.8 =
        // 5.39. The next line adds the 1.3 offset at a right angle, giving about 5.54.
        float rearRadius = 2.65f / MathF.Tan(lockAngle) + 0.8f;
        float expected = MathF.Sqrt(rearRadius * rearRadius + 1.3f * 1.3f);
        Assert.InRange(radius, 0.9f * expected, 1.2f * expected);
        // The mean radius alone could hide an oval or a spiral, so each point must also lie within
        // 15 percent of it.
        Assert.All(points, p => Assert.InRange(Vector3.Distance(Flat(p), Flat(centre)), 0.85f * radius, 1.15f * radius));
        // A right turn leans the body out (its right side up), a little.
        Assert.InRange(maxRoll, 0.3f, car.maxBodyRoll);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed_to_what_the_tyres_hold()
    {
        Assert.Equal(car.maxSteerAngle, car.SteerLock(0f));
        // Full lock at speed asks no more than the cornering limit of the tyres: v^2 tan(lock) / wheelbase.
        foreach (float speed in new[] { 8f, 12f, car.topSpeed, -car.topSpeed })
        {
            // For example, a lock of 15 degrees at speed 8 would ask for 64 * 0.268 / 2.65, about
            // 6.5. Squaring removes the sign, so the reverse case is held to the same limit, and
            // the lower bound of 0 rules out a negative lock.
            float sideways = speed * speed * MathF.Tan(car.SteerLock(speed) * EulerMath.Deg2Rad) / 2.65f;
            Assert.InRange(sideways, 0f, car.maxCorneringAcceleration * 1.01f);
        }
        Assert.True(car.SteerLock(car.topSpeed) <= car.highSpeedSteerAngle);
        // The lock must already be narrowing between 4 and 8, not only near top speed.
        Assert.True(car.SteerLock(4f) > car.SteerLock(8f));
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(6f)]
    public void A_steer_key_held_for_most_of_a_second_at_speed_turns_the_car_a_street_corner_at_most_and_it_keeps_its_grip(float runUp)
    {
        host.Hold("Throttle");
        // The two run-ups give two different speeds, because the same key press must stay tame at
        // both.
        host.StepSeconds(runUp);
        float yaw0 = car.Transform.EulerAngles.Y;
        host.Hold("SteerRight");
        host.StepSeconds(0.9f);
        host.Release("SteerRight");
        // Yaw wraps round at 360, so a plain subtraction could turn a small right turn into a huge
        // negative number.
        float turned = EulerMath.DeltaAngle(yaw0, car.Transform.EulerAngles.Y);
        Assert.InRange(turned, 10f, 45f);
        // The velocity's share along the car's right side is its sideways speed, which stays small
        // while the tyres grip.
        Assert.True(MathF.Abs(Vector3.Dot(rb.Velocity, car.Transform.Right)) < 1f, "sliding sideways");
        Assert.InRange(car.ForwardSpeed, 8f, car.topSpeed * 1.01f);
    }

    [Fact]
    public void A_recorded_drive_replays_from_its_start_to_where_it_ended_and_then_the_driver_has_the_car()
    {
        var start = car.Transform.Position;
        // The first toggle starts the recording and the one after the drive ends it. Start and end
        // are read right beside these calls, so they match the first and last recorded frames.
        car.ToggleRecording();
        host.Hold("Throttle");
        host.StepSeconds(3f);
        host.Hold("SteerLeft");
        host.StepSeconds(2f);
        host.Release("SteerLeft");
        host.Hold("SteerRight");
        host.StepSeconds(1.5f);
        host.Release("SteerRight");
        host.Release("Throttle");
        host.Hold("Reverse");
        host.StepSeconds(1f);
        host.Release("Reverse");
        car.ToggleRecording();
        var end = car.Transform.Position;
        var endHeading = car.Transform.Forward;
        int recorded = car.Recording.Count;
        // The holds add up to 3 + 2 + 1.5 + 1 = 7.5 seconds, or 375 physics steps. The margin of
        // five allows for steps that do not line up with frames.
        Assert.InRange(recorded, 370, 380);   // 7.5 s of 50 Hz steps

        // Drive off somewhere else, then replay.
        host.Hold("Throttle");
        host.Hold("SteerRight");
        host.StepSeconds(3f);
        host.Release("SteerRight");
        host.Release("Throttle");
        car.ToggleReplay();
        // A frame is shorter than a physics step, so two frames make sure that at least one step
        // of the replay has run.
        host.Step(2);
        Assert.True(car.IsReplaying);
        Assert.True(Vector3.Distance(Flat(car.Transform.Position), Flat(start)) < 0.5f, $"replay starts at {car.Transform.Position}, recording at {start}");
        // The replay has to end by itself. The limit of ten seconds leaves room beyond the 7.5
        // recorded.
        Assert.True(host.StepUntil(() => !car.IsReplaying, 10 * 60));
        Assert.True(Vector3.Distance(car.Transform.Position, end) < 0.3f, $"replay ended at {car.Transform.Position}, recording at {end}");
        Assert.True(Vector3.Dot(car.Transform.Forward, endHeading) > 0.99f);

        // Back in the driver's hands.
        host.Hold("Throttle");
        // Pressing the throttle again after the replay checks that the buttons control the car
        // once more.
        host.StepSeconds(1f);
        Assert.True(Speed > 2f);
    }

    [Fact]
    public void A_long_recording_keeps_only_the_last_two_minutes_in_its_fixed_buffer()
    {
        // At 50 steps a second, 6000 frames are 120 seconds.
        Assert.Equal(6000, car.Recording.Capacity);
        // A buffer of three shows the wrap cheaply: of frames 0 to 4, the first two are
        // overwritten, and index 0 then gives the oldest one left, frame 2.
        var recording = new CarRecording(3);
        for (int i = 0; i < 5; i++)
            recording.Add(new CarFrame(new Vector3(i, 0, 0), Quaternion.Identity, default, default, 0, 0, 0));
        Assert.Equal(3, recording.Count);
        Assert.Equal([2f, 3f, 4f], [recording[0].Position.X, recording[1].Position.X, recording[2].Position.X]);
    }

    /// <summary>
    /// Drops the height, so movement on the springs does not count as distance.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
