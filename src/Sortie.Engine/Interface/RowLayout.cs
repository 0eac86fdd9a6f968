using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>
/// Lines up the active children of its object side by side, centred on it, <see cref="Spacing"/> apart,
/// each by the width of its <see cref="UIRect"/>: a button shown or hidden, or a new one added to the scene
/// data, moves the others over, so a row of buttons needs no hand-placed positions. Only x is set.
/// </summary>
public sealed class RowLayout : Core.Component
{
    /// <summary>Canvas units between neighbours.</summary>
    public float Spacing = 20f;

    protected internal override void OnFrame() => Arrange();

    /// <summary>Places the children now (the frame does it too, after anything that shows or hides one).</summary>
    public void Arrange()
    {
        var t = Transform;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (Placed(t.GetChild(i)) is { } rect)
            {
                total += rect.SizeDelta.X;
                shown++;
            }
        if (shown == 0) return;
        total += Spacing * (shown - 1);
        float x = -total / 2f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Placed(t.GetChild(i)) is not { } rect) continue;
            float w = rect.SizeDelta.X;
            float centre = x + w * (rect.Pivot.X);
            var at = new Vector2(centre, rect.AnchoredPosition.Y);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            x += w + Spacing;
        }
    }

    private static UIRect? Placed(Core.Transform child) =>
        child.Object.ActiveSelf ? child.Object.GetComponent<UIRect>() : null;
}
