using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// Makes a level's rings compulsory for the objective it sits on: until every listed ring has been
/// passed (in any order) the waypoint marker points at the first ring not yet passed, and the
/// objective's own trigger stays shut, so driving or landing there completes nothing. A passed
/// ring turns <see cref="passedColor"/>. The ring counter's own rules are untouched.
/// </summary>
// Public field names are the scene data's, as the level designer writes them.
public sealed class RingCourse : Component
{
    /// <summary>The rings to pass, in the order the marker leads through them; each has a <see cref="RingGate"/> below it.</summary>
    public List<SceneObject> rings = new();

    /// <summary>The objective's trigger, shut while rings remain; none takes the first trigger on this object.</summary>
    public Collider? arrival;

    /// <summary>What a passed ring is painted.</summary>
    public Color passedColor = new(0.18f, 0.8f, 0.44f, 1f);

    // Found once; reused so the frame check does not allocate.
    private readonly List<RingGate> gates = new();
    private readonly List<bool> painted = new();
    private readonly List<MeshRenderer> renderers = new();
    private int objectiveIndex = -1;
    private int passedShown;
    private bool toldAtArrival;
    private int nextIndex = -1;
    private bool skippedPast; // a ring after the next one has been passed: the next one was missed

    /// <summary>Rings passed so far.</summary>
    public int Passed { get; private set; }

    /// <summary>Rings on the course.</summary>
    public int Count => gates.Count;

    /// <summary>Every ring has been passed: the objective can be reached.</summary>
    public bool Complete => Passed >= gates.Count;

    /// <summary>The ring the marker points at, or null once all are passed.</summary>
    public Transform? NextRing { get; private set; }

    protected override void OnCreate()
    {
        foreach (var ring in rings)
        {
            var gate = ring?.GetComponentInChildren<RingGate>(includeInactive: true);
            if (gate == null)
            {
                Engine.Diagnostics.Log.Error($"RingCourse on '{Name}': '{ring?.Name}' has no ring gate");
                continue;
            }
            gate.Course = this;
            gates.Add(gate);
            painted.Add(false);
        }
        arrival ??= FirstTrigger();
    }

    // Shut from the moment the objective comes into play, before the first physics step can see it.
    protected override void OnEnable()
    {
        if (arrival != null) arrival.Enabled = Complete;
    }

    protected override void OnStart()
    {
        var objectives = GameManager.instance?.levelStats?.objectives;
        objectiveIndex = objectives?.IndexOf(Object) ?? -1;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        int passed = 0;
        NextRing = null;
        nextIndex = -1;
        skippedPast = false;
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (gate.Passed)
            {
                passed++;
                if (!painted[i]) Paint(i);
                if (nextIndex >= 0) skippedPast = true;
            }
            else if (NextRing == null)
            {
                NextRing = gate.Transform;
                nextIndex = i;
            }
        }
        Passed = passed;
        if (arrival != null && arrival.Enabled != Complete) arrival.Enabled = Complete;
        PointMarker();
        if (passed != passedShown)
        {
            passedShown = passed;
            AnnouncePassed();
        }
        TellAtArrival();
    }

    // Entry i of the waypoint HUD is objective i's; this course's entry follows the next ring.
    private void PointMarker()
    {
        var gm = GameManager.instance;
        var hud = gm?.miniMap;
        if (hud == null || objectiveIndex < 0 || objectiveIndex >= hud.entries.Count || gm!.objectiveCount != objectiveIndex) return;
        var entry = hud.entries[objectiveIndex];
        var target = NextRing ?? Transform.Find(LevelStats.IndicatorName);
        if (entry != null && target != null && !ReferenceEquals(entry.target, target)) entry.target = target;
    }

    private void AnnouncePassed()
    {
        var banner = GameManager.instance?.banner;
        if (banner == null) return;
        if (Complete)
            banner.Show("ALL RINGS PASSED", $"ON TO THE {ObjectiveName.Of(Object)}");
        else if (skippedPast)
            banner.Show($"RING {nextIndex + 1} MISSED", "TURN BACK: FOLLOW THE MARKER", withSound: false);
        else
            banner.Show($"RING {Passed} OF {Count}", "NEXT RING: FOLLOW THE MARKER", withSound: false);
    }

    // A player who reaches the objective with rings still to pass is told why nothing happens.
    private void TellAtArrival()
    {
        var player = GameManager.instance?.activePlayer;
        bool inside = !Complete && arrival is BoxCollider box && player != null && Inside(box, player.Transform.Position);
        if (inside && !toldAtArrival)
        {
            int left = Count - Passed;
            GameManager.instance?.banner?.Show("RINGS FIRST", left == 1 ? "ONE RING TO GO: FOLLOW THE MARKER" : $"{left} RINGS TO GO: FOLLOW THE MARKER");
        }
        toldAtArrival = inside;
    }

    // Over the objective counts too, up to an aeroplane's ground-ray reach: a pilot coming in to
    // land with rings still to pass is told before touching down.
    private const float ReachAbove = 20f;

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = box.Transform.InverseTransformPoint(world) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && local.Y >= -half.Y && local.Y <= half.Y + ReachAbove && MathF.Abs(local.Z) <= half.Z;
    }

    private void Paint(int i)
    {
        painted[i] = true;
        var ring = gates[i].Transform.Parent?.Object ?? gates[i].Object;
        ring.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Material.Color = passedColor;
        renderers.Clear();
    }

    private Collider? FirstTrigger()
    {
        foreach (var c in Object.Components)
            if (c is Collider { IsTrigger: true } trigger) return trigger;
        return null;
    }
}
