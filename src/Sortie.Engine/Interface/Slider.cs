using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Interface;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by dragging.
/// Its look is made of child pictures: <see cref="FillRect"/> is stretched to the value (or, when
/// its picture has a fill method, its fill amount follows the value) and <see cref="HandleRect"/>
/// is anchored at the value. Unset, they are found as descendants named "Fill" and "Handle".
/// A pointer maps to a value across the handle's parent (else the fill's parent, else the slider).
/// Scene data sets <see cref="Value"/> before the slider is created: stored as given and kept
/// silent, so it neither depends on the order of the range fields nor calls bindings mid-load.
/// </summary>
public sealed class Slider : Control
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UIRect? FillRect;
    public UIRect? HandleRect;

    /// <summary>Called with the new value (a float) whenever it changes.</summary>
    public List<MethodBinding> OnValueChanged = new();

    private float value;
    private bool partsLookedUp;
    private int dragPointer = -1;

    /// <summary>For code that listens to the slider; runs after the bindings.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value, kept inside the range (and whole when asked); setting it to a new value notifies.</summary>
    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = MaxValue - MinValue;
            return span == 0f ? 0f : Math.Clamp((Value - MinValue) / span, 0f, 1f);
        }
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        if (!Created)
        {
            value = v;
            return;
        }
        float old = Value;
        value = Constrain(v);
        if (value == old || !notify) return;
        float now = value;
        for (int i = 0; i < OnValueChanged.Count; i++)
            OnValueChanged[i]?.Invoke(now);
        if (ValueChanged is null) return;
        try { ValueChanged(now); }
        catch (Exception e) { Log.Error($"{this}.ValueChanged: {e}"); }
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    // Where along the axis the value sits, 0..1 from the top-left, y down.
    private float AxisPosition(float normalized) =>
        Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - normalized : normalized;

    /// <summary>Moves the fill and handle to the value; run by the layout before the children are placed.</summary>
    internal void UpdateParts()
    {
        if (!partsLookedUp)
        {
            partsLookedUp = true;
            FillRect ??= FindPart("Fill");
            HandleRect ??= FindPart("Handle");
        }
        float n = NormalizedValue;
        if (FillRect != null)
        {
            var picture = FillRect.GetComponent<Picture>();
            if (picture is not null && picture.FillMethod != FillMethod.None)
            {
                picture.FillAmount = n;
            }
            else
            {
                float a = AxisPosition(0f), b = AxisPosition(n);
                float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
                var min = FillRect.AnchorMin;
                var max = FillRect.AnchorMax;
                if (Horizontal) { min.X = lo; max.X = hi; }
                else { min.Y = lo; max.Y = hi; }
                FillRect.AnchorMin = min;
                FillRect.AnchorMax = max;
            }
        }
        if (HandleRect != null)
        {
            float at = AxisPosition(n);
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (Horizontal) { min.X = max.X = at; }
            else { min.Y = max.Y = at; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private UIRect? FindPart(string name)
    {
        var t = FindDescendant(Transform, name);
        return t?.Object.GetComponent<UIRect>();
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Object.Name == name) return child;
            var deeper = FindDescendant(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    private Rect SlideArea(Rect own)
    {
        var part = HandleRect != null ? HandleRect : FillRect;
        var area = part?.Transform.Parent?.Object.GetComponent<UIRect>();
        if (area is not null && area.Object != Object && area.ScreenRect.Width > 0f && area.ScreenRect.Height > 0f)
            return area.ScreenRect;
        return own;
    }

    private void SetFromPointer(in PointerInfo p)
    {
        var area = SlideArea(p.ControlRect);
        float t = Horizontal
            ? (area.Width > 0f ? (p.Position.X - area.X) / area.Width : 0f)
            : (area.Height > 0f ? (p.Position.Y - area.Y) / area.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = AxisPosition(t);
    }

    internal override void PointerDown(in PointerInfo p)
    {
        if (dragPointer >= 0 || !IsInteractable) return;
        dragPointer = p.PointerId;
        SetFromPointer(p);
    }

    internal override bool PointerDrag(in PointerInfo p)
    {
        if (p.PointerId == dragPointer && IsInteractable) SetFromPointer(p);
        return true;
    }

    internal override void PointerUp(in PointerInfo p)
    {
        if (p.PointerId == dragPointer) dragPointer = -1;
    }

    internal override void PointerCancel(int pointerId)
    {
        if (pointerId == dragPointer) dragPointer = -1;
    }

    protected override void ReleasePointers() => dragPointer = -1;

    protected internal override void OnCopied()
    {
        partsLookedUp = false;
        dragPointer = -1;
    }
}
