/*
 * Averages each drawing pass's summed ticks over the frames counted, and writes the results as one
 * piece of a CSV row.
 */
using System.Globalization;
using Sortie.Engine.Desktop.Rendering;

namespace Sortie.Engine.Desktop.Window;

/// <summary>Milliseconds per frame of each drawing pass over one second (see <see cref="RenderPassTimer"/> for what they include).</summary>
internal readonly record struct PassTimes(double Shadows, double Opaque, double Sky, double Transparent, double Particles, double Upscale, double Interface)
{
    /// <summary>
    /// Same order as the values in ToCsv; change both together.
    /// </summary>
    public const string CsvHeader = "shadows_ms,opaque_ms,sky_ms,transparent_ms,particles_ms,upscale_ms,interface_ms";

    /// <summary>
    /// `ticks` is indexed by RenderPass value, so it must reach the highest pass read here.
    /// </summary>
    public static PassTimes Of(long[] ticks, int frames)
    {
        // 120 ms over 60 frames gives 2; zero frames divides by 1.
        double Per(RenderPass p) => FrameStats.Ms(ticks[(int)p]) / Math.Max(1, frames);
        return new(Per(RenderPass.Shadows), Per(RenderPass.Opaque), Per(RenderPass.Sky), Per(RenderPass.Transparent),
            Per(RenderPass.Particles), Per(RenderPass.Upscale), Per(RenderPass.Interface));
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from splitting a value into two columns.
    /// </summary>
    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Shadows:F3},{Opaque:F3},{Sky:F3},{Transparent:F3},{Particles:F3},{Upscale:F3},{Interface:F3}");
}
