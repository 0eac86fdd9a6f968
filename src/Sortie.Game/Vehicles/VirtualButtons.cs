namespace Sortie.Game.Vehicles;

/// <summary>The virtual input buttons and axes the vehicles read, as the on-screen controls register them.</summary>
public static class VirtualButtons
{
    public const string Throttle = "Throttle";
    public const string Reverse = "Reverse";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string FireMissile = "FireMissile";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Horizontal1 = "Horizontal1";
    public const string Vertical1 = "Vertical1";
}
