using System.Globalization;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;

namespace Sortie.Packages.Waypoints;

/// <summary>
/// Marks the first shown entry on screen with its distance from the local player, or with an arrow
/// at the screen edge pointing its way when it is off screen or behind. Results are computed every
/// frame while enabled; while disabled nothing is marked. Screen values are in viewport units: 0..1
/// from the bottom-left of the view to the top-right.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class WaypointHud : Component
{
    /// <summary>The places, in order; the first one not hidden is marked.</summary>
    public List<WaypointEntry> entries = new();

    /// <summary>The player's vehicle; distances are measured from it.</summary>
    public Transform? localPlayer;

    /// <summary>The pose the view is seen from; none follows the camera that draws, with its field of view and the window's shape.</summary>
    public Transform? viewCamera;

    /// <summary>Vertical field of view of <see cref="viewCamera"/>, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Width over height of the view.</summary>
    public float aspect = 16f / 9f;

    /// <summary>Points nearer than this in front of the camera count as off screen.</summary>
    public float nearClip = 0.3f;

    /// <summary>Gap kept between an edge arrow and the screen edge, viewport units.</summary>
    public float edgeMargin = 0.05f;

    /// <summary>Shown (active) while the marked entry is on screen.</summary>
    public SceneObject? marker;

    /// <summary>Shown (active) while the marked entry is off screen.</summary>
    public SceneObject? edgeArrow;

    /// <summary>Shows <see cref="DistanceText"/> (optional).</summary>
    public Label? distanceLabel;

    /// <summary>The part of the edge arrow that turns to point, so a distance beside it stays upright; none turns the whole arrow.</summary>
    public SceneObject? edgePointer;

    /// <summary>Shows <see cref="DistanceText"/> with the edge arrow (optional).</summary>
    public Label? edgeDistanceLabel;

    /// <summary>Pixels the edge arrow keeps between itself and an on-screen control or the screen's edge.</summary>
    public float clearance = 8f;

    /// <summary>More that the edge arrow keeps clear of while shown, though they take no clicks (a strip of text along an edge).</summary>
    public List<UIRect> keepClearOf = new();

    // How far (pixels) each try moves the arrow in from the edge, and how much of the way to the centre it may go.
    private const float ClearStep = 6f;
    private const float ClearReach = 0.75f;

    private int shownDistance = -1;
    private static readonly NumberTexts distanceTexts = new(static m => m.ToString(CultureInfo.InvariantCulture) + " m");

    /// <summary>The entry marked this frame, or null.</summary>
    public WaypointEntry? ShownEntry { get; private set; }

    public int ShownIndex { get; private set; } = -1;

    /// <summary>Where the marker or the edge arrow goes, viewport units.</summary>
    public Vector2 MarkerScreenPosition { get; private set; }

    public bool IsOnScreen { get; private set; }

    /// <summary>Unit direction of the edge arrow on screen (x right, y up); zero while on screen.</summary>
    public Vector2 ArrowDirection { get; private set; }

    /// <summary>Angle of the edge arrow, degrees counter-clockwise from screen right.</summary>
    public float ArrowAngle { get; private set; }

    /// <summary>Distance from the local player to the marked entry (0 without a player).</summary>
    public float Distance { get; private set; }

    /// <summary>The distance as shown, whole metres ("124 m"); empty without a player.</summary>
    public string DistanceText { get; private set; } = "";

    protected override void OnFrame() => Refresh();

    protected override void OnDisable()
    {
        Clear();
        SetShown(marker, false);
        SetShown(edgeArrow, false);
    }

    /// <summary>Computes this frame's marker now (it also runs every frame).</summary>
    public void Refresh()
    {
        ShownIndex = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is not null && !e.hidden && e.target is not null && !e.target.Object.IsDestroyed)
            {
                ShownIndex = i;
                break;
            }
        }
        if (ShownIndex < 0)
        {
            Clear();
            SetShown(marker, false);
            SetShown(edgeArrow, false);
            return;
        }

        var entry = entries[ShownIndex];
        ShownEntry = entry;
        var targetPosition = entry.target!.Position;
        UpdateDistance(targetPosition);

        var cam = viewCamera is not null && !viewCamera.Object.IsDestroyed ? viewCamera : FollowDrawingCamera();
        if (cam is null)
        {
            // No view to place the marker in: report it off screen with no direction.
            IsOnScreen = false;
            MarkerScreenPosition = new Vector2(0.5f, 0.5f);
            ArrowDirection = Vector2.Zero;
            ArrowAngle = 0f;
        }
        else
        {
            Place(cam, targetPosition);
        }
        SetShown(marker, IsOnScreen);
        SetShown(edgeArrow, !IsOnScreen && cam is not null);
        if (IsOnScreen)
        {
            PlaceOnCanvas(marker, 0f);
        }
        else if (cam is not null)
        {
            KeepArrowClear();
            PlaceOnCanvas(edgeArrow, edgePointer is null ? ArrowAngle : 0f);
            if (edgePointer is not null && !edgePointer.IsDestroyed)
                edgePointer.Transform.LocalRotation = Turned(ArrowAngle);
        }
        if (distanceLabel is not null && distanceLabel.Text != DistanceText) distanceLabel.Text = DistanceText;
        if (edgeDistanceLabel is not null && edgeDistanceLabel.Text != DistanceText) edgeDistanceLabel.Text = DistanceText;
    }

    /// <summary>
    /// Moves the edge arrow in from the edge along its own line from the centre, so it still points
    /// the right way, until it lies wholly on screen and clear of every on-screen control (a throttle,
    /// a joystick, FIRE). Where nothing is clear it stays at the edge.
    /// </summary>
    private void KeepArrowClear()
    {
        if (edgeArrow is null || edgeArrow.IsDestroyed || edgeArrow.GetComponent<UIRect>() is not { } rect
            || edgeArrow.GetComponentInParent<Canvas>() is not { } canvas)
            return;
        var ui = Runtime.Interface;
        float w = ui.ScreenWidth, h = ui.ScreenHeight;
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var half = rect.SizeDelta * (scale * 0.5f) + new Vector2(clearance);
        var start = new Vector2(MarkerScreenPosition.X * w, (1f - MarkerScreenPosition.Y) * h);
        var inward = new Vector2(w * 0.5f, h * 0.5f) - start;
        float length = inward.Length();
        if (length < 1f) return;
        int tries = (int)(length * ClearReach / ClearStep);
        for (int i = 0; i <= tries; i++)
        {
            var p = start + inward * (i * ClearStep / length);
            if (!IsClear(ui, p, half, w, h) || Covers(keepClearOf, p, half)) continue;
            MarkerScreenPosition = new Vector2(p.X / w, 1f - p.Y / h);
            return;
        }
    }

    private static bool IsClear(InterfaceSystem ui, Vector2 p, Vector2 half, float w, float h)
    {
        if (p.X - half.X < 0f || p.Y - half.Y < 0f || p.X + half.X > w || p.Y + half.Y > h) return false;
        float screenArea = w * h;
        foreach (ref readonly var item in ui.Items)
        {
            if (item.OwnControl is null || item.Alpha <= 0.01f) continue;
            var r = item.Rect;
            // A control as big as the screen is a click catcher over everything, not a place to avoid.
            if (r.Width * r.Height > screenArea * 0.5f) continue;
            if (p.X - half.X < r.XMax && r.X < p.X + half.X && p.Y - half.Y < r.YMax && r.Y < p.Y + half.Y) return false;
        }
        return true;
    }

    private static bool Covers(List<UIRect> rects, Vector2 p, Vector2 half)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            if (rect is null || rect.IsDestroyed || !rect.Object.ActiveInHierarchy) continue;
            var r = rect.ScreenRect;
            if (p.X - half.X < r.XMax && r.X < p.X + half.X && p.Y - half.Y < r.YMax && r.Y < p.Y + half.Y) return true;
        }
        return false;
    }

    /// <summary>The camera that draws, taking its field of view and the window's aspect.</summary>
    private Transform? FollowDrawingCamera()
    {
        var camera = RenderWorld.Of(Runtime).ActiveCamera;
        if (camera is null) return null;
        fieldOfView = camera.FieldOfView;
        nearClip = camera.NearClip;
        var ui = Runtime.Interface;
        aspect = ui.ScreenWidth / (float)Math.Max(1, ui.ScreenHeight);
        return camera.Transform;
    }

    /// <summary>Puts an interface element (anchored at its canvas's top-left) on the marker position, turned by <paramref name="angle"/>.</summary>
    private void PlaceOnCanvas(SceneObject? element, float angle)
    {
        if (element is null || element.IsDestroyed) return;
        var rect = element.GetComponent<UIRect>();
        var canvas = element.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return;
        var ui = Runtime.Interface;
        float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        // Viewport y runs up from the bottom; the interface's runs down from the top.
        rect.AnchoredPosition = new Vector2(MarkerScreenPosition.X * ui.ScreenWidth, (1f - MarkerScreenPosition.Y) * ui.ScreenHeight) / scale;
        element.Transform.LocalRotation = Turned(angle);
    }

    // The angle is anticlockwise from screen right, as an interface element's turn about z is: an arrow drawn pointing right then points its way.
    private static Quaternion Turned(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * EulerMath.Deg2Rad);

    private void Place(Transform cam, Vector3 targetPosition)
    {
        var p = ViewportProjection.WorldToViewport(cam, fieldOfView, aspect, targetPosition);
        bool inFront = p.Z > nearClip;
        IsOnScreen = inFront && p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f;
        if (IsOnScreen)
        {
            MarkerScreenPosition = new Vector2(p.X, p.Y);
            ArrowDirection = Vector2.Zero;
            ArrowAngle = 0f;
            return;
        }

        // Direction in screen proportions (x stretched by the aspect), so the arrow's angle looks right.
        Vector2 d = inFront
            ? new Vector2((p.X - 0.5f) * aspect, p.Y - 0.5f)
            : ViewportProjection.DirectionOnView(cam, targetPosition);
        if (d.LengthSquared() < 1e-12f)
            d = new Vector2(0f, -1f);
        d = Vector2.Normalize(d);
        ArrowDirection = d;
        ArrowAngle = MathF.Atan2(d.Y, d.X) * EulerMath.Rad2Deg;

        var v = new Vector2(d.X / aspect, d.Y);
        float half = 0.5f - Math.Clamp(edgeMargin, 0f, 0.49f);
        float sx = MathF.Abs(v.X) > 1e-9f ? half / MathF.Abs(v.X) : float.MaxValue;
        float sy = MathF.Abs(v.Y) > 1e-9f ? half / MathF.Abs(v.Y) : float.MaxValue;
        MarkerScreenPosition = new Vector2(0.5f, 0.5f) + v * MathF.Min(sx, sy);
    }

    private void UpdateDistance(Vector3 targetPosition)
    {
        if (localPlayer is null || localPlayer.Object.IsDestroyed)
        {
            Distance = 0f;
            shownDistance = -1;
            DistanceText = "";
            return;
        }
        Distance = Vector3.Distance(localPlayer.Position, targetPosition);
        int rounded = (int)MathF.Round(Distance);
        // The text changes only when the shown number does, and each number's text is made once.
        if (rounded != shownDistance)
        {
            shownDistance = rounded;
            DistanceText = distanceTexts.Get(rounded);
        }
    }

    private void Clear()
    {
        ShownIndex = -1;
        ShownEntry = null;
        IsOnScreen = false;
        ArrowDirection = Vector2.Zero;
        ArrowAngle = 0f;
        Distance = 0f;
        shownDistance = -1;
        DistanceText = "";
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o is not null && !o.IsDestroyed && o.ActiveSelf != shown)
            o.SetActive(shown);
    }
}
