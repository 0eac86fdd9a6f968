using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Packages.Traffic;

/// <summary>
/// The city traffic around this object: keeps up to <see cref="maxVehicles"/> cars, copies of the
/// templates made once when it starts (a pool), driving along the lanes within
/// <see cref="spawnRadius"/>. Cars cruise at their lane's speed, keep <see cref="spacing"/> to the car
/// ahead, on their lane or on another where lanes share a road, merge or cross, and stop for any
/// vehicle in front of them; beyond <see cref="despawnRadius"/> they go back to
/// the pool. A car never appears within <see cref="hiddenSpawnDistance"/> in front of the player's
/// camera, nor on top of another vehicle. Moving the spawner (or parenting it under a camera) takes
/// the traffic along. The cars are kinematic bodies, so they push what they meet and nothing pushes them.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>Traffic appears within this distance of the spawner.</summary>
    public float spawnRadius = 100f;

    /// <summary>Traffic further than this is taken away.</summary>
    public float despawnRadius = 150f;

    /// <summary>Most vehicles around at once.</summary>
    public int maxVehicles = 12;

    /// <summary>The vehicles spawned, picked from in turn.</summary>
    public List<SceneObject> templates = new();

    /// <summary>The roads' lanes the cars drive along.</summary>
    public List<TrafficLane> lanes = new();

    /// <summary>Gap kept to the car ahead, bumper to bumper, units.</summary>
    public float spacing = 6f;

    /// <summary>Length of a car, for the gap and the spawn checks.</summary>
    public float carLength = 4.6f;

    /// <summary>A car of another lane whose centre comes this near a car's path stands on it, units.</summary>
    public float sideClearance = 3.4f;

    /// <summary>How far ahead a car looks for a vehicle to stop for.</summary>
    public float lookAhead = 9f;

    public float acceleration = 3f;

    public float braking = 9f;

    /// <summary>No car appears this close in front of the player's camera (a spectator's does not count).</summary>
    public float hiddenSpawnDistance = 60f;

    /// <summary>Spawn attempts per physics step while the traffic is short of cars.</summary>
    public int spawnTriesPerStep = 2;

    // Beyond the gap kept, the stretch over which a car slows to a stop behind the one ahead.
    private const float SlowingDistance = 8f;
    private const float PathStep = 1f;

    private sealed class Car
    {
        public SceneObject Object = null!;
        public RigidBody? Body;
        public Collider? Collider;
        public TrafficLane? Lane;
        public float Distance;
        public float Speed;
        public bool Active;
    }

    private Car[] cars = [];

    public Vector3 Centre => Transform.Position;

    /// <summary>Cars on the road now.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>True when <paramref name="point"/> lies where traffic may appear.</summary>
    public bool InSpawnRange(Vector3 point) => Vector3.DistanceSquared(point, Centre) <= spawnRadius * spawnRadius;

    /// <summary>The pooled car <paramref name="index"/> and whether it is on the road.</summary>
    public SceneObject? PooledCar(int index, out bool active)
    {
        active = index >= 0 && index < cars.Length && cars[index].Active;
        return index >= 0 && index < cars.Length ? cars[index].Object : null;
    }

    public int PoolSize => cars.Length;

    protected override void OnStart()
    {
        int n = templates.Count == 0 ? 0 : Math.Max(0, maxVehicles);
        cars = new Car[n];
        for (int i = 0; i < n; i++)
        {
            var template = templates[i % templates.Count];
            var copy = Runtime.Spawn(template, new Vector3(0f, -1000f, 0f), Quaternion.Identity);
            copy.SetActive(false);
            var body = copy.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;
            cars[i] = new Car { Object = copy, Body = body, Collider = copy.GetComponentInChildren<Collider>() };
        }
    }

    protected override void OnDestroy()
    {
        foreach (var car in cars)
            if (car.Object != null) Runtime.Destroy(car.Object);
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        var centre = Centre;
        float despawn2 = despawnRadius * despawnRadius;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.Active) continue;
            if (car.Object.IsDestroyed || car.Lane == null) { car.Active = false; continue; }
            Drive(i, dt);
            if (!car.Active) continue;
            if (Vector3.DistanceSquared(car.Object.Transform.Position, centre) > despawn2) Park(car);
        }
        for (int k = 0; k < spawnTriesPerStep && ActiveCount < cars.Length && lanes.Count > 0; k++)
            TrySpawn();
        ActiveCount = CountActive();
    }

    private void Drive(int index, float dt)
    {
        var car = cars[index];
        var lane = car.Lane!;
        float target = lane.speed;
        float gap = MathF.Min(GapAhead(car), GapAcrossLanes(index));
        if (gap < spacing + carLength) target = 0f;
        else if (gap < spacing + carLength + SlowingDistance) target = MathF.Min(target, lane.speed * (gap - spacing - carLength) / SlowingDistance);
        if (target > 0f && SomethingInFront(car)) target = 0f;

        float rate = target > car.Speed ? acceleration : braking;
        car.Speed = MoveTowards(car.Speed, target, rate * dt);
        car.Distance += car.Speed * dt;
        if (!lane.loop && car.Distance >= lane.Length)
        {
            Park(car);
            return;
        }
        car.Distance = lane.Wrap(car.Distance);
        Place(car, false);
    }

    // Distance to the nearest car ahead on the same lane, centre to centre.
    private float GapAhead(Car car)
    {
        float best = float.MaxValue;
        for (int i = 0; i < cars.Length; i++)
        {
            var other = cars[i];
            if (other == car || !other.Active || other.Lane != car.Lane) continue;
            float ahead = car.Lane!.Ahead(car.Distance, other.Distance);
            if (ahead >= 0f && ahead < best) best = ahead;
        }
        return best;
    }

    // Distance along this car's path to the first car of another lane standing on it: lanes share
    // stretches of road and meet at merges and crossings, where the same-lane gap sees nothing. When
    // two cars each stand on the other's path (side by side at a merge), the one first in the pool goes.
    private float GapAcrossLanes(int index)
    {
        var car = cars[index];
        float reach = spacing + carLength + SlowingDistance;
        float near = reach + carLength;
        var at = car.Object.Transform.Position;
        float best = float.MaxValue;
        for (int i = 0; i < cars.Length; i++)
        {
            var other = cars[i];
            if (other == car || !other.Active || other.Lane == car.Lane || other.Lane == null) continue;
            var position = other.Object.Transform.Position;
            if (Vector3.DistanceSquared(position, at) > near * near) continue;
            float gap = OnPathAhead(car, position, reach);
            if (gap >= best) continue;
            if (index < i && OnPathAhead(other, at, reach) < float.MaxValue) continue;
            best = gap;
        }
        return best;
    }

    // How far along the car's path ahead (0..reach, from its centre) a point stands on it; MaxValue when it does not.
    private float OnPathAhead(Car car, Vector3 point, float reach)
    {
        var lane = car.Lane!;
        float clear2 = sideClearance * sideClearance;
        for (float d = 0f; d <= reach; d += PathStep)
        {
            lane.Sample(car.Distance + d, out var p, out _);
            if (Vector3.DistanceSquared(p, point) < clear2) return d;
        }
        return float.MaxValue;
    }

    // Rays at bumper and roof height find vehicles not on the lane (the player, a car crossing),
    // whatever their ride height.
    private bool SomethingInFront(Car car) => VehicleAhead(car, 0.5f) || VehicleAhead(car, 1.2f);

    private bool VehicleAhead(Car car, float height)
    {
        var t = car.Object.Transform;
        var from = t.Position + t.Forward * (carLength * 0.5f + 0.3f) + Vector3.UnitY * height;
        if (!Runtime.Physics.Raycast(from, t.Forward, out var hit, lookAhead)) return false;
        var body = hit.RigidBody;
        return body != null && body != car.Body;
    }

    private void TrySpawn()
    {
        var lane = lanes[Runtime.Random.Next(lanes.Count)];
        if (lane == null || lane.Length <= 0f) return;
        float distance = (float)Runtime.Random.NextDouble() * lane.Length;
        lane.Sample(distance, out var position, out _);
        if (!InSpawnRange(position) || InCameraView(position) || Occupied(lane, distance, position)) return;

        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car.Active) continue;
            car.Lane = lane;
            car.Distance = distance;
            car.Speed = lane.speed;
            car.Active = true;
            Place(car, true);
            car.Object.SetActive(true);
            return;
        }
    }

    private bool Occupied(TrafficLane lane, float distance, Vector3 position)
    {
        float clear = spacing + carLength;
        for (int i = 0; i < cars.Length; i++)
        {
            var other = cars[i];
            if (!other.Active) continue;
            if (Vector3.DistanceSquared(other.Object.Transform.Position, position) < clear * clear) return true;
            if (other.Lane == lane && MathF.Abs(lane.Wrap(other.Distance - distance + lane.Length * 0.5f) - lane.Length * 0.5f) < clear) return true;
        }
        // Any other body there (the player's car, say).
        return Runtime.Physics.Raycast(position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 6f) && hit.RigidBody != null;
    }

    private bool InCameraView(Vector3 position)
    {
        var camera = RenderWorld.Of(Runtime).PlayerCamera;
        if (camera == null) return false;
        var t = camera.Transform;
        var to = position - t.Position;
        float distance = to.Length();
        if (distance > hiddenSpawnDistance) return false;
        if (distance < carLength * 2f) return true;
        float cosHalf = MathF.Cos(MathF.Min(85f, camera.FieldOfView * 0.9f) * EulerMath.Deg2Rad);
        return Vector3.Dot(to / distance, t.Forward) > cosHalf;
    }

    private void Place(Car car, bool teleport)
    {
        // Rear and front axle on the path, as a driven car: the heading swings through a corner over
        // a car's length. Snapping it there swept the body through whatever stood beside the corner,
        // and the physics threw that out at many times the traffic's speed.
        var lane = car.Lane!;
        float half = carLength * 0.5f;
        lane.Sample(car.Distance - half, out var rear, out var rearDirection);
        lane.Sample(car.Distance + half, out var front, out _);
        var position = (rear + front) * 0.5f;
        var direction = front - rear;
        direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : rearDirection;
        var rotation = EulerMath.LookRotation(direction, Vector3.UnitY);
        if (teleport || car.Body == null || !car.Object.ActiveSelf)
            car.Object.Transform.SetPositionAndRotation(position, rotation);
        else
        {
            car.Body.MovePosition(position);
            car.Body.MoveRotation(rotation);
        }
    }

    private void Park(Car car)
    {
        car.Active = false;
        car.Speed = 0f;
        car.Object.SetActive(false);
    }

    private int CountActive()
    {
        int n = 0;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i].Active) n++;
        return n;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
