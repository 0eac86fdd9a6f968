using System.Collections;
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// A hazard that watches the player's vehicle: it takes the mission's active vehicle as its target
/// once there is one, and tests the target against a range entered squared.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public abstract class PlayerWatcher : Component
{
    public const float TargetPollInterval = 0.5f;

    /// <summary>Compared with the squared distance to the target: a range of 20 units is entered as 400.</summary>
    public float maxRange;

    [SceneField] private Transform? target;
    private bool isInRange;

    public Transform? Target => target;

    /// <summary>Whether the target stood within range at the last test.</summary>
    public bool IsInRange => isInRange;

    /// <summary>The target while it is still there.</summary>
    protected Transform? LiveTarget => target is { Object.IsDestroyed: false } t ? t : null;

    /// <summary>Waits for the mission's active vehicle and takes it as the target, once.</summary>
    public IEnumerator getTarget()
    {
        while (GameManager.instance == null || GameManager.instance.activePlayer == null)
            yield return Wait.Seconds(TargetPollInterval);
        target = GameManager.instance.activePlayer.Transform;
    }

    /// <summary>Tests <paramref name="t"/> against the range and keeps the answer for <see cref="IsInRange"/>.</summary>
    protected bool InRange(Transform t)
    {
        isInRange = (t.Position - Transform.Position).LengthSquared() < maxRange;
        return isInRange;
    }
}
