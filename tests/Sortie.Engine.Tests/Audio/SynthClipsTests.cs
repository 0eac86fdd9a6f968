/*
 * Goes through the clips in SynthClips by name, checking length and loudness, and then the loop
 * seam of the engine hum.
 */
using Sortie.Engine.Audio;

namespace Sortie.Engine.Tests.Audio;

public class SynthClipsTests
{
    [Fact]
    public void EveryNamedClipIsAudibleInRangeAndShared()
    {
        foreach (var name in SynthClips.Names)
        {
            var clip = SynthClips.Get("synth:" + name);
            Assert.NotNull(clip);
            // The prefixed and the bare name must lead to the same cached instance.
            Assert.Same(clip, SynthClips.Get(name));
            Assert.InRange(clip!.Length, 0.02f, 3f);
            float peak = 0;
            foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.5f, 1f);
        }
        Assert.Null(SynthClips.Get("synth:kazoo"));
    }

    [Fact]
    public void EngineHumLoopsWithoutAJumpAtTheSeam()
    {
        var s = SynthClips.Get("synth:engine")!.Samples;
        // The step across the seam is no bigger than a typical step inside the clip.
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs {typical}");
        // The fixed limit is needed too: a clip with large steps inside would let an audible seam
        // pass the relative check.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f);
    }
}
