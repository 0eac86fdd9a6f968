/*
 * Builds four worlds with the same layout, a bare and an engine one for each solve mode, and keeps
 * them for the whole run. Setup steps all four together, then each benchmark advances only its own
 * world by one fixed step. State carries over between calls, so the boxes must stay at rest for
 * the timings to stay comparable. Each category has its own bare baseline, which makes the
 * reported ratio the engine's overhead within that mode.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision.Shapes;
using MotionType = Jitter2.Dynamics.MotionType;
using Jitter2.LinearMath;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Bench.Physics;

/// <summary>
/// One physics step of 500 awake boxes resting on a ground, through the engine and in bare Jitter2,
/// for each solve mode. Target: the engine's step costs at most <see cref="Goals.PhysicsRatio"/> times the bare step of the
/// same mode and allocates nothing.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PhysicsStepBenchmark
{
    private const int Columns = 25;
    private const int Rows = 20;
    /// <summary>
    /// Wider than the 1-unit boxes, leaving gaps of 0.5, so boxes touch the ground but not each
    /// other.
    /// </summary>
    private const float Spacing = 1.5f;

    private World bare = null!;
    private World bareDeterministic = null!;
    private Runtime engine = null!;
    private Runtime engineDeterministic = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = BuildBare(SolveMode.Regular);
        bareDeterministic = BuildBare(SolveMode.Deterministic);
        engine = BuildEngine(deterministicSolve: false);
        engineDeterministic = BuildEngine(deterministicSolve: true);

        // Lets contacts form and first-use allocations happen before anything is measured.
        for (int i = 0; i < 100; i++)
        {
            // False keeps Jitter2 on the calling thread.
            bare.Step(GameTime.PhysicsStepTime, false);
            bareDeterministic.Step(GameTime.PhysicsStepTime, false);
            engine.Physics.Step(GameTime.PhysicsStepTime);
            engineDeterministic.Physics.Step(GameTime.PhysicsStepTime);
        }
    }

    private static World BuildBare(SolveMode mode)
    {
        // Resting boxes would otherwise be deactivated, and the step would have little left to
        // measure.
        var world = new World { AllowDeactivation = false, SolveMode = mode };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        // Half the ground's thickness down, so its top lies at y = 0.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        foreach (var p in Positions())
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = new JVector(p.X, p.Y, p.Z);
        }
        return world;
    }

    /// <summary>
    /// Must mirror BuildBare in sizes, positions and sleeping, or the ratio compares different
    /// work.
    /// </summary>
    private static Runtime BuildEngine(bool deterministicSolve)
    {
        var runtime = new Runtime();
        runtime.Physics.AllowSleeping = false;
        runtime.Physics.Deterministic = deterministicSolve;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        runtime.Add(ground);
        foreach (var p in Positions())
        {
            var box = new SceneObject("Box");
            box.Transform.Position = p;
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
            runtime.Add(box);
        }
        return runtime;
    }

    /// <summary>
    /// Centres use integer halves: x runs from -18 to 18, z from -15 to 13.5. Height 0.5 puts a
    /// unit box's underside exactly on the ground.
    /// </summary>
    private static IEnumerable<Vector3> Positions()
    {
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
                yield return new Vector3((x - Columns / 2) * Spacing, 0.5f, (z - Rows / 2) * Spacing);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Regular")]
    public void BareJitterStep() => bare.Step(GameTime.PhysicsStepTime, false);

    [Benchmark, BenchmarkCategory("Regular")]
    public void EngineStep() => engine.Physics.Step(GameTime.PhysicsStepTime);

    [Benchmark(Baseline = true), BenchmarkCategory("Deterministic")]
    public void BareJitterDeterministicStep() => bareDeterministic.Step(GameTime.PhysicsStepTime, false);

    [Benchmark, BenchmarkCategory("Deterministic")]
    public void EngineDeterministicStep() => engineDeterministic.Physics.Step(GameTime.PhysicsStepTime);
}
