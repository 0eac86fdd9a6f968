using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Hazards;

/// <summary>
/// A two-leaf door on its own trigger volume: anything entering opens it, anything leaving closes
/// it (so with two inside, the first to leave closes it).
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class DoorAnimation : Component
{
    public const string OpenState = "doorOpen";
    public const string ClosedState = "doorClosed";

    // Set from scene data only.
    [SceneField] private Animator? doorRight = null;
    [SceneField] private Animator? doorLeft = null;

    public Animator? DoorRight => doorRight;
    public Animator? DoorLeft => doorLeft;

    protected override void OnTriggerEnter(Collider other)
    {
        doorRight?.Play(OpenState);
        doorLeft?.Play(OpenState);
    }

    protected override void OnTriggerExit(Collider other)
    {
        doorRight?.Play(ClosedState);
        doorLeft?.Play(ClosedState);
    }
}
