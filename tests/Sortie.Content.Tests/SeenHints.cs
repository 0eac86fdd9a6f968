using Sortie.Engine.Core;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests;

/// <summary>
/// Marks every vehicle's controls card as seen, for tests about something else: the card holds
/// game time until it is dismissed, and its dismissing key would not reach the game.
/// </summary>
internal static class SeenHints
{
    public static void Mark(Runtime runtime)
    {
        foreach (var kind in Enum.GetValues<VehicleKind>())
            runtime.Settings.SetInt(FirstRunHint.KeyPrefix + kind, 1);
    }
}
