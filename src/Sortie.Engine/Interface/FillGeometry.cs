using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>The shapes a partly filled picture covers, for any drawing backend.</summary>
public static class FillGeometry
{
    /// <summary>Most points <see cref="Radial"/> writes: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal or vertical fill shows, and the matching
    /// texture coordinates (0..1, y down). Any other method shows the whole rectangle.
    /// </summary>
    public static Rect Linear(Rect rect, FillMethod method, int origin, float amount, out Rect uv)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal when origin == 1:
                uv = new Rect(1f - a, 0f, a, 1f);
                return new Rect(rect.X + rect.Width * (1f - a), rect.Y, rect.Width * a, rect.Height);
            case FillMethod.Horizontal:
                uv = new Rect(0f, 0f, a, 1f);
                return new Rect(rect.X, rect.Y, rect.Width * a, rect.Height);
            case FillMethod.Vertical when origin == 1:
                uv = new Rect(0f, 0f, 1f, a);
                return new Rect(rect.X, rect.Y, rect.Width, rect.Height * a);
            case FillMethod.Vertical:
                uv = new Rect(0f, 1f - a, 1f, a);
                return new Rect(rect.X, rect.Y + rect.Height * (1f - a), rect.Width, rect.Height * a);
            default:
                uv = new Rect(0f, 0f, 1f, 1f);
                return rect;
        }
    }

    /// <summary>
    /// A radial fill as a triangle fan: writes the centre, then the rim points in sweep order, into
    /// <paramref name="points"/> (at least <see cref="MaxRadialPoints"/> long) and returns how many;
    /// 0 when nothing shows. Origin 0 starts at the bottom, 1 right, 2 top, 3 left; clockwise as seen on screen.
    /// </summary>
    public static int Radial(Rect rect, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return 0;
        float sweep = a * 360f;
        float start = (origin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        var c = rect.Center;
        float hx = rect.Width * 0.5f, hy = rect.Height * 0.5f;
        float corner = MathF.Atan2(hx, hy) * (180f / MathF.PI);

        // Corners by angle, clockwise from the top: top-right, bottom-right, bottom-left, top-left.
        Span<float> cornerAngle = [corner, 180f - corner, 180f + corner, 360f - corner];
        Span<Vector2> cornerPoint = [new(rect.XMax, rect.Y), new(rect.XMax, rect.YMax), new(rect.X, rect.YMax), new(rect.X, rect.Y)];
        Span<float> offsets = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        int found = 0;
        for (int i = 0; i < 4; i++)
        {
            float off = Wrap360(clockwise ? cornerAngle[i] - start : start - cornerAngle[i]);
            if (off <= 0f || off >= sweep) continue;
            int at = found++;
            while (at > 0 && offsets[at - 1] > off)
            {
                offsets[at] = offsets[at - 1];
                order[at] = order[at - 1];
                at--;
            }
            offsets[at] = off;
            order[at] = i;
        }

        int n = 0;
        points[n++] = c;
        points[n++] = Rim(c, hx, hy, start);
        for (int i = 0; i < found; i++) points[n++] = cornerPoint[order[i]];
        points[n++] = Rim(c, hx, hy, clockwise ? start + sweep : start - sweep);
        return n;
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    // The rim point in the direction of an angle measured clockwise on screen from straight up.
    private static Vector2 Rim(Vector2 c, float hx, float hy, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }
}
