using Sortie.Engine.Core;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Whether the player asks for a shot this frame: each press of "FireMissile", or, with fire set to
/// toggle, every frame while it is toggled on, so the weapon keeps firing at its own cadence without
/// a key held or tapped.
/// </summary>
internal static class FireInput
{
    public static bool Wanted(Runtime runtime)
    {
        var input = runtime.Input;
        return input.Mapping.Find(VirtualButtons.FireMissile) is { Toggles: true }
            ? input.GetButton(VirtualButtons.FireMissile)
            : input.GetButtonDown(VirtualButtons.FireMissile);
    }
}
