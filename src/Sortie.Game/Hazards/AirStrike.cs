using Sortie.Engine.Core;

namespace Sortie.Game.Hazards;

/// <summary>A level's air strike; activating its object after <see cref="setTarget"/> starts the strikes.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class AirStrike : Component
{
    public Transform? target;

    public void setTarget(Transform? player) => target = player;
}
