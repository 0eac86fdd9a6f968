/*
 * Checks what spawning and destroying do to an object tree and to the references in it. Build
 * makes a Turret tree whose component points at itself, at its own parts and at an outside Player;
 * three of the tests spawn from that template and compare copy, source and outsider. xUnit makes a
 * new class instance for each test, so no runtime is shared between them. Destruction takes effect
 * as frames run, so the order of Destroy, Frame and assert matters.
 */
using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

public sealed class SpawnTests : IDisposable
{
    private sealed class Health : Component
    {
        public float Value = 100f;
    }

    /// <summary>
    /// Offers the copier several shapes of reference: transform, object, component, itself, a list,
    /// an array with a null slot and a private readonly list. The float array holds no references
    /// but must still be duplicated, or both copies would write to the same storage.
    /// </summary>
    private sealed class Turret : Component
    {
        public Transform? Muzzle;
        public SceneObject? Barrel;
        public Health? OwnHealth;
        public Turret? Self;
        public List<Transform> Points = new();
        public SceneObject?[] Parts = [];
        public Transform? Target;
        public Health? TargetHealth;
        public int Ammo;
        public float[] Spread = [];
        public bool WasCreated;
        private readonly List<Transform> seen = new();

        public List<Transform> Seen => seen;

        protected internal override void OnCreate() => WasCreated = true;
    }

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    /// <summary>Turret → Barrel → Muzzle, with references inside and one to an object outside.</summary>
    private (SceneObject template, SceneObject outside) Build()
    {
        var outside = new SceneObject("Player");
        var outsideHealth = outside.AddComponent<Health>();
        rt.Add(outside);

        var template = new SceneObject("Turret") { Tag = "Weapon", Layer = 3 };
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(template.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 0);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(barrel.Transform);
        // Switched off so that the test can show the copy keeping the inactive state of a part.
        muzzle.SetActive(false);
        var turret = template.AddComponent<Turret>();
        turret.Muzzle = muzzle.Transform;
        turret.Barrel = barrel;
        turret.OwnHealth = barrel.AddComponent<Health>();
        turret.OwnHealth.Value = 40f;
        turret.Self = turret;
        // Inside and outside targets share one list, so the choice to remap or keep falls on the
        // single element, not on the list.
        turret.Points = [barrel.Transform, muzzle.Transform, outside.Transform];
        turret.Parts = [barrel, null, outside];
        turret.Target = outside.Transform;
        turret.TargetHealth = outsideHealth;
        turret.Ammo = 12;
        turret.Spread = [1f, 2f];
        // Goes through the getter because the field behind it is private; the copy must carry this
        // entry too.
        turret.Seen.Add(muzzle.Transform);
        return (template, outside);
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsAndKeepsReferencesToTheOutside()
    {
        var (template, outside) = Build();
        var position = new Vector3(5, 0, -3);
        var rotation = EulerMath.FromEuler(0, 90, 0);

        var copy = rt.Spawn(template, position, rotation);

        var t = copy.GetComponent<Turret>()!;
        var source = template.GetComponent<Turret>()!;
        var barrel = copy.Transform.Find("Barrel")!;
        var muzzle = copy.Transform.Find("Barrel/Muzzle")!;
        Assert.Same(muzzle, t.Muzzle);
        Assert.Same(barrel.Object, t.Barrel);
        Assert.Same(barrel.Object.GetComponent<Health>(), t.OwnHealth);
        Assert.Same(t, t.Self);
        Assert.Equal([barrel, muzzle, outside.Transform], t.Points);
        Assert.Equal([barrel.Object, null, outside], t.Parts);
        Assert.Same(outside.Transform, t.Target);
        Assert.Same(outside.GetComponent<Health>(), t.TargetHealth);
        Assert.Equal((12, 40f), (t.Ammo, t.OwnHealth!.Value));
        Assert.NotSame(source.Points, t.Points);
        Assert.NotSame(source.Parts, t.Parts);
        Assert.NotSame(source.Spread, t.Spread);
        // The private readonly list was remapped as well: it holds the copy's muzzle, not the
        // template's.
        Assert.Equal([muzzle], t.Seen);

        // The template is untouched and still its own.
        Assert.Same(template.Transform.Find("Barrel/Muzzle"), source.Muzzle);
        Assert.Same(source, source.Self);
        // The template was not added to the runtime, so OnCreate ran on the copy and not on it.
        Assert.False(source.WasCreated);

        Assert.True(t.WasCreated);
        Assert.Equal(("Turret", "Weapon", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.False(muzzle.Object.ActiveSelf);
        Near.Equal(position, copy.Transform.Position);
        // The barrel's offset (0, 1, 0) lies on the axis of the 90 degree yaw, so the rotation
        // leaves it at (5, 1, -3).
        Near.Equal(position + new Vector3(0, 1, 0), barrel.Position);
        Near.Equal(Vector3.UnitX, copy.Transform.Forward);
        Assert.Contains(copy, rt.Roots);
    }

    [Fact]
    public void CopiesOfALiveObjectStartAfreshAndChangingOneLeavesTheOtherAlone()
    {
        var (template, _) = Build();
        var first = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        frames.Frame(1 / 60f);

        var second = rt.Spawn(first);
        second.GetComponent<Turret>()!.Points.Clear();
        second.GetComponent<Turret>()!.Spread[0] = 9f;

        // Build put three points in the list; a list shared with the second copy would now count
        // 0.
        Assert.Equal(3, first.GetComponent<Turret>()!.Points.Count);
        Assert.Equal(1f, first.GetComponent<Turret>()!.Spread[0]);
        Assert.Same(second.Transform.Find("Barrel/Muzzle"), second.GetComponent<Turret>()!.Muzzle);
    }

    [Fact]
    public void DestroyedObjectsAndTheirPartsCompareAsMissing()
    {
        var (template, outside) = Build();
        var copy = rt.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var turret = copy.GetComponent<Turret>()!;
        var muzzle = turret.Muzzle!.Object;

        rt.Destroy(copy);
        // Destroy is deferred: until the next frame has run, the object still compares as present.
        Assert.False(copy == null);
        frames.Frame(1 / 60f);

        Assert.True(copy == null);
        Assert.True(turret == null);
        Assert.True(muzzle == null);
        // Converts the object to a bool, which must agree with the overloaded == and not with the
        // raw reference.
        Assert.False(copy);
        Assert.False(copy is null); // the reference itself is still there
        Assert.Null(rt.Find("Turret", includeInactive: true));
        Assert.DoesNotContain(copy, rt.Roots);
        Assert.True(outside != null);
    }

    [Fact]
    public void ADelayedDestroyOfAnObjectOrAComponentWaitsForGameTime()
    {
        var obj = new SceneObject("shell");
        var other = new SceneObject("other");
        var health = other.AddComponent<Health>();
        rt.Add(obj);
        rt.Add(other);
        rt.Destroy(obj, 0.5f);
        rt.Destroy(health, 0.5f);
        // 31 frames of 1/64 s come to about 0.484 s, one frame short of the 0.5 s delay.
        for (int i = 0; i < 31; i++) frames.Frame(1 / 64f);
        Assert.True(obj != null && health != null);

        rt.Time.Scale = 0f;
        // At scale 0 these 100 frames add no game time; a delay counted in real time would run out
        // here.
        for (int i = 0; i < 100; i++) frames.Frame(1 / 64f);
        Assert.True(obj != null && health != null);

        rt.Time.Scale = 1f;
        // The 32nd frame that counts brings the clock to exactly 0.5 s, and a delay that is just
        // reached is due.
        frames.Frame(1 / 64f);
        Assert.True(obj == null && health == null);
        Assert.Null(other.GetComponent<Health>());
        Assert.True(other != null);
    }
}
