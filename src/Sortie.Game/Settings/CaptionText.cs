using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Settings;

/// <summary>
/// Makes a caption follow the player's caption size: the label on this object is drawn that much
/// larger and its box that much taller, or, with <see cref="wholeObject"/>, the object is scaled
/// with everything in it (a banner with its panel). Changes show at once.
/// </summary>
public sealed class CaptionText : Component
{
    /// <summary>Scale the object and its children instead of the label's font.</summary>
    public bool wholeObject;

    private Label? label;
    private UIRect? rect;
    private float baseFontSize;
    private float baseHeight;
    private Vector3 baseScale;
    private float applied = 1f;

    protected override void OnCreate()
    {
        label = GetComponent<Label>();
        rect = GetComponent<UIRect>();
        baseFontSize = label?.FontSize ?? 0f;
        baseHeight = rect?.SizeDelta.Y ?? 0f;
        baseScale = Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        float s = Runtime.Interface.CaptionScale;
        if (s == applied) return;
        applied = s;
        if (wholeObject)
        {
            Transform.LocalScale = new Vector3(baseScale.X * s, baseScale.Y * s, baseScale.Z);
            return;
        }
        if (label != null) label.FontSize = baseFontSize * s;
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, baseHeight * s);
    }
}
