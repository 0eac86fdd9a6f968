/*
 * Carries the parsed command line to GameLauncher; null means the option was not given, and Level
 * counts from 1 as the player sees it.
 */
namespace Sortie;

internal sealed class LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDirectory { get; init; }
    public string? HostAddress { get; init; }
    public bool Dev { get; init; }
    public bool Autopilot { get; init; }
    public bool AllLevels { get; init; }
    public string? StatsPath { get; init; }
    public string? PromoServer { get; init; }
}
