using Sortie.Engine.Core;

namespace Sortie.Game.Hazards;

/// <summary>An enemy post with its hidden charge.</summary>
public sealed class TNT : Component
{
    /// <summary>Seconds between the post's explosion and its removal.</summary>
    public const float RemoveDelay = 2f;

    /// <summary>Destroys the post by the player's hand: it stops being an enemy and is removed shortly after.</summary>
    public void DisableTNT()
    {
        Object.Tag = "Done";
        Runtime.Destroy(Object, RemoveDelay);
    }
}
