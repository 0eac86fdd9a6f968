namespace Sortie.Engine.Interface;

/// <summary>
/// The root of an interface tree, covering the whole screen. Canvases draw in ascending
/// <see cref="SortingOrder"/> (equal orders in the order they were enabled) and take pointer
/// input in the reverse order. A canvas below another canvas is ordinary content of the outer one.
/// The canvas object's own <see cref="UIRect"/> is ignored: its rectangle is always the screen.
/// </summary>
public sealed class Canvas : Core.Component
{
    internal long EnableSequence;

    public int SortingOrder { get; set; }

    /// <summary>Keyboard and pad focus may move to its buttons and sliders; off for a play HUD, whose keys drive the game.</summary>
    public bool Navigation { get; set; } = true;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 scales with the width only, 1 with the height only; between, a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceWidth <= 0f || ReferenceHeight <= 0f
            || screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screenWidth / ReferenceWidth);
        float logH = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => Runtime.Interface.AddCanvas(this);

    protected internal override void OnDisable() => Object.Runtime?.Interface.RemoveCanvas(this);
}
