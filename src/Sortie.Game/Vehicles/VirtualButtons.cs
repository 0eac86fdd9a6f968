namespace Sortie.Game.Vehicles;

/// <summary>The virtual input buttons the vehicles read, as the on-screen controls register them.</summary>
internal static class VirtualButtons
{
    public const string Throttle = "Throttle";
    public const string Reverse = "Reverse";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string FireMissile = "FireMissile";
}
