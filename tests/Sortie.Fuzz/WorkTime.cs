namespace Sortie.Fuzz;

/// <summary>
/// Processor time the process has spent: the slow-input limits measure work, not the wall clock, so an
/// input is not called slow because the machine around it is busy (CI runs its checks side by side).
/// Hangs are still caught on the wall clock.
/// </summary>
internal static class WorkTime
{
    public static TimeSpan Now => Environment.CpuUsage.TotalTime;

    public static TimeSpan Since(TimeSpan start) => Now - start;
}
