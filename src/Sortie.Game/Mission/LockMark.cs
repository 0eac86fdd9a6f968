using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Mission;

/// <summary>
/// Shows a level button as locked or open: the locked look while its button is not interactable,
/// the open look once the level selection has opened it.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class LockMark : Component
{
    /// <summary>The button whose state is shown; none takes the one on this object.</summary>
    public Button? button;

    /// <summary>Shown while locked (the padlock).</summary>
    public SceneObject? lockedLook;

    /// <summary>Shown while open (the level number).</summary>
    public SceneObject? openLook;

    protected override void OnCreate() => button ??= GetComponent<Button>();

    // Each frame, because the level selection opens buttons by their flag alone.
    protected override void OnFrame()
    {
        if (button == null) return;
        bool locked = !button.Interactable;
        if (lockedLook != null && lockedLook.ActiveSelf != locked) lockedLook.SetActive(locked);
        if (openLook != null && openLook.ActiveSelf == locked) openLook.SetActive(!locked);
    }
}
