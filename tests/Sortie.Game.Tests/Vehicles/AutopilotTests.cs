/*
 * Drives each vehicle along a route with its autopilot and checks the journey and where it ends.
 * Sandbox loads a shipped scene, except for the tank, which uses the simple ButtonTank in an empty
 * host. Run then alternates pilot and game frames until the pilot reports that it has finished,
 * and an optional callback gathers extremes along the way. The final checks read the vehicle after
 * that loop.
 */
using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Vehicles;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>A tank without physics: turns 2 degrees and moves 0.2 units per step on the virtual buttons.</summary>
internal sealed class ButtonTank : Component
{
    /// <summary>
    /// Turning comes before moving, so each step travels along the new heading. With both steer
    /// buttons held, right wins. At 0.2 units per 2 degrees (0.0349 rad), the tightest circle has a
    /// radius of about 5.7 units, which limits how closely a route point can be met.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        if (input.GetButton(VirtualButtons.SteerRight)) Transform.Rotate(new Vector3(0, 2, 0));
        else if (input.GetButton(VirtualButtons.SteerLeft)) Transform.Rotate(new Vector3(0, -2, 0));
        if (input.GetButton(VirtualButtons.Throttle)) Transform.Position += Transform.Forward * 0.2f;
    }
}

/// <summary>Each vehicle's autopilot in that vehicle's sandbox, through the same buttons and axes a player uses.</summary>
public sealed class AutopilotTests
{
    /// <summary>
    /// A scene that fails to load stops the test with the logged errors. One frame runs before the
    /// caller builds an autopilot on the scene's objects, and the caller disposes the host.
    /// </summary>
    private static HeadlessHost Sandbox(string scene)
    {
        var host = TestContent.Host();
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Log.Errors));
        host.Step();
        return host;
    }

    /// <summary>
    /// The pilot updates before the step so that its buttons act in that same frame, and the
    /// callback comes after it so that it sees the result. maxFrames keeps a lost vehicle from
    /// looping for ever; running out fails the test and names the point it was heading for.
    /// </summary>
    private static void Run(HeadlessHost host, RouteAutopilot pilot, int maxFrames, Action? eachFrame = null)
    {
        for (int i = 0; i < maxFrames && !pilot.Finished; i++)
        {
            pilot.Update();
            host.Step();
            eachFrame?.Invoke();
        }
        Assert.True(pilot.Finished, $"not finished; next point {pilot.NextPoint}, at {pilot.Vehicle.Position}");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_tank_drives_through_its_points_then_lets_go()
    {
        using var host = new HeadlessHost();
        var tank = new SceneObject("Tank");
        tank.AddComponent<ButtonTank>();
        host.Runtime.Add(tank);
        // The last leg doubles back past the start, so the tank has to make a sharp turn as well
        // as gentle ones.
        Vector3[] route = [new(0, 0, 20), new(20, 0, 20), new(-10, 0, -10)];
        var pilot = new TankAutopilot(host.Runtime, tank.Transform, route);
        Run(host, pilot, 60 * 60);
        Assert.True(Vector3.Distance(route[^1], tank.Transform.Position) < 3f);
        // A finished pilot must leave no button held, or the tank would drive on from the last
        // point.
        Assert.False(host.Runtime.Input.GetButton(VirtualButtons.Throttle));
        Assert.False(host.Runtime.Input.GetButton(VirtualButtons.SteerRight));
    }

    [Fact]
    public void The_aeroplane_takes_off_flies_the_points_at_a_safe_height_and_lands_at_the_last()
    {
        using var host = Sandbox("SandboxAeroplane");
        var plane = host.Find("Plane")!.Transform;
        // The points carry no height, so climbing and descending are left to the pilot. The route
        // goes out, swings to both sides and comes back along x = 0 to land.
        Vector3[] route = [new(0, 0, 500), new(250, 0, 900), new(-150, 0, 1000), new(0, 0, 800), new(0, 0, 250)];
        var pilot = new PlaneAutopilot(host.Runtime, plane, route);
        float lowestEnRoute = float.MaxValue, highest = 0f;
        Run(host, pilot, 60 * 240, () =>
        {
            // Points 1 to 3 leave out the take-off towards point 0 and the landing towards point
            // 4, where the plane is rightly low. If this phase never occurred, the minimum would
            // stay at float.MaxValue and fail the range check.
            if (pilot.NextPoint is >= 1 and <= 3) lowestEnRoute = MathF.Min(lowestEnRoute, plane.Position.Y);
            highest = MathF.Max(highest, plane.Position.Y);
        });
        Assert.InRange(lowestEnRoute, 25f, 200f);   // between the first and the last legs it keeps its height
        Assert.True(highest < 120f, $"climbed to {highest}");
        // Down on the runway near the last point, stopped, upright, still in one piece.
        Assert.True(Vector3.Distance(new Vector3(plane.Position.X, 0, plane.Position.Z), route[^1]) < 150f, $"landed at {plane.Position}");
        Assert.InRange(plane.Position.Y, 1f, 3f);
        Assert.True(MathF.Abs(plane.Position.X) < 15f, $"off the runway at {plane.Position}");
        Assert.True(plane.Object.ActiveSelf && plane.Object.GetComponent<PlaneController>()!.Enabled);
    }

    [Fact]
    public void The_flight_model_aeroplane_takes_off_banks_round_the_points_and_lands_on_the_runway()
    {
        using var host = Sandbox("SandboxFlight");
        var plane = host.Find("Plane")!.Transform;
        // Out, a wide turn and back down the runway's centre line from the far end.
        Vector3[] route = [new(0, 0, 700), new(400, 0, 1500), new(0, 0, 2400), new(0, 0, 300)];
        // The limit of 60 * 300 frames for this pilot is five minutes at 60 frames a second.
        var pilot = new FlightAutopilot(host.Runtime, plane, route);
        var model = plane.Object.GetComponent<AeroplaneFlightModel>()!;
        float lowestEnRoute = float.MaxValue, highest = 0f;
        bool stalled = false;
        Run(host, pilot, 60 * 300, () =>
        {
            // With four points, 1 and 2 are the legs between take-off and landing. The stall flag
            // is only ever set, so a single stalled frame is remembered to the end.
            if (pilot.NextPoint is >= 1 and <= 2)
            {
                lowestEnRoute = MathF.Min(lowestEnRoute, plane.Position.Y);
                stalled |= model.Stalled;   // not even in the tight turns
            }
            highest = MathF.Max(highest, plane.Position.Y);
        });
        Assert.False(stalled, "the wing stalled");
        Assert.InRange(lowestEnRoute, 30f, 200f);
        Assert.True(highest < 140f, $"climbed to {highest}");
        // Stopped on the runway (x within its 15 units either side), upright.
        Assert.True(MathF.Abs(plane.Position.X) < 15f && plane.Position.Z is > -40f and < 600f, $"stopped at {plane.Position}");
        // An up component of 0.95 allows a tilt of about 18 degrees.
        Assert.True(plane.Up.Y > 0.95f);
    }

    [Fact]
    public void The_ship_sails_the_channel_between_the_buoys_and_stops_at_the_last_point()
    {
        using var host = Sandbox("SandboxShip");
        var ship = host.Find("Ship")!;
        Vector3[] route = [new(0, 0, 90), new(0, 0, 200), new(-60, 0, 330), new(-200, 0, 360)];
        var pilot = new ShipAutopilot(host.Runtime, ship.Transform, route);
        bool sprayed = false;
        // The spray need not be playing at the end, so the flag remembers whether it played in any
        // frame.
        Run(host, pilot, 60 * 120, () => sprayed |= ship.GetComponent<ShipMovement>()!.waterFXLeft!.IsPlaying);
        Assert.True(sprayed);
        // Being near the last point is not enough: the next check also needs the ship to have
        // stopped moving.
        Assert.True(Vector3.Distance(ship.Transform.Position, route[^1]) < 25f, $"stopped at {ship.Transform.Position}");
        Assert.False(ship.GetComponent<ShipMovement>()!.ShipMoving);
    }

    [Fact]
    public void The_car_drives_round_the_ring_road_in_traffic_and_stops_at_the_last_point()
    {
        using var host = Sandbox("SandboxCar");
        var car = host.Find("Car")!;
        // The lane's distance from the centre along both axes. The route runs up the side at
        // -117.5, across and down the side at 117.5. It cuts each corner, for instance from
        // (-117.5, 100) to (-107.5, 117.5), so the car is not sent to the square corner itself.
        const float lane = 117.5f;
        Vector3[] route = [new(-lane, 0, 100), new(-lane + 10, 0, lane), new(0, 0, lane), new(lane - 10, 0, lane), new(lane, 0, 100), new(lane, 0, 20)];
        var pilot = new CarAutopilot(host.Runtime, car.Transform, route) { ArrivalRadius = 8f };
        float lowestUp = 1f;
        // Keeps the worst tilt of the whole drive, since a car that tipped and righted itself
        // would look fine at the end.
        Run(host, pilot, 60 * 120, () => lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y));
        Assert.True(lowestUp > 0.95f, $"tipped to {lowestUp}");   // never on its nose or side, traffic or not
        Assert.True(Vector3.Distance(car.Transform.Position, route[^1]) < 10f, $"stopped at {car.Transform.Position}");
        // At least one active traffic car shows that the road was not empty, and the upper bound
        // that the spawner kept its number in check.
        Assert.InRange(host.Runtime.FindAll<Sortie.Packages.Traffic.TrafficSpawner>()[0].ActiveCount, 1, 12);
    }
}
