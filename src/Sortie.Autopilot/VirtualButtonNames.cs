namespace Sortie.Autopilot;

/// <summary>The virtual buttons the on-screen controls register, as the autopilot presses them.</summary>
internal static class VirtualButtonNames
{
    public const string Throttle = "Throttle";
    public const string Reverse = "Reverse";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string FireMissile = "FireMissile";
}
