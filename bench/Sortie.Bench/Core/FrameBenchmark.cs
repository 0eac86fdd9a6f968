using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sortie.Engine.Core;

namespace Sortie.Bench.Core;

/// <summary>
/// One steady-state frame of 1,000 objects with two small components each. A frame of 0.02 s
/// runs exactly one physics step. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class Mover : Component
    {
        private float phase;

        protected internal override void OnFrame()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0f, 0f);
        }
    }

    private sealed class Stepper : Component
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        for (int i = 0; i < 1000; i++)
        {
            var obj = new SceneObject($"Object{i}");
            obj.AddComponent<Mover>();
            obj.AddComponent<Stepper>();
            runtime.Add(obj);
        }
        // A player holding the throttle with a key down, as in play.
        runtime.Input.Press("Throttle");
        runtime.Input.SetKey("W", true);
        for (int i = 0; i < 10; i++)
            runtime.Frame(GameTime.PhysicsStepTime);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(GameTime.PhysicsStepTime);
}
