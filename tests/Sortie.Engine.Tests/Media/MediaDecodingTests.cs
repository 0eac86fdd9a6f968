/*
 * Checks the decoders against real sample files: images become RGBA bytes, a trailer becomes
 * frames and sound through the ffmpeg installed on the machine, and bad input is refused with a
 * short reason. Image failures come back as null with an error text, while video failures are
 * thrown as VideoException. The last test needs no file, as it passes ready-made exceptions to
 * FfmpegFailure.Describe.
 */
using Sortie.Engine.Desktop.Media;
using Sortie.Engine.Media;

namespace Sortie.Engine.Tests.Media;

public sealed class MediaDecodingTests
{
    /// <summary>The sample campaign's media, made with ffmpeg (tools/promo-sample/make-media.sh).</summary>
    private static string Sample(string name)
    {
        // Climbs from the test binaries to the folder that holds Sortie.slnx, so the tests have to
        // run from somewhere below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "tools", "promo-sample", "media", name);
    }

    [Theory]
    [InlineData("dune-rally.jpg", 256, 256)]
    [InlineData("sky-ace.png", 128, 128)]
    public void Jpeg_and_png_decode_to_rgba(string file, int width, int height)
    {
        var texture = ImageDecoder.TryDecodeFile(Sample(file), out var error);
        Assert.Equal("", error);
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // Four bytes per pixel with no row padding: 256 x 256 x 4 = 262144 for the JPEG.
        Assert.Equal(width * height * 4, texture.Pixels.Length);
        // Opaque everywhere: the alpha channel was filled in for the JPEG too.
        Assert.Equal(255, texture.Pixels[3]);
    }

    [Fact]
    public void Anything_but_a_sane_image_is_refused()
    {
        var png = File.ReadAllBytes(Sample("sky-ace.png"));
        // The same PNG claiming 5000 x 5000 pixels in its header (100 MB once decoded).
        var giant = (byte[])png.Clone();
        // A PNG header stores width in bytes 16 to 19 and height in bytes 20 to 23, high byte
        // first. 0x1388 is 5000, and the upper two bytes of each are already zero for a 128 pixel
        // image. The data stays small, so only the claimed size can trigger the limit.
        giant[18] = 0x13; giant[19] = 0x88;
        giant[22] = 0x13; giant[23] = 0x88;
        var cases = new (byte[] data, string reason)[]
        {
            ("<html>not found</html>"u8.ToArray(), "not a JPEG or PNG"),
            ([], "not a JPEG or PNG"),
            (File.ReadAllBytes(Sample("trailer.mp4")), "not a JPEG or PNG"),
            (giant, "over the limit"),
            (png[..40], "broken image"),
        };
        // The 40-byte case keeps the 8-byte signature and the 25-byte header chunk, so it is
        // recognised as a PNG and fails only in what follows.
        foreach (var (data, reason) in cases)
        {
            Assert.Null(ImageDecoder.TryDecode(data, "x", out var error));
            Assert.True(error.Contains(reason), $"{reason}: {error}");
        }
    }

    [Fact]
    public void The_system_ffmpeg_decodes_the_sample_trailer_with_its_sound()
    {
        using var stream = new FfmpegVideoDecoder().Open(Sample("trailer.mp4"), 320, 320);
        // The limit was 320 x 320, so the picture is fitted inside it with its shape kept and not
        // stretched to fill it.
        Assert.Equal((320, 180), (stream.Width, stream.Height));
        Assert.Equal(25, stream.FrameRate, 3);
        Assert.NotNull(stream.Sound);
        Assert.InRange(stream.Sound.Length, 3.8f, 4.2f);

        var frame = new byte[320 * 180 * 4];
        int frames = 0;
        // Bounds the loop, so that a decoder that stalls fails the checks below instead of hanging
        // the run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!stream.Ended && DateTime.UtcNow < deadline)
        {
            // False means that no frame is ready yet, so the loop waits a moment and asks again.
            // Each frame overwrites the same buffer, which leaves the last one in it for the
            // colour check.
            if (stream.TryTakeFrame(frame)) frames++;
            else Thread.Sleep(1);
        }
        Assert.Null(stream.Error);
        // 25 frames a second over about 4 seconds, which agrees with the length of the sound.
        Assert.Equal(100, frames);
        // The last frame: the trailer's sand-coloured ground across the bottom (RGB 7E5109).
        int bottom = (170 * 320 + 160) * 4;
        Assert.InRange(frame[bottom], 0x70, 0x8C);
        Assert.InRange(frame[bottom + 1], 0x48, 0x5A);
    }

    [Theory]
    [InlineData(".tmp")]
    // ffprobe says "moov atom not found" of this one: about the file, not about a missing program.
    [InlineData(".mp4")]
    public void A_file_that_is_no_video_is_refused_with_a_one_line_reason(string extension)
    {
        var decoder = new FfmpegVideoDecoder();
        var missing = Assert.Throws<VideoException>(() => decoder.Open("/nonexistent/trailer.mp4", 320, 180));
        Assert.Contains("no file", missing.Message);
        // The random part of the name keeps parallel or repeated runs from sharing a file.
        var text = Path.Combine(Path.GetTempPath(), $"sortie-not-video-{Guid.NewGuid():N}{extension}");
        try
        {
            File.WriteAllText(text, "<html>not found</html>");
            var broken = Assert.Throws<VideoException>(() => decoder.Open(text, 320, 180));
            Assert.StartsWith("not a playable video (", broken.Message);
            Assert.DoesNotContain('\n', broken.Message);
        }
        finally
        {
            File.Delete(text);
        }
    }

    [Fact]
    public void Only_a_program_that_cannot_start_counts_as_missing()
    {
        // The inner Win32Exception is what marks a program that could not be started; its message
        // is replaced by a fixed sentence.
        var notStarted = new InvalidOperationException("ffprobe was not found on your system",
            new System.ComponentModel.Win32Exception(2, "An error occurred trying to start process 'ffprobe'. No such file or directory"));
        Assert.Equal("ffprobe is not installed or not on PATH", FfmpegFailure.Describe(notStarted, "ffprobe", "not a playable video"));
        // This one has no inner exception: the program ran and refused the file. Its message is
        // kept in brackets after the given text, with the line break turned into "; " so that the
        // reason stays on one line.
        var refused = new InvalidOperationException("ffprobe exited with non-zero exit-code (1 - [mov @ 0x1] moov atom not found\n/x.mp4: Invalid data found when processing input)");
        Assert.Equal("not a playable video (ffprobe exited with non-zero exit-code (1 - [mov @ 0x1] moov atom not found; /x.mp4: Invalid data found when processing input))",
            FfmpegFailure.Describe(refused, "ffprobe", "not a playable video"));
    }
}
