using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Packages.Traffic;

/// <summary>
/// One lane of a road for the city traffic: a path of points in this object's space, driven from
/// the first point to the last (and round again when <see cref="loop"/> is set). Lanes do not move.
/// </summary>
public sealed class TrafficLane : Component
{
    public List<Vector3> points = new();

    public bool loop = true;

    /// <summary>Cruising speed on this lane, units per second.</summary>
    public float speed = 10f;

    private Vector3[] world = [];
    private float[] distances = [];

    /// <summary>Length of the path in world units (with the closing segment of a loop).</summary>
    public float Length { get; private set; }

    public int PointCount => world.Length;

    protected override void OnCreate() => Bake();

    /// <summary>Turns the points into world space; run when the lane is created.</summary>
    public void Bake()
    {
        int n = points.Count;
        int segments = loop ? n : n - 1;
        world = new Vector3[n];
        for (int i = 0; i < n; i++) world[i] = Transform.TransformPoint(points[i]);
        distances = new float[Math.Max(0, segments) + 1];
        float total = 0f;
        for (int i = 0; i < segments; i++)
        {
            total += Vector3.Distance(world[i], world[(i + 1) % n]);
            distances[i + 1] = total;
        }
        Length = total;
    }

    /// <summary>Point and heading at <paramref name="distance"/> along the lane (wrapped on a loop, clamped otherwise).</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 direction)
    {
        position = world.Length > 0 ? world[0] : Transform.Position;
        direction = Vector3.UnitZ;
        if (world.Length < 2 || Length <= 0f) return;
        float s = loop ? Wrap(distance) : Math.Clamp(distance, 0f, Length);
        // Few points per lane: a linear search is cheaper than anything cleverer.
        int i = 0;
        while (i < distances.Length - 2 && distances[i + 1] < s) i++;
        var a = world[i];
        var b = world[(i + 1) % world.Length];
        float span = distances[i + 1] - distances[i];
        float t = span > 1e-5f ? (s - distances[i]) / span : 0f;
        position = Vector3.Lerp(a, b, t);
        var d = b - a;
        if (d.LengthSquared() > 1e-8f) direction = Vector3.Normalize(d);
    }

    /// <summary>Distance along the lane, wrapped into 0..Length on a loop.</summary>
    public float Wrap(float distance)
    {
        if (!loop || Length <= 0f) return distance;
        distance %= Length;
        return distance < 0f ? distance + Length : distance;
    }

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> along the lane (never negative on a loop).</summary>
    public float Ahead(float from, float to) => loop ? Wrap(to - from) : to - from;
}
