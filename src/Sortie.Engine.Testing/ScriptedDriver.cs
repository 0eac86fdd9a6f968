using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Testing;

/// <summary>
/// An autopilot for headless runs: holds the virtual steering and drive buttons a player would,
/// so a vehicle follows a list of points on the ground. Call <see cref="Update"/> before each frame.
/// </summary>
public sealed class ScriptedDriver
{
    private readonly Runtime runtime;
    private readonly List<Vector3> points;
    private readonly HashSet<string> held = new();

    public ScriptedDriver(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route)
    {
        this.runtime = runtime;
        Vehicle = vehicle;
        points = route.ToList();
    }

    public Transform Vehicle { get; set; }

    public string Throttle { get; init; } = "Throttle";
    public string Reverse { get; init; } = "Reverse";
    public string SteerLeft { get; init; } = "SteerLeft";
    public string SteerRight { get; init; } = "SteerRight";

    /// <summary>How close a point must be reached before heading for the next, in world units.</summary>
    public float ArrivalRadius { get; init; } = 3f;

    /// <summary>Heading error below which the driver stops steering, in degrees.</summary>
    public float SteerDeadZone { get; init; } = 4f;

    /// <summary>Heading error above which the driver turns on the spot instead of driving, in degrees.</summary>
    public float TurnOnTheSpot { get; init; } = 50f;

    public int NextPoint { get; private set; }

    public bool Finished => NextPoint >= points.Count;

    /// <summary>Sets the buttons for the coming frame; lets go of everything once the route is done.</summary>
    public void Update()
    {
        while (!Finished && Flat(points[NextPoint] - Vehicle.Position).Length() < ArrivalRadius)
            NextPoint++;
        if (Finished || Vehicle.Object.IsDestroyed)
        {
            ReleaseAll();
            return;
        }
        var toTarget = Flat(points[NextPoint] - Vehicle.Position);
        var forward = Flat(Vehicle.Forward);
        float error = SignedYaw(forward, toTarget);
        Set(SteerRight, error > SteerDeadZone);
        Set(SteerLeft, error < -SteerDeadZone);
        Set(Throttle, MathF.Abs(error) < TurnOnTheSpot);
        Set(Reverse, false);
    }

    /// <summary>
    /// Back on the route after being taken off it (a dodge): points the vehicle has got past (it is
    /// nearer the point after than they are) are not driven back to.
    /// </summary>
    public void Rejoin()
    {
        while (NextPoint < points.Count - 1
               && Flat(points[NextPoint + 1] - Vehicle.Position).Length() < Flat(points[NextPoint + 1] - points[NextPoint]).Length())
            NextPoint++;
    }

    public void ReleaseAll()
    {
        foreach (var name in held) runtime.Input.Release(name);
        held.Clear();
    }

    private void Set(string button, bool hold)
    {
        if (hold && held.Add(button)) runtime.Input.Press(button);
        else if (!hold && held.Remove(button)) runtime.Input.Release(button);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/>; positive turns right (+Z towards +X).</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        float angle = MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to));
        return angle * EulerMath.Rad2Deg;
    }
}
