using Sortie.Engine.Core;

namespace Sortie;

internal sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>Frames per second of the headless clock; null: 60.</summary>
    public int? FramesPerSecond { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDirectory { get; init; }
    public string? HostAddress { get; init; }
    public bool Dev { get; init; }
    public bool Autopilot { get; init; }
    public bool AllLevels { get; init; }
    public string? StatsPath { get; init; }
    public bool MeasurePasses { get; init; }
    public string? PromoServer { get; init; }
    /// <summary>A replay file to play (--replay).</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Where the autopilot keeps its runs' replays (--record); null: none.</summary>
    public string? RecordFolder { get; init; }

    /// <summary>The clock of a headless run: a fixed step of 1/<see cref="FramesPerSecond"/> s.</summary>
    public FixedFrameClock HeadlessClock() => FramesPerSecond is { } n ? new FixedFrameClock(1f / n) : FixedFrameClock.Sixtieth;
}
