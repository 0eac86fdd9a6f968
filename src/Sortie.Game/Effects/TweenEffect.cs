namespace Sortie.Game.Effects;

/// <summary>What one slot of a <see cref="TweenEffectGenerator"/> does.</summary>
public enum TweenEffect
{
    None = 0,
    MoveTo = 1,
    RotateTo = 2,
    ScaleTo = 3,

    /// <summary>From <see cref="TweenEffectGenerator.movePosition"/> back to where the target is; first slot only.</summary>
    MoveFrom = 4,
}
