/*
 * Carries one second's figures from FrameStats to the handlers of its SecondDone event and formats
 * them as a CSV row. Header and row are separate strings, so a new column must go at the same
 * place in both, before the pass columns.
 */
namespace Sortie.Engine.Desktop.Window;

/// <summary>One second of frame statistics: times are milliseconds averaged per frame unless named otherwise.</summary>
internal readonly record struct FrameSecond(
    double Time,
    int Frames,
    double FrameMedian,
    double FrameWorst,
    double Update,
    double Physics,
    double Prepare,
    double Draw,
    double Wait,
    double DrawCalls,
    double Triangles,
    double ManagedMegabytes,
    int Gen0,
    int Gen1,
    int Gen2,
    PassTimes Passes)
{
    public const string CsvHeader =
        "time_s,frames,frame_ms_median,frame_ms_worst,update_ms,physics_ms,prepare_ms,draw_submit_ms,gpu_wait_ms,draw_calls,triangles,managed_mb,gc0,gc1,gc2," + PassTimes.CsvHeader;

    /// <summary>
    /// The invariant culture keeps the decimal point; under a decimal-comma culture 16.67 would
    /// split into two columns.
    /// </summary>
    public string ToCsv() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Time:F1},{Frames},{FrameMedian:F2},{FrameWorst:F2},{Update:F3},{Physics:F3},{Prepare:F3},{Draw:F3},{Wait:F3},{DrawCalls:F0},{Triangles:F0},{ManagedMegabytes:F1},{Gen0},{Gen1},{Gen2},{Passes.ToCsv()}");
}
