using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// What the vehicle autopilots share: a route of points, the buttons and axes they hold as a
/// player would, and the vehicle's motion. Call <see cref="Update"/> before each physics step (or each frame); once
/// <see cref="Finished"/>, everything is let go.
/// </summary>
public abstract class RouteAutopilot
{
    protected readonly Runtime runtime;
    protected readonly List<Vector3> points;
    private readonly HashSet<string> held = new();
    private readonly HashSet<string> axes = new();
    private Transform vehicle;

    protected RouteAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route)
    {
        this.runtime = runtime;
        this.vehicle = vehicle;
        points = route.ToList();
        Body = vehicle.Object.GetComponent<RigidBody>();
    }

    public Transform Vehicle
    {
        get => vehicle;
        set
        {
            vehicle = value;
            Body = value.Object.GetComponent<RigidBody>();
        }
    }

    protected RigidBody? Body { get; private set; }

    /// <summary>How close (on the ground plan) a point must be reached before heading for the next.</summary>
    public float ArrivalRadius { get; init; } = 6f;

    public int NextPoint { get; protected set; }

    public bool Finished { get; protected set; }

    protected Vector3 Velocity => Body != null ? Body.Velocity : Vector3.Zero;

    protected float Speed => Velocity.Length();

    protected bool OnLastLeg => NextPoint >= points.Count - 1;

    /// <summary>Sets the controls for the coming frame.</summary>
    public void Update()
    {
        if (Finished) return;
        if (points.Count == 0 || Vehicle.Object.IsDestroyed || !Vehicle.Object.ActiveInHierarchy)
        {
            Finish();
            return;
        }
        while (NextPoint < points.Count - 1 && FlatDistance(points[NextPoint]) < ArrivalRadius)
            NextPoint++;
        Steer(points[NextPoint]);
    }

    /// <summary>Sets the controls towards <paramref name="target"/>; calls <see cref="Finish"/> when the route is done.</summary>
    protected abstract void Steer(Vector3 target);

    /// <summary>
    /// Back on the route after being taken off it (a dodge): points the vehicle has got past (it is
    /// nearer the point after than they are) are not driven back to.
    /// </summary>
    public void Rejoin()
    {
        while (NextPoint < points.Count - 1
               && FlatDistance(points[NextPoint + 1]) < Flat(points[NextPoint + 1] - points[NextPoint]).Length())
            NextPoint++;
    }

    protected void Finish()
    {
        Finished = true;
        ReleaseAll();
    }

    public void ReleaseAll()
    {
        foreach (var name in held) runtime.Input.Release(name);
        held.Clear();
        foreach (var name in axes) runtime.Input.SetAxis(name, 0f);
        axes.Clear();
    }

    protected void Hold(string button, bool hold)
    {
        if (hold && held.Add(button)) runtime.Input.Press(button);
        else if (!hold && held.Remove(button)) runtime.Input.Release(button);
    }

    protected void Axis(string name, float value)
    {
        runtime.Input.SetAxis(name, value);
        if (value != 0f) axes.Add(name);
        else axes.Remove(name);
    }

    protected float FlatDistance(Vector3 point) => Flat(point - Vehicle.Position).Length();

    /// <summary>Degrees to turn from the vehicle's heading to <paramref name="target"/>; positive turns right.</summary>
    protected float HeadingError(Vector3 target)
    {
        var to = Flat(target - Vehicle.Position);
        var from = Flat(Vehicle.Forward);
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        return MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to)) * EulerMath.Rad2Deg;
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The aim <paramref name="lookAhead"/> units ahead on the line from <paramref name="from"/> to the
    /// target, so an aircraft comes onto the line (a runway's centre line) instead of only pointing at its
    /// end; past the end of the last leg it keeps to the line rather than turning back.
    /// </summary>
    protected Vector3 AlongLine(Vector3 from, Vector3 target, float lookAhead)
    {
        var start = Flat(from);
        var line = Flat(target) - start;
        float length = line.Length();
        if (length < 1f) return target;
        var along = line / length;
        float s = Vector3.Dot(Flat(Vehicle.Position) - start, along) + lookAhead;
        if (s >= length && !OnLastLeg) return target;
        return start + along * s;
    }

    /// <summary>Moves a throttle lever reading <paramref name="now"/> towards <paramref name="wanted"/> (0..1) with "ThrottleUp"/"ThrottleDown".</summary>
    protected void HoldThrottle(float now, float wanted)
    {
        Hold("ThrottleUp", now < wanted - 0.02f);
        Hold("ThrottleDown", now > wanted + 0.02f || (wanted == 0f && now > 0f));
    }

    /// <summary>Height of the ground (layer 0) under <paramref name="at"/>, 0 where there is none.</summary>
    protected float GroundHeight(Vector3 at)
    {
        var from = new Vector3(at.X, 2000f, at.Z);
        return runtime.Physics.Raycast(from, -Vector3.UnitY, out var hit, 4000f, 1) ? hit.Point.Y : 0f;
    }
}
