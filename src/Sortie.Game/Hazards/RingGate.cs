using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// Sits on a ring's trigger gate and remembers that the vehicle in play has passed through it, for
/// a <see cref="RingCourse"/> that asks for every ring. Counting and the checkpoint sound stay with
/// the vehicle's <see cref="RingsCountNew"/>.
/// </summary>
public sealed class RingGate : Component
{
    /// <summary>The vehicle in play has been through this ring.</summary>
    public bool Passed { get; private set; }

    /// <summary>The course that asks for this ring, if any: it announces the ring, not the counter.</summary>
    public RingCourse? Course { get; internal set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Passed) return;
        var player = GameManager.instance?.activePlayer;
        if (player == null) return;
        for (var t = other.Object.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Object, player))
            {
                Passed = true;
                return;
            }
    }
}
