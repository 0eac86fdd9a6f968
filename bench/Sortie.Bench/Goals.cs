namespace Sortie.Bench;

/// <summary>The project's goals, which the tables measure themselves against.</summary>
public static class Goals
{
    /// <summary>The heaviest level under the autopilot, headless, in a process started on one core.</summary>
    public const double LevelFramesPerSecond = 10_000;

    /// <summary>The engine's physics step against bare Jitter2 doing the same work.</summary>
    public const double PhysicsRatio = 1.10;

    /// <summary>Loading a scene: milliseconds and bytes allocated for each <see cref="LoadObjects"/> objects.</summary>
    public const double LoadMilliseconds = 15;
    public const double LoadMegabytes = 5;
    public const int LoadObjects = 2_000;
}
