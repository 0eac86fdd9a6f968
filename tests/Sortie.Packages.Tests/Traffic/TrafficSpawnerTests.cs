/*
 * Runs a TrafficSpawner through simulated frames on flat ground with two square ring lanes and one
 * box-shaped template car, and judges the result from the cars' positions and the pool's contents.
 * The constructor builds the scene anew for each test, because xUnit makes a fresh instance per
 * test, and Dispose closes the FrameHost behind it. Tests step frames first and then read the pool
 * through ActiveCars, so assertions see the state at the end of a frame. Overlap, Extent and Flat
 * reduce two cars to rectangles on the ground, so height plays no part in the collision check.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Packages.Traffic;

namespace Sortie.Packages.Tests.Traffic;

/// <summary>A ring road of two opposite lanes, 120 by 120 round the spawner, with a camera over it.</summary>
public sealed class TrafficSpawnerTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();
    private readonly TrafficSpawner spawner;
    private readonly Transform camera;

    public TrafficSpawnerTests()
    {
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0, the height of
        // the lane points.
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        rt.Add(ground);

        // The template goes to the spawner and is not itself added to the runtime. Its 1.9 by 4.4
        // footprint is repeated as the half sizes 0.95 and 2.2 in Extent, so the two must change
        // together.
        var template = new SceneObject("TrafficCar");
        template.AddComponent<RigidBody>().IsKinematic = true;
        template.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);

        // The lane centres lie 4 apart, so cars 1.9 wide pass each other on the straights with 2.1
        // to spare.
        var outer = Lane("Outer", 62f, clockwise: true);
        var inner = Lane("Inner", 58f, clockwise: false);

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 3, -58);
        cam.AddComponent<Camera>();
        rt.Add(cam);
        camera = cam.Transform;

        var o = new SceneObject("Traffic");
        spawner = o.AddComponent<TrafficSpawner>();
        spawner.templates.Add(template);
        spawner.lanes.Add(outer);
        spawner.lanes.Add(inner);
        // The outer corners lie 62 * 1.414 = 87.7 from the centre, inside both radii, so a car can
        // circle the whole ring without leaving the spawner's range.
        spawner.spawnRadius = 100f;
        spawner.despawnRadius = 150f;
        rt.Add(o);
    }

    private TrafficLane Lane(string name, float half, bool clockwise)
    {
        var o = new SceneObject(name);
        var lane = o.AddComponent<TrafficLane>();
        // Seen from above with +Z up, this order climbs the left side and then crosses the top to
        // the right. Reversing it gives the opposite direction over the same square. The first
        // corner is not repeated at the end.
        Vector3[] corners = [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)];
        if (!clockwise) Array.Reverse(corners);
        lane.points.AddRange(corners);
        lane.speed = 12f;
        rt.Add(o);
        return lane;
    }

    /// <summary>
    /// Walks the pool slots by index and keeps the active ones in a new list, so a caller can hold
    /// it across frames without it changing.
    /// </summary>
    private List<SceneObject> ActiveCars()
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < spawner.PoolSize; i++)
        {
            var car = spawner.PooledCar(i, out bool active)!;
            if (active) list.Add(car);
        }
        return list;
    }

    // The cars' footprints (1.9 by 4.4) as rectangles on the ground, by separating axes.
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        // Two rectangles need just their own edge directions tested, two from each car.
        Span<Vector2> axes = [Flat(a.Transform.Right), Flat(a.Transform.Forward), Flat(b.Transform.Right), Flat(b.Transform.Forward)];
        var p = b.Transform.Position - a.Transform.Position;
        var d = new Vector2(p.X, p.Z);
        foreach (var axis in axes)
        {
            // One axis with a gap proves the cars apart, and touching counts as apart. Two
            // parallel cars side by side reach 0.95 + 0.95 = 1.9, so a distance of 2 passes.
            float reach = Extent(a, axis) + Extent(b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the car's shadow on the axis: half width and half length, each weighted
    /// by how far it points along it. At 45 degrees that is (0.95 + 2.2) * 0.707 = 2.23.
    /// </summary>
    private static float Extent(SceneObject car, Vector2 axis) =>
        0.95f * MathF.Abs(Vector2.Dot(Flat(car.Transform.Right), axis)) + 2.2f * MathF.Abs(Vector2.Dot(Flat(car.Transform.Forward), axis));

    /// <summary>
    /// The tiny X offset keeps a vector pointing straight up from becoming zero, which would
    /// normalise to NaN.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z) + new Vector2(1e-9f, 0));

    [Fact]
    public void Traffic_fills_up_to_its_count_from_a_fixed_pool_and_no_two_cars_ever_overlap()
    {
        frames.Frame(Dt);
        Assert.Equal(12, spawner.PoolSize);
        var pool = Enumerable.Range(0, spawner.PoolSize).Select(i => spawner.PooledCar(i, out _)!).ToHashSet();
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            frames.Frame(Dt);
            var cars = ActiveCars();
            Assert.True(cars.Count <= 12);
            // The first five seconds are allowed for filling up; after that the count must hold at
            // twelve for the rest of the minute.
            if (frame > 60 * 5) Assert.Equal(12, cars.Count);
            Assert.Subset(pool, cars.ToHashSet());
            foreach (var c in cars) Assert.True(Vector3.Distance(c.Transform.Position, Vector3.Zero) <= 100f);
            for (int i = 0; i < cars.Count; i++)
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(Overlap(cars[i], cars[j]), $"frame {frame}: {cars[i].Transform.Position} and {cars[j].Transform.Position}");
        }
        // Still the twelve cars made at the start: nothing was spawned since.
        Assert.Equal(12, rt.AllObjects(includeInactive: true).Count(o => o.Name.StartsWith("TrafficCar")));
    }

    [Fact]
    public void No_car_appears_close_in_front_of_the_camera_and_cars_far_away_go_back_to_the_pool()
    {
        var seen = new HashSet<SceneObject>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            frames.Frame(Dt);
            foreach (var car in ActiveCars())
            {
                // Add returns false for a car already met, so a car is checked in the first frame
                // it is active and may drive up to the camera later.
                if (!seen.Add(car)) continue;
                var to = car.Transform.Position - camera.Position;
                // A dot product of 0.5 is the cosine of 60 degrees, so in view means within 60
                // degrees of the camera's forward direction and nearer than the hidden distance.
                bool inView = to.Length() < spawner.hiddenSpawnDistance && Vector3.Dot(Vector3.Normalize(to), camera.Forward) > 0.5f;
                Assert.False(inView, $"car appeared at {car.Transform.Position}");
            }
        }

        // Take the traffic's centre far away: every car is beyond the far radius and is taken off the road.
        spawner.Transform.Position = new Vector3(400, 0, 0);
        // From x = 400 the nearest point of the road is 338 away, beyond both radii, so cars are
        // taken off and none can take their place.
        frames.Frame(Dt);
        frames.Frame(Dt);
        Assert.Empty(ActiveCars());
    }

    [Fact]
    public void Cars_stop_for_a_vehicle_standing_on_their_lane_and_queue_behind_it()
    {
        // The block fills z from -2.25 to 2.25 on the outer lane and rests on the ground. It is
        // not made kinematic, so a car that rams it would shift it.
        var block = new SceneObject("Stalled");
        block.Transform.Position = new Vector3(-62, 1, 0);
        block.AddComponent<RigidBody>().Mass = 1500f;
        block.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4.5f);
        rt.Add(block);
        for (int frame = 0; frame < 60 * 40; frame++) frames.Frame(Dt);

        // On the outer lane (clockwise: up the left side, +Z) the cars pile up behind the block, none past it.
        var queued = ActiveCars().Where(c => MathF.Abs(c.Transform.Position.X + 62) < 0.5f && c.Transform.Position.Z < 0 && c.Transform.Position.Z > -62).ToList();
        Assert.NotEmpty(queued);
        // A car's nose is 2.2 ahead of its centre, so a centre below -4.4 keeps the nose behind
        // about where the block starts.
        Assert.All(queued, c => Assert.True(c.Transform.Position.Z < -2.2f - 2.2f, $"car at {c.Transform.Position}"));
        Assert.True(Vector3.Distance(block.Transform.Position, new Vector3(-62, 1, 0)) < 1.5f, $"block pushed to {block.Transform.Position}");
    }

    /// <summary>
    /// A car parked just outside a corner, clear of the lane: the cars swing round the corner over
    /// their length, so none sweeps through it and it stays where it was parked.
    /// </summary>
    [Fact]
    public void Cars_round_a_corner_over_their_length_and_leave_a_car_parked_outside_it_alone()
    {
        // The outer lane's corner is at (-62, 62). The parked car's near side is at -63.6 and a
        // car on the lane reaches -62.95, which leaves 0.65 between them.
        var parked = new SceneObject("Parked");
        parked.Transform.Position = new Vector3(-64.5f, 0.75f, 62f);
        var body = parked.AddComponent<RigidBody>();
        body.Mass = 1200f;
        parked.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        rt.Add(parked);
        var headings = new Dictionary<SceneObject, float>();
        float fastest = 0f, sharpest = 0f;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            frames.Frame(Dt);
            // The peak speed is kept because a short shove could be over by the time the final
            // position is read.
            fastest = MathF.Max(fastest, body.Velocity.Length());
            foreach (var car in ActiveCars())
            {
                float yaw = car.Transform.EulerAngles.Y;
                // IEEERemainder folds the difference into -180 to 180, so a yaw going from 359 to
                // 1 counts as 2 degrees and not 358.
                if (headings.TryGetValue(car, out float before))
                    sharpest = MathF.Max(sharpest, MathF.Abs(MathF.IEEERemainder(yaw - before, 360f)));
                headings[car] = yaw;
            }
        }
        Assert.True(sharpest < 15f, $"a car turned {sharpest} degrees in one frame");
        Assert.True(fastest < 2f, $"the parked car was thrown at {fastest} units per second");
        Assert.True(Vector3.Distance(parked.Transform.Position, new Vector3(-64.5f, 0.75f, 62f)) < 0.5f, $"moved to {parked.Transform.Position}");
    }
}
