using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot;

/// <summary>
/// Gets the vehicle out of any circle a hazard has marked as a threat (<see cref="Threats"/>), as a
/// watchful player would: until the threat is past, it wants the controls whenever the vehicle
/// stands within the circle (and a margin), and takes the quickest way out that no wall or rock
/// blocks: a tank or a car straight ahead or in reverse, or, for any vehicle, turned towards one
/// of sixteen headings (the turn counted in the time).
/// </summary>
public sealed class HazardDodger(Runtime runtime)
{
    /// <summary>Units beyond a marked radius the vehicle's centre must reach: a blast meets the hull, not its centre.</summary>
    public const float Margin = 4f;

    // Seconds a threat is still kept clear of after its mark runs out.
    private const float Slack = 0.25f;
    // Leave only once this far past the margin, so the route and the dodge do not trade the controls every frame.
    private const float Hysteresis = 1.5f;
    // A rough vehicle for weighing the ways out: units per second ahead and in reverse, degrees of turn per second.
    private const float Speed = 6f;
    private const float ReverseSpeed = 4f;
    private const float TurnRate = 45f;
    private const int Directions = 16;
    // Straying from home costs this share of the time to drive back.
    private const float HomeWeight = 0.5f;
    // Scenery the vehicle cannot pass (walls, rocks, trunks) sits on the default layer.
    private const int ObstacleMask = 1;
    // Half a vehicle's width, for the two side rays that look for obstacles, and half its length.
    private const float HalfWidth = 1.4f;
    private const float HalfLength = 2.5f;
    // Units per second a tank or car loses per second when it brakes for the other way.
    private const float Braking = 4f;

    private readonly List<Vector3> escapePoint = new(1);
    private RouteAutopilot? escape;
    private string? straight;
    // Presses count per holder: the straight button is pressed once and released once.
    private bool straightHeld;
    private Vector3 centre;

    /// <summary>True while the dodge drives the vehicle out of the circle.</summary>
    public bool Dodging => escape != null || straight != null;

    /// <summary>
    /// Whether the dodge needs the controls this frame; lets go of them once it does not. Ways out
    /// that stay near <paramref name="home"/> (where the route wants the vehicle, if anywhere) are preferred.
    /// </summary>
    public bool Wants(SceneObject vehicle, Vector3? home = null)
    {
        if (vehicle.IsDestroyed
            || !Threats.Of(runtime).Covering(vehicle.Transform.Position, Margin + (Dodging ? Hysteresis : 0f), Slack, out var threat))
        {
            Release();
            return false;
        }
        centre = threat.Centre;
        if (!Dodging) Plan(vehicle, threat.Radius + Margin + Hysteresis + 0.5f, home);
        return Dodging;
    }

    /// <summary>Sets the buttons for the coming frame; call after <see cref="Wants"/> said yes.</summary>
    public void Drive()
    {
        if (straight != null && !straightHeld)
        {
            runtime.Input.Press(straight);
            straightHeld = true;
        }
        escape?.Update();
    }

    public void Release()
    {
        escape?.ReleaseAll();
        escape = null;
        if (straight != null && straightHeld) runtime.Input.Release(straight);
        straight = null;
        straightHeld = false;
    }

    private void Plan(SceneObject vehicle, float reach, Vector3? home)
    {
        var t = vehicle.Transform;
        var from = Flat(t.Position);
        var forward = Flat(t.Forward);
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        float best = float.PositiveInfinity;
        if (LevelStats.KindOf(vehicle) is VehicleKind.Tank or VehicleKind.Car)
        {
            // Rolling one way, the other way first costs the braking.
            float rolling = vehicle.GetComponent<RigidBody>() is { } body ? Vector3.Dot(body.Velocity, forward) : 0f;
            float ahead = Way(t, from, forward, reach, home, MathF.Max(0f, -rolling) / Braking, Speed);
            float back = Way(t, from, -forward, reach, home, MathF.Max(0f, rolling) / Braking, ReverseSpeed);
            best = MathF.Min(ahead, back);
            if (float.IsFinite(best)) straight = ahead <= back ? VirtualButtons.Throttle : VirtualButtons.Reverse;
        }
        // Turn and drive, where that is quicker than going straight: the quickest way out no wall
        // blocks, else the quickest of all.
        var bestPoint = from + forward * reach;
        bool turned = false;
        float bestBlocked = float.PositiveInfinity;
        var blockedPoint = bestPoint;
        for (int k = 0; k < Directions; k++)
        {
            float a = k * MathF.Tau / Directions;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(forward, d), -1f, 1f)) * EulerMath.Rad2Deg;
            float cost = Way(t, from, d, reach, home, turn / TurnRate, Speed, out var point, out bool blocked);
            if (blocked)
            {
                if (cost < bestBlocked) (bestBlocked, blockedPoint) = (cost, point);
            }
            else if (cost < best) (best, bestPoint, turned) = (cost, point, true);
        }
        if (float.IsFinite(best) && !turned) return;
        straight = null;
        escapePoint.Clear();
        escapePoint.Add(float.IsFinite(best) ? bestPoint : blockedPoint);
        escape = RouteDrivers.Create(runtime, vehicle, escapePoint);
    }

    /// <summary>Seconds to leave the circle along <paramref name="d"/>; infinite when a wall is in the way.</summary>
    private float Way(Transform vehicle, Vector3 from, Vector3 d, float reach, Vector3? home, float turnSeconds, float speed)
    {
        float cost = Way(vehicle, from, d, reach, home, turnSeconds, speed, out _, out bool blocked);
        return blocked ? float.PositiveInfinity : cost;
    }

    private float Way(Transform vehicle, Vector3 from, Vector3 d, float reach, Vector3? home, float turnSeconds, float speed,
        out Vector3 point, out bool blocked)
    {
        // Distance along d to the circle of radius reach around the centre (the vehicle is inside it).
        var v = from - centre;
        float b = Vector3.Dot(v, d);
        float t = -b + MathF.Sqrt(MathF.Max(0f, b * b - v.LengthSquared() + reach * reach));
        point = from + d * (t + 3f);
        float cost = turnSeconds + t / speed;
        // Straying costs part of the time to come back: the vehicle turns around on its way anyway.
        if (home is { } h) cost += HomeWeight * Vector3.Distance(point, Flat(h)) / Speed;
        blocked = Blocked(vehicle.Position, d, t + HalfLength + 1f);
        return cost;
    }

    /// <summary>Five rays across the vehicle's width, so a tree trunk between them is not missed.</summary>
    private bool Blocked(Vector3 eye, Vector3 d, float distance)
    {
        var side = new Vector3(d.Z, 0f, -d.X) * (HalfWidth / 2f);
        for (int k = -2; k <= 2; k++)
            if (runtime.Physics.Raycast(eye + side * k, d, distance, ObstacleMask)) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
