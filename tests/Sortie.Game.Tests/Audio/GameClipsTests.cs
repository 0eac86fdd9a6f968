/*
 * Checks the sound clips the game adds to a SynthClipLibrary. One library is filled once, by
 * GameClips.AddTo, and shared by the tests, which look clips up by name and measure their raw
 * samples; they only read it, so their order does not matter.
 */
using Sortie.Engine.Audio;
using Sortie.Game.Audio;

namespace Sortie.Game.Tests.Audio;

public class GameClipsTests
{
    private static readonly SynthClipLibrary Library = Build();

    private static SynthClipLibrary Build()
    {
        var library = new SynthClipLibrary();
        GameClips.AddTo(library);
        return library;
    }

    [Fact]
    public void EverySessionHasTheGamesSounds()
    {
        Assert.Equal(Library.Names, Sortie.Engine.Core.GameDescription.Registered.NewClipLibrary().Names);
        // A clip added to the game, renamed or removed has to be changed in this list too.
        Assert.Equal(["alert", "checkpoint", "click", "engine", "explosion", "lose", "missile", "shot", "type", "win"], Library.Names);
    }

    [Fact]
    public void EveryClipIsAudibleAndShort()
    {
        foreach (var name in Library.Names)
        {
            var clip = Library.Get(name)!;
            Assert.InRange(clip.Length, 0.02f, 3f);
            float peak = 0;
            foreach (var v in clip.Samples)
            {
                Assert.False(float.IsNaN(v), name);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.InRange(peak, 0.5f, 1f);
        }
    }

    [Fact]
    public void EngineHumLoopsWithoutAJumpAtTheSeam()
    {
        var s = Library.Get("synth:engine")!.Samples;
        // The step across the seam is no bigger than a typical step inside the clip.
        float typical = 0;
        // Despite its name, typical ends up as the largest step between neighbouring samples.
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"seam {MathF.Abs(s[0] - s[^1])} vs {typical}");
        // The fixed limit is needed as well: one big jump inside the clip would raise typical and
        // let an equally big seam through.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f);
    }
}
