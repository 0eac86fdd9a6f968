using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Tests.Hazards;

public sealed class PlayerTagDetectorTests
{
    private static PlayerTagDetector Detector(HazardFixture f) => f.Vehicle.GetComponent<PlayerTagDetector>()!;

    private static bool Parked(HazardFixture f) => f.Host.Log.Lines.Any(l => l.Text == "AirplaneParked");

    [Fact]
    public void An_aeroplane_parks_in_the_frame_after_it_enters_and_is_slowed_for_two_seconds()
    {
        using var f = new HazardFixture("""
            - { name: Spot, tag: ParkingSpot, position: [0, 0, 10], components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 6] } }] }
            """);
        f.Place(Vector3.Zero, new Vector3(0, 0, 5));
        Assert.True(f.Host.StepUntil(() => Parked(f), 120));

        // Parked as soon as its nose is in (the spot starts at z = 7, the nose is 2 ahead).
        Assert.InRange(f.Vehicle.Transform.Position.Z, 4.9f, 5.25f);
        Assert.False(Detector(f).stillAtSpot);
        Assert.False(f.Vehicle.GetComponent<AeroplaneFlightModel>()!.Enabled);
        Assert.False(f.Vehicle.GetComponent<AeroplaneUserInput>()!.Enabled);

        float drag = f.Body.Drag;
        f.Host.StepSeconds(1f);   // 50 physics steps: the drag rises per step, not per drawn frame
        Assert.Equal(drag + 50 * PlayerTagDetector.DragStep, f.Body.Drag, 4);
        f.Host.StepSeconds(2f);
        Assert.False(Detector(f).IncreasingDrag);
        float settled = f.Body.Drag;
        f.Host.Step(30);
        Assert.Equal(settled, f.Body.Drag);
        Assert.Single(f.Host.Log.Lines, l => l.Text == "AirplaneParked");
        Assert.Empty(f.Errors);
    }

    /// <summary>Parking slows the aeroplane by as much at any frame rate: per drawn frame, four times as much at 240 as at 60.</summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(240f)]
    public void Parking_raises_the_drag_by_the_same_amount_at_any_frame_rate(float fps)
    {
        using var f = new HazardFixture("""
            - { name: Spot, tag: ParkingSpot, position: [0, 0, 0], components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 6] } }] }
            """);
        float drag = f.Body.Drag;
        float frame = 1f / fps;
        for (float t = 0f; t < 3f; t += MathF.Min(frame, GameTime.MaxFrameTime)) f.Host.StepFrame(frame);
        Assert.Single(f.Host.Log.Lines, l => l.Text == "AirplaneParked");
        // Two seconds of rise at 50 steps a second, give or take the step it starts in.
        Assert.InRange(f.Body.Drag - drag, 99 * PlayerTagDetector.DragStep, 101 * PlayerTagDetector.DragStep);
    }

    [Fact]
    public void An_aeroplane_that_is_out_of_the_spot_again_before_the_frame_ends_does_not_park()
    {
        using var f = new HazardFixture("""
            - { name: Spot, tag: ParkingSpot, position: [0, 0, 11.5], components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 0.5] } }] }
            """);
        f.Place(new Vector3(0, 0, 9), new Vector3(0, 0, 60));
        // One long frame: five physics steps carry it in and out again before the frame check.
        f.Host.StepFrame(0.1f);
        Assert.True(f.Vehicle.Transform.Position.Z > 13.75f);
        f.Host.Step(5);
        Assert.False(Parked(f));
        Assert.True(f.Vehicle.GetComponent<AeroplaneFlightModel>()!.Enabled);
    }

