using System.Globalization;
using Raylib_cs;

namespace Sortie.Engine.Desktop.Window;

/// <summary>The F2 overlay: last second's frame rate and frame-time split, draw calls, triangles, managed memory and each pass's ms. Its text is rebuilt once a second.</summary>
internal sealed class FrameStatsOverlay
{
    private static readonly Color Accent = new(245, 176, 65, 255);
    private readonly string[] lines = new string[8];
    private int lineCount;
    private double shownTime = -1;

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, OverlayText text, int screenHeight)
    {
        if (!Visible) return;
        var s = stats.Last;
        if (s.Time != shownTime)
        {
            shownTime = s.Time;
            Format(s);
        }
        // Below the HUD's top-left health and time bars, which end at about 13% of the height whatever the window's size.
        text.DrawPanel(lines, lineCount, 12f, MathF.Round(screenHeight * 0.16f), Accent);
    }

    private void Format(FrameSecond s)
    {
        var c = CultureInfo.InvariantCulture;
        if (s.Frames == 0)
        {
            lines[0] = "FRAME STATS (F2)";
            lines[1] = "measuring...";
            lineCount = 2;
            return;
        }
        lines[0] = string.Create(c, $"{s.Frames} FPS   frame {s.FrameMedian:F1} ms (worst {s.FrameWorst:F1})");
        lines[1] = string.Create(c, $"update  {s.Update,6:F2} ms   physics {s.Physics,6:F2} ms");
        lines[2] = string.Create(c, $"prepare {s.Prepare,6:F2} ms   submit  {s.Draw,6:F2} ms");
        lines[3] = string.Create(c, $"GPU wait and pacing {s.Wait,6:F2} ms");
        lines[4] = string.Create(c, $"draw calls {s.DrawCalls,5:F0}   triangles {s.Triangles / 1000.0,7:F1}k");
        lines[5] = string.Create(c, $"managed {s.ManagedMegabytes,6:F1} MB   GC {s.Gen0}/{s.Gen1}/{s.Gen2} per s");
        var p = s.Passes;
        lines[6] = string.Create(c, $"shadows {p.Shadows,5:F1}  opaque {p.Opaque,5:F1}  sky {p.Sky,5:F1}");
        lines[7] = string.Create(c, $"transparent {p.Transparent,5:F1}  particles {p.Particles,5:F1}  upscale {p.Upscale,5:F1}  interface {p.Interface,5:F1}");
        lineCount = 8;
    }
}
