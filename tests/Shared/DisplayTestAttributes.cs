namespace Sortie.Tests.Shared;

/// <summary>A test that opens a window: skipped, saying why, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayTests.SkipReason() is { } reason) Skip = reason;
    }
}

/// <summary>A theory that opens a window: skipped, saying why, when there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayTests.SkipReason() is { } reason) Skip = reason;
    }
}

internal static class DisplayTests
{
    public static string? SkipReason() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "No DISPLAY: rendered tests need a display; run them under xvfb-run (.ci/run does)"
        : null;
}
