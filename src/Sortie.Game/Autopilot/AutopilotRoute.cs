using Sortie.Engine.Core;

namespace Sortie.Game.Autopilot;

/// <summary>
/// The level's own route for the autopilot, on the level root beside its configuration: one leg
/// per objective, in objective order. Play ignores it.
/// </summary>
public sealed class AutopilotRoute : Component
{
    public List<AutopilotLeg> legs = new();

    /// <summary>Seconds of game time from START within which the autopilot must have won.</summary>
    public float timeLimit = 300f;
}
