namespace Sortie.Engine.Core;

/// <summary>The same step every frame, so runs repeat exactly (headless runs, tests, counted window runs).</summary>
public sealed class FixedFrameClock(float step) : IFrameClock
{
    /// <summary>1/60 s: the step of every deterministic run.</summary>
    public const float SixtiethOfASecond = 1f / 60f;

    public static FixedFrameClock Sixtieth { get; } = new(SixtiethOfASecond);

    public float Step { get; } = step;

    public float NextFrameTime() => Step;
}
