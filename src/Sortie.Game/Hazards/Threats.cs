using System.Numerics;
using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Game.Hazards;

/// <summary>
/// The threats hazards have marked in one runtime, at most one per hazard: a hazard marks what it is
/// about to do, and whatever plays for the player (the autopilot) keeps out of the marked circles.
/// </summary>
public sealed class Threats
{
    private static readonly ConditionalWeakTable<Runtime, Threats> all = new();
    private readonly List<Threat> marks = new();
    private readonly Runtime runtime;

    private Threats(Runtime runtime) => this.runtime = runtime;

    public static Threats Of(Runtime runtime) => all.GetValue(runtime, static r => new Threats(r));

    /// <summary>Marks the circle around <paramref name="centre"/> (its height ignored) until <paramref name="until"/>, in place of the source's last mark.</summary>
    public void Mark(Component source, Vector3 centre, float radius, double until)
    {
        var threat = new Threat(source, new Vector3(centre.X, 0f, centre.Z), radius, until);
        int i = IndexOf(source);
        if (i >= 0) marks[i] = threat;
        else marks.Add(threat);
    }

    /// <summary>Takes the source's mark away: its threat is off (its object switched off, the level ended).</summary>
    public void Clear(Component source)
    {
        int i = IndexOf(source);
        if (i >= 0) marks.RemoveAt(i);
    }

    /// <summary>
    /// The first threat, still standing <paramref name="slack"/> seconds ago, whose circle widened by
    /// <paramref name="margin"/> holds <paramref name="point"/> (on the ground plan).
    /// </summary>
    public bool Covering(Vector3 point, float margin, double slack, out Threat threat)
    {
        double since = runtime.Time.Now - slack;
        var flat = new Vector3(point.X, 0f, point.Z);
        for (int i = marks.Count - 1; i >= 0; i--)
        {
            var t = marks[i];
            if (t.Source.IsDestroyed)
            {
                marks.RemoveAt(i);
                continue;
            }
            if (t.Until < since || !t.Source.Object.ActiveInHierarchy) continue;
            if (Vector3.Distance(flat, t.Centre) < t.Radius + margin)
            {
                threat = t;
                return true;
            }
        }
        threat = default;
        return false;
    }

    private int IndexOf(Component source)
    {
        for (int i = 0; i < marks.Count; i++)
            if (ReferenceEquals(marks[i].Source, source)) return i;
        return -1;
    }
}
