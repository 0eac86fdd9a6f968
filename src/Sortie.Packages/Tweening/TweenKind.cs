namespace Sortie.Packages.Tweening;

/// <summary>The property a tween drives. An object runs at most one tween of each kind.</summary>
public enum TweenKind
{
    Move,
    Rotate,
    Scale,
}
