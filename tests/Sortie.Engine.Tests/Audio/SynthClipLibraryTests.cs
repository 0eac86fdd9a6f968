/*
 * Checks how SynthClipLibrary turns named recipes into clips: built on first request, cached,
 * scaled to a common peak and replaced when a name is added again. The last test covers
 * Synth.LoopedNoise, whose end has to run smoothly into its start.
 */
using Sortie.Engine.Audio;

namespace Sortie.Engine.Tests.Audio;

public class SynthClipLibraryTests
{
    [Fact]
    public void ClipsAreBuiltOnceOnFirstUseNormalisedAndFoundWithOrWithoutThePrefix()
    {
        var library = new SynthClipLibrary();
        int builds = 0;
        library.Add("beep", () =>
        {
            // The increment is atomic because the recipe is requested from several threads below;
            // a plain ++ could miss a second build.
            Interlocked.Increment(ref builds);
            return [0f, 4f, -2f, 1f];
        });
        Assert.Equal(0, builds);

        var clips = new AudioClip?[16];
        // Sixteen requests race for the clip, half with the prefix and half without; they must
        // share one build and one instance.
        Parallel.For(0, clips.Length, i => clips[i] = library.Get(i % 2 == 0 ? "synth:beep" : "beep"));

        Assert.Equal(1, builds);
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Equal("synth:beep", clips[0]!.Name);
        Assert.Equal(Synth.SampleRate, clips[0]!.SampleRate);
        // The largest magnitude, 4, is scaled to 0.85, and the other samples by the same factor of
        // 0.2125: -2 becomes -0.425.
        Assert.Equal([0f, 0.85f, -0.425f, 0.2125f], clips[0]!.Samples);
        Assert.Equal(["beep"], library.Names);
    }

    [Theory]
    [InlineData("synth:kazoo")]
    [InlineData("kazoo")]
    [InlineData("synth:")]
    [InlineData("")]
    public void UnknownNamesGiveNull(string name)
    {
        // One recipe is present, so the null comes from the name and not from an empty library.
        var library = new SynthClipLibrary();
        library.Add("beep", () => [1f]);
        Assert.Null(library.Get(name));
    }

    [Fact]
    public void ARecipeAddedAgainReplacesTheBuiltClip()
    {
        var library = new SynthClipLibrary();
        library.Add("beep", () => [1f, 0f]);
        var first = library.Get("beep");
        library.Add("beep", () => [0f, 1f, 0f]);
        var second = library.Get("beep")!;
        Assert.NotSame(first, second);
        Assert.Equal(3, second.Samples.Length);
    }

    [Fact]
    public void SilenceStaysSilent()
    {
        var library = new SynthClipLibrary();
        library.Add("quiet", () => Synth.Buffer(0.01f));
        // Silence has a peak of zero; scaling by it would give NaN, which fails this comparison.
        Assert.All(library.Get("quiet")!.Samples, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void LoopedNoiseMeetsItsStartAtTheSeam()
    {
        var s = Synth.LoopedNoise(Synth.SampleRate, 0.02f, 7u);
        float typical = 0;
        // Holds the largest step between neighbouring samples, which is the bound for the step
        // from the last sample back to the first.
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs {typical}");
    }
}
