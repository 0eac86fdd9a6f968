using Sortie.Engine.Core;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;

namespace Sortie.Autopilot;

/// <summary>
/// The quick every-frame look at what a player needs for the objective in play: the vehicle active,
/// its camera drawing, its controls shown. Allocates nothing while all is well.
/// </summary>
public static class ControlWatch
{
    /// <summary>Null when the player is in control; otherwise what is wrong.</summary>
    public static string? Problem(Runtime runtime, GameManager gm)
    {
        var stats = gm.levelStats;
        if (stats == null) return "no level in play";
        int i = gm.objectiveCount;
        var vehicle = gm.activePlayer;
        if (vehicle == null || vehicle.IsDestroyed) return "no vehicle in play";
        if (!vehicle.ActiveInHierarchy) return $"the vehicle '{vehicle.Name}' is inactive";

        var expected = i < stats.cameras.Count ? stats.cameras[i] : null;
        var drawing = RenderWorld.Of(runtime).ActiveCamera;
        if (drawing == null) return "no camera draws";
        if (expected != null && drawing.Object != expected)
            return $"the camera '{drawing.Object.Name}' draws instead of '{expected.Name}'";

        var controls = i < stats.levelControlles.Count ? stats.levelControlles[i] : null;
        if (controls != null && !controls.ActiveInHierarchy) return $"the controls '{controls.Name}' are hidden";
        return null;
    }
}
