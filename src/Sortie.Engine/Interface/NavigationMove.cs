namespace Sortie.Engine.Interface;

/// <summary>A step of keyboard or pad focus: a direction on screen, or the next or previous control in reading order.</summary>
public enum NavigationMove
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}
