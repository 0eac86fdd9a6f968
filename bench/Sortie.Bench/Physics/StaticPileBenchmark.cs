using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Bench.Physics;

/// <summary>
/// One frame over a level of static box colliders, laid out apart or piled ten to a place (what a
/// level repeating one block of scenery gives). Target: a frame grows linearly with the count, and
/// piled costs at most twice apart: static shapes make no broad-phase pairs with each other.
/// </summary>
[MemoryDiagnoser]
public class StaticPileBenchmark
{
    [Params(2_000, 20_000)]
    public int Count;

    [Params(false, true)]
    public bool Piled;

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        runtime.Physics.Deterministic = true;
        var level = new SceneObject("Level");
        int places = Piled ? Count / 10 : Count;
        for (int i = 0; i < Count; i++)
        {
            int at = i % places;
            var box = new SceneObject("Box");
            box.Transform.SetParent(level.Transform, worldPositionStays: false);
            box.Transform.LocalPosition = new Vector3(at % 100 * 3f, 0f, at / 100 * 3f);
            box.AddComponent<BoxCollider>();
        }
        runtime.Add(level);
        for (int i = 0; i < 10; i++) runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);
}
