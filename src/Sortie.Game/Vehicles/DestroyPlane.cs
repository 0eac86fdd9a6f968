using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Vehicles;

/// <summary>Takes the aeroplane out of the scene, once, when it touches an obstacle tagged "Destroy".</summary>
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
    }

    /// <summary>Target of the crash's timed call; does nothing.</summary>
    public void Delay()
    {
    }
}
