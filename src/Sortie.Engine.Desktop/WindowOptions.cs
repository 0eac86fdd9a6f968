namespace Sortie.Engine.Desktop;

/// <summary>How <see cref="WindowHost.Run"/> opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Sortie";

    /// <summary>PNG files of the window's icon, one per size; missing ones are skipped.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>Where to save a PNG of the last frame; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames to run before closing; null runs until the window is closed. With a count, every
    /// frame advances exactly 1/60 s and nothing waits for the display, so runs repeat exactly.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>Development helpers: raylib's informational log (F2 shows the frame rate in every run).</summary>
    public bool Dev { get; init; }

    /// <summary>Called with the frame number before each frame runs (scripted input for captures and tests).</summary>
    public Action<int>? BeforeFrame { get; init; }

    /// <summary>Asked as each frame is drawn, with the count of frames so far: a path to save a PNG of that frame to, or null.</summary>
    public Func<int, string?>? CaptureFrame { get; init; }

    /// <summary>
    /// With a frame count: draw only the frames that are captured (<see cref="CaptureFrame"/>, the
    /// screenshot), the first few and a few after each capture. The others run in the same order and
    /// poll the window's events without drawing. For scripted captures, whose time otherwise goes
    /// on drawing frames nobody looks at.
    /// </summary>
    public bool DrawOnlyCaptures { get; init; }

    /// <summary>Asked after each frame: true ends the run early (scripted captures).</summary>
    public Func<bool>? Until { get; init; }

    /// <summary>The data folder: F12 saves screenshots in its screenshots/; null turns the key off.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Writes frame statistics per second to this CSV file (--stats).</summary>
    public string? StatsPath { get; init; }

    /// <summary>Times each drawing pass to its end on the GPU (--stats and F2), which slows every frame: for measuring only.</summary>
    public bool MeasurePasses { get; init; }

    /// <summary>Multisampled edges; on by default.</summary>
    public bool Antialiasing { get; init; } = true;
}
