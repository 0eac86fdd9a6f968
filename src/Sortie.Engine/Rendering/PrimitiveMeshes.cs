/*
 * Get hands out one cached MeshData per kind and calls Build under a lock the first time a kind is
 * asked for. Build lays the cube and plane out as quads and sweeps the other shapes from a
 * radius/height profile with Revolve. Both routes end in Builder.Triangle, which settles the
 * winding, so the shape code need not care about corner direction. Callers share the returned
 * arrays, so writing to them changes that mesh for everyone.
 */
using System.Numerics;

namespace Sortie.Engine.Rendering;

/// <summary>Builds the geometry of the built-in meshes (low-poly, flat faces).</summary>
public static class PrimitiveMeshes
{
    private const int Segments = 16;
    private const int SphereRings = 10;
    private const int CapRings = 4;

    /// <summary>
    /// Indexed by the enum's numeric value, so the kinds must stay numbered from 0 without gaps.
    /// </summary>
    private static readonly MeshData?[] cache = new MeshData?[Enum.GetValues<PrimitiveMesh>().Length];
    private static readonly object gate = new();

    /// <summary>The shared geometry of a mesh kind; built once.</summary>
    public static MeshData Get(PrimitiveMesh kind)
    {
        lock (gate)
            return cache[(int)kind] ??= Build(kind);
    }

    private static MeshData Build(PrimitiveMesh kind)
    {
        // The plane lies in y = 0, so the origin would give a dot product of 0 and no side to
        // choose. A point below it makes the upper side the outside: the first triangle's normal
        // comes out as (0, -100, 0), the dot product is -100, and it is flipped to face +Y.
        var b = new Builder(kind == PrimitiveMesh.Plane ? new Vector3(0, -1, 0) : Vector3.Zero);
        switch (kind)
        {
            case PrimitiveMesh.Cube: Cube(b); break;
            case PrimitiveMesh.Sphere: Revolve(b, SphereProfile()); break;
            case PrimitiveMesh.Cylinder: Revolve(b, [new(0, -1), new(0.5f, -1), new(0.5f, 1), new(0, 1)]); break;
            case PrimitiveMesh.Cone: Revolve(b, [new(0, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)]); break;
            case PrimitiveMesh.Capsule: Revolve(b, CapsuleProfile()); break;
            case PrimitiveMesh.Plane:
                b.Quad(new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5), new(0, 0), new(1, 0), new(1, 1), new(0, 1));
                break;
        }
        return b.ToMesh();
    }

    private static void Cube(Builder b)
    {
        const float h = 0.5f;
        Vector2 uv0 = new(0, 0), uv1 = new(1, 0), uv2 = new(1, 1), uv3 = new(0, 1);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h), uv0, uv1, uv2, uv3);
        b.Quad(new(h, -h, h), new(-h, -h, h), new(-h, h, h), new(h, h, h), uv0, uv1, uv2, uv3);
        b.Quad(new(-h, -h, h), new(-h, -h, -h), new(-h, h, -h), new(-h, h, h), uv0, uv1, uv2, uv3);
        b.Quad(new(h, -h, -h), new(h, -h, h), new(h, h, h), new(h, h, -h), uv0, uv1, uv2, uv3);
        b.Quad(new(-h, h, -h), new(h, h, -h), new(h, h, h), new(-h, h, h), uv0, uv1, uv2, uv3);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, -h, -h), new(-h, -h, -h), uv0, uv1, uv2, uv3);
    }

    private static Vector2[] SphereProfile()
    {
        var p = new Vector2[SphereRings + 1];
        for (int i = 0; i <= SphereRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / SphereRings;
            // The poles get radius exactly 0 because the cosine of a rounded π/2 is not quite 0,
            // and Revolve tests for radius above 0.
            p[i] = new Vector2(i == 0 || i == SphereRings ? 0 : 0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        return p;
    }

    private static Vector2[] CapsuleProfile()
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= CapRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / CapRings;
            p.Add(new Vector2(i == 0 ? 0 : 0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a)));
        }
        // The lower cap ends at (0.5, -0.5) and this one starts at (0.5, 0.5); the step between
        // them becomes the straight side.
        for (int i = 0; i <= CapRings; i++)
        {
            float a = MathF.PI / 2 * i / CapRings;
            p.Add(new Vector2(i == CapRings ? 0 : 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        return p.ToArray();
    }

    /// <summary>Sweeps a (radius, height) profile, bottom to top, round the Y axis; steps to radius 0 make flat ends.</summary>
    private static void Revolve(Builder b, Vector2[] profile)
    {
        // Texture v follows height, not distance along the profile, so flat ends get a single v.
        // The profile's ends must differ in height, or this divides by zero.
        float height = profile[^1].Y - profile[0].Y;
        for (int s = 0; s < Segments; s++)
        {
            float a0 = MathF.Tau * s / Segments, a1 = MathF.Tau * (s + 1) / Segments;
            float u0 = s / (float)Segments, u1 = (s + 1) / (float)Segments;
            // A cylinder has three steps: one triangle for each end and two for the side, so 4 ×
            // 16 segments = 64 triangles.
            for (int r = 0; r < profile.Length - 1; r++)
            {
                var p0 = profile[r];
                var p1 = profile[r + 1];
                float v0 = (p0.Y - profile[0].Y) / height, v1 = (p1.Y - profile[0].Y) / height;
                var q00 = Ring(p0, a0);
                var q01 = Ring(p0, a1);
                var q10 = Ring(p1, a0);
                var q11 = Ring(p1, a1);
                // Rings of radius 0 close the ends: one triangle instead of a quad.
                if (p0.X > 0) b.Triangle(q00, q01, q11, new(u0, v0), new(u1, v0), new(u1, v1));
                if (p1.X > 0) b.Triangle(q00, q11, q10, new(u0, v0), new(u1, v1), new(u0, v1));
            }
        }
    }

    private static Vector3 Ring(Vector2 profilePoint, float angle) =>
        new(profilePoint.X * MathF.Sin(angle), profilePoint.Y, profilePoint.X * MathF.Cos(angle));

    /// <summary>Collects triangles and turns each to face away from an inside point (every mesh here is convex).</summary>
    private sealed class Builder(Vector3 inside)
    {
        private readonly List<float> positions = new();
        private readonly List<float> uvs = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
        {
            Triangle(a, b, c, ta, tb, tc);
            Triangle(a, c, d, ta, tc, td);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            var n = Vector3.Cross(b - a, c - a);
            // Slivers without area have no usable normal to orient by, so they are dropped.
            if (n.LengthSquared() < 1e-12f) return;
            // The normal should point the same way as the line from the inside point to the
            // triangle's centre. If not, swapping two corners reverses it, and their texture
            // coordinates must move with them.
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
            {
                (b, c) = (c, b);
                (tb, tc) = (tc, tb);
            }
            Add(a, ta);
            Add(b, tb);
            Add(c, tc);
        }

        private void Add(Vector3 p, Vector2 t)
        {
            positions.Add(p.X);
            positions.Add(p.Y);
            positions.Add(p.Z);
            uvs.Add(t.X);
            // Texture rows run top to bottom, so v grows downwards.
            uvs.Add(1f - t.Y);
        }

        public MeshData ToMesh() => new(positions.ToArray(), uvs.ToArray());
    }
}