    [Fact]
    public void A_city_limit_switches_its_group_off_for_good_and_a_civilian_zone_shows_its_people_while_inside()
    {
        using var f = new HazardFixture("""
            - name: CityBlock
              children:
                - { name: Limit, tag: CityLimit, position: [0, 0, 10], components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 2] } }] }
                - { name: Houses, children: [{ name: House }] }
            - name: Zone
              tag: CivilianRadius
              position: [0, 0, 30]
              components: [{ SphereCollider: { IsTrigger: true, Radius: 5 } }]
              children: [{ name: People, active: false }, { name: Sign }]
            """, plane: false);
        f.Place(Vector3.Zero, new Vector3(0, 0, 10));
        var block = f.Obj("CityBlock");
        var people = f.Obj("People");

        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 6f);
        Assert.True(block.ActiveSelf);
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 8f);
        Assert.False(block.ActiveSelf);
        Assert.False(f.Obj("House").ActiveInHierarchy);

        Assert.False(people.ActiveSelf);
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 30f);
        Assert.True(people.ActiveSelf);
        Assert.True(f.Obj("Sign").ActiveSelf);
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 38f);
        Assert.False(people.ActiveSelf);
        Assert.False(block.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    private static string Door(string name, float z) => $$"""
        - name: {{name}}
          tag: Door
          position: [0, 0, {{z}}]
          components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 4] } }]
          children:
            - { name: {{name}}R, components: [{ Animator: { States: [{ Name: closed }, { Name: doorOpen }, { Name: doorClosed }], Transitions: [{ From: closed, To: doorOpen, Trigger: OpenDoor }, { From: doorClosed, To: doorOpen, Trigger: OpenDoor }, { From: doorOpen, To: doorClosed, Trigger: CloseDoor }] } }] }
            - { name: {{name}}L, components: [{ Animator: { States: [{ Name: closed }, { Name: doorOpen }, { Name: doorClosed }], Transitions: [{ From: closed, To: doorOpen, Trigger: OpenDoor }, { From: doorClosed, To: doorOpen, Trigger: OpenDoor }, { From: doorOpen, To: doorClosed, Trigger: CloseDoor }] } }] }
        """;

    private static string State(HazardFixture f, string leaf) => f.Obj(leaf).GetComponent<Animator>()!.CurrentState;

    [Fact]
    public void Doors_open_while_the_vehicle_stays_and_close_when_it_leaves_one_door_at_a_time()
    {
        // Two doors back to back: A spans z 8..12, B 12..16.
        using var f = new HazardFixture(Door("A", 10) + "\n" + Door("B", 14) + """

            - name: Gate
              tag: Door
              position: [0, 0, 40]
              components: [{ BoxCollider: { IsTrigger: true, Size: [6, 4, 4] } }]
              children: [{ name: OnlyLeaf, components: [{ Animator: { States: [{ Name: closed }] } }] }]
            """);
        f.Place(Vector3.Zero, new Vector3(0, 0, 5));

        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 7f);
        Assert.Equal(("doorOpen", "doorOpen"), (State(f, "AR"), State(f, "AL")));
        Assert.False(Detector(f).DoorClosed);

        // In B while A is still open: B stays shut.
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 11f);
        Assert.Equal(("closed", "closed"), (State(f, "BR"), State(f, "BL")));

        // Out of A: A closes, and B opens on the next stay.
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 14.3f);
        Assert.Equal(("doorClosed", "doorClosed"), (State(f, "AR"), State(f, "AL")));
        Assert.Equal(("doorOpen", "doorOpen"), (State(f, "BR"), State(f, "BL")));

        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 18.3f);
        Assert.Equal(("doorClosed", "doorClosed"), (State(f, "BR"), State(f, "BL")));
        Assert.True(Detector(f).DoorClosed);

        // A "Door" with one child is not a door: passing it leaves the flag alone.
        f.Host.StepUntil(() => f.Vehicle.Transform.Position.Z > 40f);
        Assert.True(Detector(f).DoorClosed);
        Assert.Empty(f.Errors);
    }

    private static string SeaOf(bool trigger = false) =>
        $"- {{ name: Sea, tag: SeaWater, position: [0, -3, 0], components: [{{ BoxCollider: {{ Size: [100, 1, 100], IsTrigger: {(trigger ? "true" : "false")} }} }}] }}";

    private static readonly string Sea = SeaOf();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // the shipped sea: wheels would ride on a solid one
    public void Sea_water_takes_a_truck_once_however_many_of_its_colliders_touch(bool trigger)
    {
        using var f = new HazardFixture(SeaOf(trigger), plane: false);
        f.Place(Vector3.Zero, new Vector3(0, -5, 0));
        // Both wheel boxes reach the water in the same step.
        f.Host.StepSeconds(0.5f);

        Assert.Equal(1, f.Count("Explosion"));
        Assert.True(f.Body.IsKinematic);
        Assert.False(f.Obj("WheelsFront").ActiveSelf);
        Assert.False(f.Obj("camTarget").ActiveSelf);
        Assert.True(f.Gm.gameOver);
        Assert.False(f.LoseShown);

        f.Host.StepSeconds(2f);
        Assert.True(f.LoseShown);
        Assert.Contains(f.Host.Log.Texts, t => t.EndsWith(" lost: lost in the sea", StringComparison.Ordinal));
        Assert.Equal(0f, f.Host.Runtime.Time.Scale);
        Assert.Equal(1, f.Count("Explosion"));
        Assert.Equal(0, f.Count("Wreck"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_aeroplane_in_the_sea_leaves_two_explosions_and_a_wreck_and_stops_flying()
    {
        using var f = new HazardFixture(Sea);
        f.Place(Vector3.Zero, new Vector3(0, -5, 0));
        f.Host.StepSeconds(0.5f);

        Assert.Equal(2, f.Count("Explosion"));
        Assert.Equal(1, f.Count("Wreck"));
        Assert.False(f.Vehicle.GetComponent<AeroplaneFlightModel>()!.Enabled);
        Assert.False(f.Vehicle.GetComponent<AeroplaneUserInput>()!.Enabled);
        Assert.False(f.Obj("Body").ActiveSelf);
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.Count("Explosion"));   // the Blast copy lasts 1 s, the first stays
        f.Host.StepSeconds(1f);
        Assert.True(f.LoseShown);
        // Both of its failure requests name the sea, not a crash.
        Assert.Single(f.Host.Log.Texts, t => t.EndsWith(" lost: lost in the sea", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Sea_water_leaves_a_vehicle_alone_when_it_has_no_explosion_set()
    {
        using var f = new HazardFixture(Sea, plane: false);
        Detector(f).explosion = null;
        f.Place(Vector3.Zero, new Vector3(0, -5, 0));
        f.Host.StepSeconds(2.6f);
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.Obj("WheelsFront").ActiveSelf);
        Assert.False(f.Gm.gameOver);
    }

    /// <summary>The crash test holds at any frame rate: read per drawn frame, 5.1 units a second never crashed at 144.</summary>
    [Theory]
    [InlineData(4.9f, false, 60f)]
    [InlineData(5.1f, true, 60f)]
    [InlineData(4.9f, false, 7f)]
    [InlineData(5.1f, true, 7f)]
    [InlineData(5.1f, true, 30f)]
    [InlineData(5.1f, true, 144f)]
    [InlineData(4.9f, false, 240f)]
    [InlineData(5.1f, true, 240f)]
    public void A_Destroy_obstacle_crashes_an_aeroplane_only_above_five_units_per_second(float speed, bool crashes, float fps)
    {
        using var f = new HazardFixture("""
            - { name: Mast, tag: Destroy, position: [0, 0, 6], components: [{ BoxCollider: { Size: [2, 10, 2] } }] }
            """);
        f.Place(Vector3.Zero, new Vector3(0, 0, speed));
        float frame = 1f / fps;
        for (float t = 0f; t < 1.2f; t += MathF.Min(frame, GameTime.MaxFrameTime)) f.Host.StepFrame(frame);

        Assert.Equal(crashes, f.Gm.gameOver);
        Assert.Equal(crashes ? 1 : 0, f.Count("Wreck"));
        Assert.Equal(crashes ? 2 : 0, f.Count("Explosion"));
        Assert.Equal(!crashes, f.Vehicle.GetComponent<AeroplaneFlightModel>()!.Enabled);
        Assert.Equal(crashes, f.Body.IsKinematic);
    }

    /// <summary>
    /// An aeroplane that "Destroy" takes out of the scene at any speed loses the mission: a slow touch
    /// used to leave the player with no vehicle, no dialog and the clock running.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void An_aeroplane_taken_out_by_an_obstacle_loses_the_mission_as_a_crash(float speed)
    {
        using var f = new HazardFixture("""
            - { name: Mast, tag: Destroy, position: [0, 0, 6], components: [{ BoxCollider: { Size: [2, 10, 2] } }] }
            """);
        f.Vehicle.AddComponent<Sortie.Game.Vehicles.DestroyPlane>();   // after the detector, as on the shipped aeroplanes
        f.Place(Vector3.Zero, new Vector3(0, 0, speed));
        f.Host.StepSeconds(1.5f);
        Assert.False(f.Vehicle.ActiveSelf);
        Assert.True(f.Gm.gameOver);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Obj("Lose").ActiveSelf, "no lose dialog");
        Assert.Single(f.Host.Log.Texts, t => t == "Level 1 lost: crashed");
    }

    [Fact]
    public void The_approach_alert_shows_once_for_five_seconds_within_the_true_distance()
    {
        using var f = new HazardFixture();
        var alert = f.Obj("Alert");
        // The objective's marker is at z = 300; maxRange is 100.
        f.Place(new Vector3(0, 0, 199.9f));
        f.Host.Step(3);
        Assert.False(alert.ActiveSelf);

        f.Place(new Vector3(0, 0, 200f));
        f.Host.Step(2);
        Assert.True(alert.ActiveSelf);
        f.Host.StepSeconds(4.9f);
        Assert.True(alert.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(alert.ActiveSelf);

        f.Place(new Vector3(0, 0, 100f));
        f.Host.StepSeconds(6f);
        f.Place(new Vector3(0, 0, 290f));
        f.Host.Step(10);
        Assert.False(alert.ActiveSelf);
        Assert.False(Detector(f).AlertArmed);
    }

    [Fact]
    public void No_approach_alert_while_a_ground_vehicle_is_in_play()
    {
        using var f = new HazardFixture(plane: false);
        f.Place(new Vector3(0, 0, 295f));
        f.Host.Step(10);
        Assert.False(f.Obj("Alert").ActiveSelf);
        Assert.True(Detector(f).AlertArmed);
    }
}
