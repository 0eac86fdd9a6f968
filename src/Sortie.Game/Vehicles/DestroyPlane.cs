using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Game.Vehicles;

/// <summary>Takes the aeroplane out of the scene, once, when it touches an obstacle tagged "Destroy"; the mission in play is lost.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class DestroyPlane : Component
{
    private bool once = true;
    public SceneObject? blast;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Object.Tag != "Destroy" || !once) return;
        once = false;
        var plane = GetComponent<PlaneController>();
        if (plane != null) plane.Enabled = false;
        Object.SetActive(false);
        CallLater(nameof(Delay), 1f);
        // Taken out of play, the aeroplane in play loses the mission, however slowly it touched:
        // the contact detector fails only a fast crash, and left alone the player had no vehicle.
        var gm = GameManager.instance;
        if (gm != null && !gm.gameOver && ReferenceEquals(gm.activePlayer, Object))
            gm.LevelFail(PlayerTagDetector.CrashLoss);
    }

    /// <summary>Target of the crash's timed call; does nothing.</summary>
    public void Delay()
    {
    }
}
