using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Packages.Traffic;

namespace Sortie.Content.Tests;

/// <summary>The city traffic of the shipped levels, left to run: cars keep apart where lanes share a road, merge and cross.</summary>
public sealed class TrafficLevelTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(13)]
    public void Ten_minutes_of_traffic_and_no_two_cars_ever_overlap(int button)
    {
        using var host = LevelHost.Start(button);
        host.Step();   // the level root comes on in the first frame
        var spawners = host.Runtime.FindAll<TrafficSpawner>();
        Assert.NotEmpty(spawners);

        // The briefing stays up: no countdown runs out, and the traffic drives on all the while.
        var cars = new List<(SceneObject car, Vector2 half)>();
        double travelled = 0;
        var last = new Dictionary<SceneObject, Vector3>();
        string? worst = null;
        float deepest = 0f;
        int frames = 60 * 60 * 10;
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            cars.Clear();
            foreach (var spawner in spawners)
                for (int i = 0; i < spawner.PoolSize; i++)
                    if (spawner.PooledCar(i, out bool active) is { } car && active)
                        cars.Add((car, HalfFootprint(car)));
            for (int a = 0; a < cars.Count; a++)
                for (int b = a + 1; b < cars.Count; b++)
                {
                    float depth = Overlap(cars[a].car.Transform, cars[a].half, cars[b].car.Transform, cars[b].half);
                    if (depth <= deepest) continue;
                    deepest = depth;
                    worst = $"{cars[a].car.Name} and {cars[b].car.Name} overlap {depth:0.00} deep at {cars[a].car.Transform.Position}, {host.Runtime.Time.Now:0.0} s";
                }
            foreach (var (car, _) in cars)
            {
                var p = car.Transform.Position;
                if (last.TryGetValue(car, out var was) && Vector3.Distance(p, was) < 2f) travelled += Vector3.Distance(p, was);
                last[car] = p;
            }
        }
        Assert.True(worst == null, worst);
        // Kept apart by driving, not by standing still: the traffic covered ground all along.
        Assert.True(travelled > 600 * 2 * spawners[0].maxVehicles / 2, $"the traffic drove only {travelled:0} units in ten minutes");
    }

    private static Vector2 HalfFootprint(SceneObject car)
    {
        var box = car.GetComponentInChildren<BoxCollider>()!;
        return new Vector2(box.Size.X, box.Size.Z) * 0.5f;
    }

    // Depth of overlap of two cars' footprints on the ground (rectangles turned with the cars), 0 when apart.
    private static float Overlap(Transform a, Vector2 ha, Transform b, Vector2 hb)
    {
        Span<Vector2> axes = [Flat(a.Right), Flat(a.Forward), Flat(b.Right), Flat(b.Forward)];
        var d = Flat3(b.Position - a.Position);
        float least = float.MaxValue;
        foreach (var axis in axes)
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(Flat(a.Right), axis)) + ha.Y * MathF.Abs(Vector2.Dot(Flat(a.Forward), axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(Flat(b.Right), axis)) + hb.Y * MathF.Abs(Vector2.Dot(Flat(b.Forward), axis));
            float gap = ra + rb - MathF.Abs(Vector2.Dot(d, axis));
            if (gap <= 0f) return 0f;
            least = MathF.Min(least, gap);
        }
        return least;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitX;
    }

    private static Vector2 Flat3(Vector3 v) => new(v.X, v.Z);
}
