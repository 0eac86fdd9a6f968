using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>
/// Turns the contacts a device reports each poll (the mouse button held, touch points) into
/// pointer down, move and up events. Per poll: <see cref="Begin"/>, one <see cref="Contact"/> per
/// point touching now, then <see cref="End"/>; a contact missing from a poll was lifted where it was last seen.
/// </summary>
public sealed class TouchTracker
{
    private struct Point
    {
        public int Id;
        public Vector2 Position;
        public bool Seen;
    }

    private readonly List<Point> points = new();

    /// <summary>The contacts down after the last poll.</summary>
    public int Count => points.Count;

    public void Begin()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        for (int i = 0; i < span.Length; i++) span[i].Seen = false;
    }

    public void Contact(int pointerId, Vector2 position, InterfaceSystem ui)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].Id != pointerId) continue;
            span[i].Seen = true;
            if (span[i].Position == position) return;
            span[i].Position = position;
            ui.PointerMove(pointerId, position);
            return;
        }
        points.Add(new Point { Id = pointerId, Position = position, Seen = true });
        ui.PointerDown(pointerId, position);
    }

    public void End(InterfaceSystem ui)
    {
        for (int i = points.Count - 1; i >= 0; i--)
        {
            if (points[i].Seen) continue;
            var p = points[i];
            points.RemoveAt(i);
            ui.PointerUp(p.Id, p.Position);
        }
    }

    /// <summary>Cancels every contact without clicks (the window lost focus).</summary>
    public void CancelAll(InterfaceSystem ui)
    {
        for (int i = 0; i < points.Count; i++) ui.PointerCancel(points[i].Id);
        points.Clear();
    }
}
