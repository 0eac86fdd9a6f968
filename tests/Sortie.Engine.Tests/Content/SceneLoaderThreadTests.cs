using System.Collections.Concurrent;
using System.Text;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Content;

public class SceneLoaderThreadTests
{
    private sealed class Recorder : IProgress<float>
    {
        public readonly ConcurrentQueue<float> Reports = new();
        public void Report(float value) => Reports.Enqueue(value);
    }

    [Fact]
    public async Task LoadsOffTheMainThreadReportingProgress()
    {
        var scene = new StringBuilder("objects:\n");
        for (int i = 0; i < 50; i++)
            scene.Append($"  - prefab: Crate\n    id: c{i}\n    position: [{i}, 0, 0]\n  - name: Link{i}\n    components:\n      - LinkProbe: {{ target: \"@c{(i + 1) % 50}\" }}\n");
        using var content = new ContentFolder()
            .Write("prefabs/Crate.yaml", "objects:\n  - name: Crate\n    components:\n      - KindsProbe: { speed: 2 }\n")
            .Write("scenes/Big.yaml", scene.ToString());
        var recorders = Enumerable.Range(0, 4).Select(_ => new Recorder()).ToArray();

        // Several loads at once share the loader and its prefab cache.
        var loads = recorders.Select(p => Task.Run(() => content.Loader.LoadFile("scenes/Big.yaml", p))).ToArray();
        var results = await Task.WhenAll(loads);

        foreach (var result in results)
        {
            Assert.True(result.Ok, string.Join("\n", result.Errors));
            Assert.Equal(100, result.Roots.Count);
            Assert.Same(result.Roots[2], result.Roots[1].GetComponent<LinkProbe>()!.target);
        }
        foreach (var recorder in recorders)
        {
            var values = recorder.Reports.ToList();
            Assert.Equal(values.Order(), values);
            Assert.InRange(values[0], 0f, 0.2f);
            Assert.Equal(1f, values[^1]);
        }

        // The swap happens on the main thread: the built objects then run normally.
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        foreach (var r in results[0].Roots) rt.Add(r);
        frames.Frame(1 / 60f);
        Assert.Equal(100, rt.Roots.Count);
    }
}
