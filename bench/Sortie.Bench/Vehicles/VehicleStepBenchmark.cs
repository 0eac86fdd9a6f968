/*
 * Measures the cost of advancing a headless game by one physics step, once with vehicles under
 * live control and once with a car replaying its own recording. Setup loads the same scene text
 * into two separate hosts, sets the vehicles going and runs each host past its start before
 * measuring begins. Each benchmark then advances only its own host by one frame, so the state
 * carries over from call to call and neither case disturbs the other.
 */
using BenchmarkDotNet.Attributes;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game.Vehicles;
using Sortie.Packages.Traffic;
using Sortie.Packages.Vehicles;

namespace Sortie.Bench.Vehicles;

/// <summary>
/// One frame of 0.02 s (exactly one physics step) with the shipped vehicles all at work: the
/// flight-model aeroplane climbing at full throttle, the player's car driving a circle, the ship
/// under way and twelve traffic cars on a ring road. Target: 0 bytes allocated per step.
/// A second case replays a car recording: the replay reads its preallocated buffer and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmark
{
    /// <summary>
    /// The ground box is 1 high and centred at -0.5, which puts its top at y = 0. The spawner finds
    /// its lane through the id "ring", and its maxVehicles of 12 must agree with the count Setup
    /// checks.
    /// </summary>
    private const string Scene = """
        format: 1
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components: [{ BoxCollider: { Size: [4000, 1, 4000] } }]
          - name: Camera
            position: [0, 60, -200]
            components: [{ Camera: {} }]
          - name: Ring
            id: ring
            components:
              - TrafficLane: { speed: 12, points: [[-80, 0, -80], [-80, 0, 80], [80, 0, 80], [80, 0, -80]] }
          - name: Traffic
            components:
              - TrafficSpawner: { spawnRadius: 150, despawnRadius: 200, maxVehicles: 12, hiddenSpawnDistance: 0, templates: [{ prefab: vehicles/TrafficCar }, { prefab: vehicles/TrafficTaxi }], lanes: ["@ring:TrafficLane"] }
          - prefab: vehicles/FlightAeroplane
            active: true
            position: [0, 300, 0]
          - prefab: vehicles/Car
            active: true
            position: [0, 0.9, 0]
          - prefab: vehicles/Ship
            active: true
            position: [0, 0, 600]
        """;

    private HeadlessHost host = null!;
    private HeadlessHost replayHost = null!;
    private CarController replayCar = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Scene data knows the component types of the assemblies the game registers.
        Sortie.Game.SortieGame.Register();
        _ = typeof(CarController);

        host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot() });
        if (!host.LoadSceneText(Scene)) throw new InvalidOperationException(string.Join("\n", host.Log.Errors));
        var plane = host.Find("Plane")!;
        plane.GetComponent<AeroplaneUserInput>()!.SetThrottle(1f);
        plane.GetComponent<AeroplaneFlightModel>()!.SetThrottle(1f);
        plane.GetComponent<Sortie.Engine.Physics.RigidBody>()!.Velocity = plane.Transform.Forward * 45f;
        host.Find("Ship")!.GetComponent<ShipMovement>()!.frwd = 1f;
        // The buttons are held before the warm-up and not released, so the car is still
        // accelerating and turning in the measured frames.
        host.Hold("Throttle");
        host.Hold("SteerRight");
        Warm(host);
        // Guards the workload: with fewer than twelve cars on the road the step would look cheaper
        // than it is.
        if (host.Runtime.FindFirst<TrafficSpawner>()!.ActiveCount != 12) throw new InvalidOperationException("traffic did not fill up");

        replayHost = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot() });
        if (!replayHost.LoadSceneText(Scene)) throw new InvalidOperationException(string.Join("\n", replayHost.Log.Errors));
        replayCar = replayHost.Find("Car")!.GetComponent<CarController>()!;
        replayHost.Hold("Throttle");
        replayHost.Hold("SteerLeft");
        replayCar.ToggleRecording();
        // Records 500 steps of 0.02 s, which is 10 s of driving. The recording is closed before
        // the replay is switched on.
        for (int i = 0; i < 500; i++) replayHost.Runtime.Frame(GameTime.PhysicsStepTime);
        replayCar.ToggleRecording();
        replayCar.ToggleReplay();
        Warm(replayHost);
    }

    private static void Warm(HeadlessHost h)
    {
        for (int i = 0; i < 300; i++) h.Runtime.Frame(GameTime.PhysicsStepTime);
    }

    [Benchmark]
    public void VehiclesStep() => host.Runtime.Frame(GameTime.PhysicsStepTime);

    [Benchmark]
    public void CarReplayStep()
    {
        // The state carries over between calls, so a replay that has run out is started again
        // here, inside the measured call.
        if (!replayCar.IsReplaying) replayCar.ToggleReplay();
        replayHost.Runtime.Frame(GameTime.PhysicsStepTime);
    }

    private static string ContentRoot()
    {
        // Climbs from the folder of the running binaries towards the root. Requiring scenes.yaml
        // passes over an unrelated folder that is also called content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes.yaml"))) return content;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
