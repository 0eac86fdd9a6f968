using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>
/// Stacks the active children of its object top down, each by the height of its <see cref="UIRect"/> plus
/// <see cref="Spacing"/>, in two columns side by side where its width holds two, in one where it does not:
/// a list of settings keeps both columns on a wide interface and becomes one longer list when the interface
/// scale grows (with a <see cref="ScrollView"/> on the same object, a list that scrolls). Children before
/// <see cref="SplitAt"/> make the first column. The layout places them each time, before their own layout.
/// </summary>
public sealed class ColumnFlow : Core.Component
{
    public float ColumnWidth = 540f;

    /// <summary>Canvas units between the two columns.</summary>
    public float ColumnGap = 40f;

    /// <summary>Canvas units between a child and the next one down.</summary>
    public float Spacing = 2f;

    /// <summary>The number of children (counted among all, shown or not) in the first column when two fit.</summary>
    public int SplitAt;

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; } = 1;

    internal void Arrange(float width)
    {
        var t = Transform;
        bool two = SplitAt > 0 && SplitAt < t.ChildCount && width >= 2f * ColumnWidth + ColumnGap;
        Columns = two ? 2 : 1;
        float offset = two ? (ColumnWidth + ColumnGap) * 0.5f : 0f;
        float y = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (two && i == SplitAt) y = 0f;
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } rect) continue;
            float x = !two ? 0f : i < SplitAt ? -offset : offset;
            var top = new Vector2(0.5f, 0f);
            if (rect.AnchorMin != top) rect.AnchorMin = top;
            if (rect.AnchorMax != top) rect.AnchorMax = top;
            if (rect.Pivot != top) rect.Pivot = top;
            var at = new Vector2(x, y);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            y += rect.SizeDelta.Y + Spacing;
        }
    }
}
