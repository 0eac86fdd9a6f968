/*
 * Checks that a destroyed copy of a template goes into that template's pool and comes back from
 * Spawn as if it were new. The usual path is to spawn a copy, switch it on, destroy it and run a
 * frame, because Destroy takes effect at the end of a frame and only then is the copy pooled. The
 * next spawn is compared by reference with the first copy to tell reuse from a new object. Two
 * tests also count the bytes this thread allocates, which is why the class is in the non-parallel
 * collection.
 */
using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class SpawnPoolTests : IDisposable
{
    /// <summary>
    /// Holds a plain value and a reference into the template, so a copy needs its own instance with
    /// Aim turned to its own tip.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public int Rounds = 3;
        public Transform? Aim;
    }

    /// <summary>
    /// Its fields cover values, references inside and outside the template, lists, arrays and a
    /// nested object, which a reuse has to set back in different ways. The counters show how far
    /// its lifecycle has gone.
    /// </summary>
    private sealed class Shell : Component
    {
        public float Fuse = 2f;
        public Vector3 Heading = Vector3.UnitZ;
        public Transform? Tip;
        public Transform? Outside;
        public List<Transform> Marks = new();
        public List<Vector3> Trail = new();
        public float[] Gains = [1f, 2f];
        public Transform?[] Parts = [];
        public Loadout Kit = new();
        public int Creates, Starts, Frames;
        public bool Burned;
        public bool Smoulders = true;

        protected internal override void OnCreate() => Creates++;
        protected internal override void OnStart()
        {
            Starts++;
            if (Smoulders) StartRoutine(Burn());
            // Fuse is read here once; changing it after the start does not move the call.
            CallLater(nameof(Expire), Fuse);
        }

        protected internal override void OnFrame() => Frames++;

        private IEnumerator Burn()
        {
            yield return Wait.Seconds(0.1f);
            Burned = true;
        }

        public void Expire() => Runtime.Destroy(Object);
    }

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    /// <summary>Shell → Tip (inactive) with a light body and a trigger sphere on the shell.</summary>
    private SceneObject Template(SceneObject outside)
    {
        var template = new SceneObject("Shell") { Tag = "Ammo", Layer = 4 };
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(template.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        tip.SetActive(false);
        var shell = template.AddComponent<Shell>();
        shell.Tip = tip.Transform;
        // Not part of the template, so copies must keep pointing at this same object, while Tip is
        // redirected to each copy's own child.
        shell.Outside = outside.Transform;
        shell.Marks = [tip.Transform, outside.Transform];
        shell.Trail = [Vector3.One];
        shell.Parts = [tip.Transform, null];
        shell.Kit.Aim = tip.Transform;
        template.AddComponent<RigidBody>().UseGravity = false;
        template.AddComponent<SphereCollider>().IsTrigger = true;
        template.AddComponent<ParticleEmitter>().PlayOnStart = true;
        // Inactive and never added to the runtime, so copies come out inactive and the tests
        // switch them on themselves.
        template.SetActive(false);
        return template;
    }

    private SceneObject Outside()
    {
        var outside = new SceneObject("Target");
        rt.Add(outside);
        return outside;
    }

    /// <summary>A copy used hard (fields, lists, children, pose, activity changed), then destroyed.</summary>
    private static void Wear(SceneObject copy)
    {
        var shell = copy.GetComponent<Shell>()!;
        shell.Fuse = 9f;
        shell.Heading = Vector3.UnitY;
        // The lists and arrays are changed in place, so a reset has to restore their contents and
        // not only the references to them.
        shell.Marks.Clear();
        shell.Trail.Add(Vector3.UnitX);
        shell.Gains[0] = 7f;
        // Fills the slot that is null in the template, so a reset must also write nulls back.
        shell.Parts[1] = shell.Tip;
        shell.Kit.Rounds = 0;
        shell.Kit.Aim = null;
        shell.Tip = null;
        copy.Name = "worn";
        copy.Tag = "Spent";
        copy.Layer = 7;
        copy.Transform.LocalScale = new Vector3(3, 3, 3);
        copy.Transform.GetChild(0).LocalPosition = new Vector3(5, 5, 5);
        copy.Transform.GetChild(0).Object.SetActive(true);
        copy.GetComponent<SphereCollider>()!.Enabled = false;
    }

    [Fact]
    public void ADestroyedCopyComesBackAsTheNextSpawnInItsTemplatesState()
    {
        var outside = Outside();
        var template = Template(outside);
        var first = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        frames.Frame(0.2f);
        var firstShell = first.GetComponent<Shell>()!;
        Wear(first);
        rt.Destroy(first);
        frames.Frame(1 / 60f);
        Assert.Equal(1, rt.PooledCopies(template));

        var position = new Vector3(1, 2, 3);
        var again = rt.Spawn(template, position, Quaternion.Identity);
        // Runs OnCreate again; since Creates was first set back to the template's 0, the table
        // expects 1 and not 2.
        again.SetActive(true);

        Assert.Same(first, again);
        Assert.Equal(0, rt.PooledCopies(template));
        var shell = again.GetComponent<Shell>()!;
        var tip = again.Transform.GetChild(0);
        // Compared by reference below: a reset that shared the template's list or Kit would let
        // one copy's changes alter the template.
        var source = template.GetComponent<Shell>()!;
        // What must be as on a new copy: a table of the state a reuse resets.
        Assert.Multiple(
            () => Assert.Equal(("Shell", "Ammo", 4), (again.Name, again.Tag, again.Layer)),
            () => Near.Equal(position, again.Transform.Position),
            () => Near.Equal(Vector3.One, again.Transform.LocalScale),
            () => Near.Equal(new Vector3(0, 0, 1), tip.LocalPosition),
            () => Assert.False(tip.Object.ActiveSelf),
            () => Assert.True(again.GetComponent<SphereCollider>()!.Enabled),
            () => Assert.Equal((2f, Vector3.UnitZ), (shell.Fuse, shell.Heading)),
            () => Assert.Same(tip, shell.Tip),
            () => Assert.Same(outside.Transform, shell.Outside),
            () => Assert.Equal([tip, outside.Transform], shell.Marks),
            () => Assert.Equal([Vector3.One], shell.Trail),
            () => Assert.Equal([1f, 2f], shell.Gains),
            () => Assert.Equal([tip, null], shell.Parts),
            () => Assert.Equal((3, tip), (shell.Kit.Rounds, shell.Kit.Aim)),
            () => Assert.NotSame(source.Marks, shell.Marks),
            () => Assert.NotSame(source.Kit, shell.Kit),
            () => Assert.Same(firstShell, shell),
            // Lifecycle: its counters back at the template's, created again at once, started next frame.
            () => Assert.Equal((1, 0, 0), (shell.Creates, shell.Starts, shell.Frames)),
            () => Assert.False(shell.Burned),
            () => Assert.Contains(again, rt.Roots),
            () => Assert.True(again != null));

        frames.Frame(1 / 60f);
        Assert.Equal(1, shell.Starts);
        Assert.NotNull(again.GetComponent<RigidBody>()!.body);
    }

    [Fact]
    public void NothingMeantForADestroyedCopyReachesItsNextLife()
    {
        var template = Template(Outside());
        var first = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        frames.Frame(1 / 60f);
        // Pending when destroyed: its own fuse (a timed call) and a delayed destroy from outside.
        rt.Destroy(first, 0.5f);
        rt.Destroy(first);
        frames.Frame(1 / 60f);

        var again = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        again.SetActive(true);
        // Set before the first frame, so the new life's own call is due after 100 seconds and
        // cannot end it during the test.
        again.GetComponent<Shell>()!.Fuse = 100f;
        // 180 frames are 3 seconds, past both the 0.5 second delayed destroy and the 2 second fuse
        // of the first life; either one reaching the reused copy would destroy it.
        for (int i = 0; i < 180; i++) frames.Frame(1 / 60f);

        Assert.Same(first, again);
        Assert.True(again != null);
    }

    [Fact]
    public void CopiesMadeAheadServeTheFirstSpawnsReadyToRun()
    {
        var template = Template(Outside());
        rt.Prewarm(template, 3);
        Assert.Equal(3, rt.PooledCopies(template));

        var copy = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(true);
        frames.Frame(1 / 60f);
        frames.Frame(0.1f);

        Assert.Equal(2, rt.PooledCopies(template));
        // Making copies ahead leaves no trace in the counters: the one create and one start both
        // come from this life.
        Assert.Equal((1, 1), (copy.GetComponent<Shell>()!.Creates, copy.GetComponent<Shell>()!.Starts));
        Assert.NotNull(copy.GetComponent<RigidBody>()!.body);
        Assert.True(copy.GetComponent<SphereCollider>()!.InWorld);
        Assert.True(copy.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
    }

    [Theory]
    [InlineData("a component added")]
    [InlineData("a child destroyed")]
    [InlineData("a child moved out")]
    [InlineData("the template changed")]
    public void ACopyNoLongerShapedAsItWasMadeIsNotReused(string change)
    {
        var outside = Outside();
        var template = Template(outside);
        var first = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        frames.Frame(1 / 60f);
        var tip = first.Transform.GetChild(0).Object;
        // The first three changes touch the copy and the last the template; after any of them the
        // two no longer match, so reusing the copy would give a wrong shape.
        switch (change)
        {
            case "a component added": first.AddComponent<BoxCollider>(); break;
            case "a child destroyed": rt.Destroy(tip); break;
            case "a child moved out": tip.Transform.SetParent(outside.Transform); break;
            case "the template changed": template.AddComponent<BoxCollider>(); break;
        }
        rt.Destroy(first);
        frames.Frame(1 / 60f);

        var next = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, next);
        // When the template was changed, the new copy carries the added BoxCollider; when only the
        // first copy was, it does not.
        Assert.Equal(template.Components.Count, next.Components.Count);
    }

    [Fact]
    public void ASpawnHeavyRunAllocatesNothingOnceItsPoolsHaveFilled()
    {
        var template = Template(Outside());
        // An iterator is an object per start: shells that run routines cannot spawn for nothing.
        template.GetComponent<Shell>()!.Smoulders = false;
        // A fuse of 0.25 seconds is 15 frames, so at three spawns a frame about 45 shells are
        // alive at once.
        template.GetComponent<Shell>()!.Fuse = 0.25f;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Template = template;
        rt.Add(spawner.Object);
        // Two seconds, or eight fuse lengths, let copies be made and recycled several times before
        // counting starts.
        for (int i = 0; i < 120; i++) frames.Frame(1 / 60f);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) frames.Frame(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // 120 warm-up frames and 600 counted ones, three shells each.
        Assert.Equal(720 * 3, spawner.Spawned);
        // The copies whose fuses ran out in one frame wait there for the next frame's three
        // spawns.
        Assert.InRange(rt.PooledCopies(template), 1, 3);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AReusedCopyKeepsItsOwnMaterialSetBackToTheTemplatesLook()
    {
        var template = new SceneObject("Crate");
        template.AddComponent<MeshRenderer>().Material.Color = Color.Red;
        template.SetActive(false);
        (SceneObject, Material) Cycle()
        {
            var copy = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
            copy.SetActive(true);
            frames.Frame(1 / 60f);
            var worn = copy.GetComponent<MeshRenderer>()!.Material;
            worn.Color = Color.Black;
            rt.Destroy(copy);
            frames.Frame(1 / 60f);
            return (copy, worn);
        }
        var (first, material) = Cycle();
        // A second round goes through the reuse path once before its allocations are measured.
        Cycle();

        long start = GC.GetAllocatedBytesForCurrentThread();
        var again = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Taken before the GetComponent calls and asserts, whose own allocations must not count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        var renderer = again.GetComponent<MeshRenderer>()!;
        Assert.Same(first, again);
        Assert.Same(material, renderer.Material);
        Assert.NotSame(template.GetComponent<MeshRenderer>()!.Material, renderer.Material);
        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Equal(0, allocated);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public int Spawned;

        /// <summary>
        /// Positions repeat after 150 spawns, the first multiple of both 3 and 50. That is 50
        /// frames, longer than the 15 a shell lives, so a new shell takes no place that a live one
        /// still holds.
        /// </summary>
        protected internal override void OnFrame()
        {
            // Three shells a frame, each a body with a trigger sphere and an emitter, apart from each other.
            for (int i = 0; i < 3; i++, Spawned++)
                Runtime.Spawn(Template!, new Vector3(i * 3f, 0, Spawned % 50 * 3f), Quaternion.Identity).SetActive(true);
        }
    }
}
