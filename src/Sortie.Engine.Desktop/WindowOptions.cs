namespace Sortie.Engine.Desktop;

/// <summary>How <see cref="WindowHost.Run"/> opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Sortie";

    /// <summary>Where to save a PNG of the last frame; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames to run before closing; null runs until the window is closed. With a count, every
    /// frame advances exactly 1/60 s and nothing waits for the display, so runs repeat exactly.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>Development helpers: frame rate on screen, raylib's informational log.</summary>
    public bool Dev { get; init; }

    /// <summary>Multisampled edges; on by default.</summary>
    public bool Antialiasing { get; init; } = true;
}
