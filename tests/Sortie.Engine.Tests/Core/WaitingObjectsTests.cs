/*
 * Checks that switched-off objects prepared at load wake without allocating and join the physics
 * world where they stand at that moment. Level builds the tree, adds it to the runtime and then
 * calls PrepareWaiting; the tests wake crates with SetActive and run frames. Allocation is read
 * for the current thread, so the work measured has to run on the thread that drives the frames.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Engine.Testing;

namespace Sortie.Engine.Tests.Core;

/// <summary>Objects a level keeps switched off until later, made ready as it loads (<see cref="Runtime.PrepareWaiting"/>).</summary>
[Collection(AllocationCollection.Name)]
public sealed class WaitingObjectsTests : IDisposable
{
    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    /// <summary>A level root holding a ground and <paramref name="count"/> switched-off crates: body, box, renderer, emitter, sound.</summary>
    private (SceneObject Level, List<SceneObject> Crates) Level(int count)
    {
        var level = new SceneObject("Level");
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(level.Transform);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var crates = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var crate = new SceneObject($"Crate{i}");
            crate.Transform.SetParent(level.Transform);
            crate.Transform.LocalPosition = new Vector3(i * 10f, 20f, 0f);
            // Without gravity a woken crate hangs where it is; the test about falling turns it on
            // before waking its crate.
            crate.AddComponent<RigidBody>().UseGravity = false;
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<MeshRenderer>();
            crate.AddComponent<ParticleEmitter>().PlayOnStart = true;
            crate.AddComponent<SoundSource>();
            // Switched off before the level is added, so the crate enters the runtime already
            // waiting.
            crate.SetActive(false);
            crates.Add(crate);
        }
        rt.Add(level);
        rt.PrepareWaiting(level);
        return (level, crates);
    }

    [Fact]
    public void WakingAPreparedObjectMakesNothingNew()
    {
        var (_, crates) = Level(2);
        frames.Frame(1 / 60f);
        // The first wake runs each callback for the first time in the process.
        crates[0].SetActive(true);
        for (int i = 0; i < 10; i++) frames.Frame(1 / 60f);

        // Counting starts after the first crate has warmed the code paths, so one-time costs do
        // not land on the second.
        long start = GC.GetAllocatedBytesForCurrentThread();
        crates[1].SetActive(true);
        for (int i = 0; i < 10; i++) frames.Frame(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // These three checks show that the crate really woke; otherwise zero bytes could just mean
        // that nothing happened.
        Assert.True(crates[1].GetComponent<BoxCollider>()!.InWorld);
        Assert.NotNull(crates[1].GetComponent<RigidBody>()!.body);
        Assert.True(crates[1].GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APreparedObjectMovedBeforeItWakesJoinsWhereItIsThenAndFalls()
    {
        var (_, crates) = Level(1);
        var crate = crates[0];
        crate.GetComponent<RigidBody>()!.UseGravity = true;
        // Moved while inactive, so whatever was prepared at the old place (0, 20, 0) must not be
        // used for the position.
        crate.Transform.Position = new Vector3(50f, 10f, 0f);
        frames.Frame(1 / 60f);

        crate.SetActive(true);
        frames.Frame(1 / 60f);
        Assert.True(rt.Physics.Raycast(new Vector3(50f, 30f, 0f), -Vector3.UnitY, out var hit, 40f));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        // The ray from y = 30 ends at y = 5: far enough to hit a crate left at y = 20, too short
        // to reach the ground.
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 30f, 0f), -Vector3.UnitY, out hit, 25f));

        // Three seconds of frames, ample for a drop of about 9 units.
        for (int i = 0; i < 180; i++) frames.Frame(1 / 60f);
        // On the ground (its top at 0.5), not where it woke.
        Assert.InRange(crate.Transform.Position.Y, 0.8f, 1.2f);
    }
}
