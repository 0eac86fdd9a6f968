namespace Sortie.Content.Tests;

/// <summary>A test that opens a window: skipped, saying why, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: rendered tests need a display; run them under xvfb-run (.ci/run does)";
    }
}
