/*
 * Checks aeroplane speed and input, the car dashboard, and car setup and recording limits against
 * a real runtime. The tests build scene objects, configure their components, hand them to the
 * runtime and then read the component state, mostly after stepping frames through the shared host.
 * Order matters: wheels and the recording length are set before the car is added, because the
 * runtime starts using them from then on. xUnit creates a new instance per test case, so no scene
 * carries over.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Packages.Vehicles;

namespace Sortie.Packages.Tests.Vehicles;

public class VehiclePackageTests : IDisposable
{
    /// <summary>
    /// One frame lasts 0.02 s, so moving 0.2 units in a frame is a speed of 10 units a second.
    /// </summary>
    private const float Dt = 1f / 50f;
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    /// <summary>
    /// The plane always travels along +Z at 10 units a second and only its heading changes. Yaw 0
    /// points the nose along the motion (10), 180 makes it fly backwards (-10), and 90 puts the
    /// motion wholly sideways (0), so the result is a signed projection and not a magnitude.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(180f, -10f)]
    [InlineData(90f, 0f)]
    public void Forward_speed_is_the_motion_along_the_nose(float yaw, float expected)
    {
        var plane = new SceneObject("Plane");
        plane.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var model = plane.AddComponent<AeroplaneFlightModel>();
        rt.Add(plane);
        for (int i = 0; i < 10; i++)
        {
            // There is no rigid body here: the transform is moved by hand, so the model has to
            // derive the speed from the change in position.
            plane.Transform.Position += new Vector3(0, 0, 10f * Dt);
            frames.Frame(Dt);
        }
        Assert.Equal(expected, model.ForwardSpeed, 2);
    }

    [Fact]
    public void Flight_model_speed_ignores_a_frozen_frame_and_a_re_enable_does_not_spike()
    {
        var plane = new SceneObject("Plane");
        var model = plane.AddComponent<AeroplaneFlightModel>();
        rt.Add(plane);
        frames.Frame(Dt);
        frames.Frame(Dt);
        // The first two frames leave the model started with the plane at rest at the origin. This
        // single step of 0.2 units in 0.02 s then has to read as 10.
        plane.Transform.Position = new Vector3(0, 0, 0.2f);
        frames.Frame(Dt);
        Assert.Equal(10f, model.ForwardSpeed, 2);

        // At scale zero no game time passes, so distance over time has no meaning; the last
        // reading of 10 has to be held.
        rt.Time.Scale = 0f;
        frames.Frame(Dt);
        Assert.Equal(10f, model.ForwardSpeed, 2);
        rt.Time.Scale = 1f;

        model.Enabled = false;
        // This jump happens while the model is off. Measured from the old position at 0.2, it
        // would read 499.8 / 0.02 = 24,990 units a second, so enabling must start again from the
        // new position.
        plane.Transform.Position = new Vector3(0, 0, 500f);
        model.Enabled = true;
        frames.Frame(Dt);
        frames.Frame(Dt);
        Assert.Equal(0f, model.ForwardSpeed, 2);
    }

    /// <summary>
    /// A body flying at 25 units a second reads 25 in every frame, whatever the frame rate: read
    /// per frame, it was 30 or 0 at 60 frames a second and 0 in most frames at 144.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void Flight_model_speed_is_the_true_speed_at_any_frame_rate(float fps)
    {
        var plane = new SceneObject("Plane");
        var body = plane.AddComponent<Sortie.Engine.Physics.RigidBody>();
        body.UseGravity = false;
        var model = plane.AddComponent<AeroplaneFlightModel>();
        // With gravity and the model's own forces both off, nothing in this setup changes the
        // body's velocity, and 25 stays the true answer throughout.
        model.applyForces = false;
        rt.Add(plane);
        body.Velocity = new Vector3(0, 0, 25f);
        float worst = 0f;
        // Runs two seconds' worth of frames and keeps the worst error, so one bad frame is enough
        // to fail. The first half second is left out as settling time: at 60 frames a second,
        // checking begins with frame index 31 of 120.
        for (int frame = 0; frame < (int)(fps * 2); frame++)
        {
            frames.Frame(1f / fps);
            if (frame > fps / 2) worst = MathF.Max(worst, MathF.Abs(model.ForwardSpeed - 25f));
        }
        Assert.True(worst < 0.05f, $"off by up to {worst} units a second");
    }

    [Fact]
    public void User_input_feeds_the_four_axes_to_the_flight_model()
    {
        var plane = new SceneObject("Plane");
        var model = plane.AddComponent<AeroplaneFlightModel>();
        var input = plane.AddComponent<AeroplaneUserInput>();
        rt.Add(plane);
        // Four different values go in, so a swapped pair of axes would show up in the comparison
        // below. The yaw button counts as a full deflection of 1.
        rt.Input.SetAxis("Horizontal1", -0.5f);
        rt.Input.SetAxis("Vertical1", 0.25f);
        rt.Input.Press("YawRight");
        input.SetThrottle(0.4f);
        frames.Frame(Dt);   // started; the flight model is fed in the physics steps from the next frame on
        frames.Frame(Dt);
        Assert.Equal((-0.5f, 0.25f, 1f, 0.4f, false), (model.RollInput, model.PitchInput, model.YawInput, model.ThrottleInput, model.AirBrakes));

        // A named yaw axis and throttle axis win over the buttons and the lever.
        input.yawAxis = "Yaw";
        input.throttleAxis = "ThrottleAxis";
        // YawRight is not released in this test, so reading -0.5 instead of 1 shows that the named
        // axis takes over. Likewise 0.9 replaces the lever's 0.4.
        rt.Input.SetAxis("Yaw", -0.5f);
        rt.Input.SetAxis("ThrottleAxis", 0.9f);
        rt.Input.Press("AirBrakes");
        frames.Frame(Dt);
        Assert.Equal((-0.5f, 0.9f, true), (model.YawInput, model.ThrottleInput, model.AirBrakes));
    }

    [Fact]
    public void Dashboard_presses_are_announced_before_they_act_and_only_with_an_active_car()
    {
        var carObject = new SceneObject("car");
        carObject.AddComponent<Sortie.Engine.Physics.RigidBody>();
        var car = carObject.AddComponent<CarController>();
        (car.frontLeft, car.frontRight, car.rearLeft, car.rearRight) = (Wheel(carObject, -1, 1), Wheel(carObject, 1, 1), Wheel(carObject, -1, -1), Wheel(carObject, 1, -1));
        var ui = new SceneObject("dashboard");
        var dashboard = ui.AddComponent<CarDashboard>();
        // The probe writes down the car's state at the moment it is called, which is how the test
        // can tell an announcement made before the action from one made after it.
        var probe = ui.AddComponent<HostProbe>();
        probe.car = car;
        dashboard.onButtonPressed.Add(new MethodBinding(probe, nameof(HostProbe.Heard)));
        var events = new List<CarDashboardButton>();
        dashboard.ButtonPressed += events.Add;
        rt.Add(carObject);
        rt.Add(ui);

        // Each line heard shows the state left by the previous press: Replay still sees the
        // recording that Record began, and Neutral sees the replay that ended it. Neutral then
        // stops that too, so both flags end up false.
        dashboard.Record();
        dashboard.Replay();
        dashboard.Neutral();
        Assert.Equal(
            ["RecordBtn recording=False replaying=False", "ReplayBtn recording=True replaying=False", "NeutralBtn recording=False replaying=True"],
            probe.heard);
        Assert.Equal([CarDashboardButton.Record, CarDashboardButton.Replay, CarDashboardButton.Neutral], events);
        Assert.False(car.IsRecording || car.IsReplaying);

        // With the car disabled a press is neither announced nor carried out, so the count stays
        // at the three earlier presses.
        car.Enabled = false;
        dashboard.Record();
        Assert.Equal(3, probe.heard.Count);
        Assert.False(car.IsRecording);
    }

    [Fact]
    public void A_car_without_its_body_or_wheels_says_so_once_and_stays_off()
    {
        TestErrors.Expect("bare:CarController: a car needs a RigidBody on its object and its four wheels");
        using var log = Sortie.Engine.Diagnostics.LogCapture.Start();
        var bare = new SceneObject("bare");
        var car = bare.AddComponent<CarController>();
        rt.Add(bare);
        // Ten frames give a repeated complaint the chance to appear; the log must still hold
        // exactly one entry.
        for (int i = 0; i < 10; i++) frames.Frame(Dt);
        Assert.Equal(["bare:CarController: a car needs a RigidBody on its object and its four wheels (frontLeft, frontRight, rearLeft, rearRight); the car is disabled"], log.Errors);
        Assert.False(car.Enabled);
    }

    [Fact]
    public void A_recording_asked_for_ages_is_kept_to_the_longest_allowed()
    {
        // The buffer is allocated at creation: 3.4e38 seconds of frames ran out of memory.
        var carObject = new SceneObject("car");
        carObject.AddComponent<Sortie.Engine.Physics.RigidBody>();
        var car = carObject.AddComponent<CarController>();
        (car.frontLeft, car.frontRight, car.rearLeft, car.rearRight) = (Wheel(carObject, -1, 1), Wheel(carObject, 1, 1), Wheel(carObject, -1, -1), Wheel(carObject, 1, -1));
        // Must be set before the car is added, since the buffer gets its size then. The expected
        // capacity is the longest allowed time divided by the physics step, cut to a whole number.
        car.recordSeconds = float.MaxValue;
        rt.Add(carObject);
        Assert.Equal((int)(CarController.MaxRecordSeconds / GameTime.PhysicsStepTime), car.Recording.Capacity);
    }

    /// <summary>
    /// Builds a wheel as a child of the car and returns its collider. The x sign picks left (-1) or
    /// right (1) and the z sign rear or front, so front left lands at (-1, 0, 1.3) relative to the
    /// car.
    /// </summary>
    private static Sortie.Engine.Physics.WheelCollider Wheel(SceneObject car, float x, float z)
    {
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(car.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(x, 0, z * 1.3f);
        return wheel.AddComponent<Sortie.Engine.Physics.WheelCollider>();
    }
}
