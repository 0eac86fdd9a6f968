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

    /// <summary>
    /// The player's interface scale (<see cref="InterfaceSystem.Scale"/>) applies to this canvas: for a HUD
    /// and dialogs, not for a screen laid out edge to edge, which only fits at its own size.
    /// </summary>
    public bool FollowsInterfaceScale { get; set; }

    /// <summary>
    /// Canvas units, centred, that must stay on screen however large the player's scale: it grows the canvas
    /// only as far as this box still fits (zero: no limit). A scale below 1 always applies.
    /// </summary>
    public System.Numerics.Vector2 KeepInView { get; set; }

    /// <summary>The share of the player's scale this canvas takes on a screen whose own scale is <paramref name="baseScale"/>.</summary>
    public float PlayerScale(float asked, float baseScale, int screenWidth, int screenHeight)
    {
        if (!FollowsInterfaceScale) return 1f;
        if (asked <= 1f || KeepInView.X <= 0f || KeepInView.Y <= 0f || baseScale <= 0f) return asked;
        float fit = MathF.Min(screenWidth / (baseScale * KeepInView.X), screenHeight / (baseScale * KeepInView.Y));
        return Math.Clamp(fit, 1f, asked);
    }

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
