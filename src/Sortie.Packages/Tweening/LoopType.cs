namespace Sortie.Packages.Tweening;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Stops at the end value.</summary>
    None = 0,

    /// <summary>Starts over from the start value, forever.</summary>
    Loop = 1,

    /// <summary>Runs back to the start value and forth again, forever.</summary>
    PingPong = 2,
}
