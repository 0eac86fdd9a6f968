using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Desktop;
using Sortie.Engine.Rendering;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class PassTimingWindowTests
{
    [DisplayFact]
    public void Measured_passes_are_written_per_second_and_fit_inside_the_frame()
    {
        using var session = new Session(new SessionOptions());
        var rt = session.Runtime;
        RenderedSmokeTests.CameraAndSun(rt);
        RenderedSmokeTests.Shape(rt, PrimitiveMesh.Plane, Vector3.Zero, new Color(0.3f, 0.6f, 0.3f));
        RenderedSmokeTests.Shape(rt, PrimitiveMesh.Cube, new Vector3(0, 1, 0), new Color(0.9f, 0.15f, 0.1f));

        var path = Path.Combine(Path.GetTempPath(), $"sortie-passes-{Guid.NewGuid():N}.csv");
        var clock = Stopwatch.StartNew();
        using var logc = Sortie.Engine.Diagnostics.LogCapture.Start();
        try
        {
            int code = WindowHost.Run(session, new WindowOptions
            {
                Width = 320, Height = 180, StatsPath = path, MeasurePasses = true, 
                // Until a whole second is written, however slow the first frames are; the clock only bounds a hung run.
                Until = () => RowsWritten(path) >= 1 || clock.Elapsed.TotalSeconds > 60,
            });
            Assert.True(code == 0, string.Join(" | ", logc.Texts));
            var lines = File.ReadAllLines(path);
            var header = lines[0].Split(',');
            Assert.True(lines.Length >= 2, "at least one whole second written");
            foreach (var line in lines[1..])
            {
                var row = line.Split(',');
                double Column(string name) => double.Parse(row[Array.IndexOf(header, name)], CultureInfo.InvariantCulture);
                string[] passes = ["shadows_ms", "opaque_ms", "sky_ms", "transparent_ms", "particles_ms", "interface_ms"];
                // Every drawn pass took some time; together they are part of the frame, never more than it.
                foreach (var pass in (string[])["shadows_ms", "opaque_ms", "sky_ms", "interface_ms"])
                    Assert.True(Column(pass) > 0, $"{pass} is 0 in: {line}");
                double sum = passes.Sum(Column);
                // A second's figures end with the first frame past the second.
                double frame = (1000.0 + Column("frame_ms_worst")) / Column("frames");
                Assert.True(sum <= frame, $"passes {sum:F2} ms in a {frame:F2} ms frame: {line}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Lines after the header; the statistics writer flushes each line and keeps the file open.
    private static int RowsWritten(string path)
    {
        if (!File.Exists(path)) return 0;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int lines = 0;
        for (int b = file.ReadByte(); b >= 0; b = file.ReadByte())
            if (b == '\n') lines++;
        return lines - 1;
    }
}
