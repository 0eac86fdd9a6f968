using System.Globalization;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Vehicles;

/// <summary>
/// The aeroplane's instruments on the HUD: height above the ground under it and airspeed, taken
/// each physics step from the aeroplane in play. Shows dashes while the vehicle in play is no aeroplane.
/// </summary>
// Public field names are the scene data's.
public sealed class FlightReadout : Component
{
    public Label? altitudeLabel;
    public Label? speedLabel;

    /// <summary>
    /// Height of the aeroplane's origin over its wheels, so the altitude reads 0 on the runway. An
    /// aeroplane that comes into play standing on the ground sets it from where it stands.
    /// </summary>
    public float groundOffset = 1.2f;

    /// <summary>Ground nearer than this under an aeroplane coming into play means it stands on it.</summary>
    public const float StandingHeight = 5f;

    /// <summary>Farthest the ground is looked for below the aeroplane.</summary>
    public float maxAltitude = 5000f;

    public const int GroundMask = 1;
    public const string NoReading = "--";

    private SceneObject? measured;

    private static readonly NumberTexts altitudeTexts = new(static m => m.ToString(CultureInfo.InvariantCulture) + " M");
    private static readonly NumberTexts speedTexts = new(static k => k.ToString(CultureInfo.InvariantCulture) + " KM/H");

    /// <summary>The last readings, whole metres and km/h; -1 while there is no aeroplane (or no ground under it).</summary>
    public int Altitude { get; private set; } = -1;
    public int Speed { get; private set; } = -1;

    protected override void OnPhysicsStep()
    {
        var vehicle = GameManager.instance?.activePlayer;
        RigidBody? body = null;
        if (vehicle is not null && !vehicle.IsDestroyed && IsAeroplane(vehicle)) body = vehicle.GetComponent<RigidBody>();
        if (body is null)
        {
            Show(-1, -1);
            return;
        }
        var position = vehicle!.Transform.Position;
        bool overGround = Runtime.Physics.Raycast(position, -System.Numerics.Vector3.UnitY, out var hit, maxAltitude, GroundMask);
        if (!ReferenceEquals(measured, vehicle))
        {
            measured = vehicle;
            if (overGround && hit.Distance < StandingHeight) groundOffset = hit.Distance;
        }
        int altitude = overGround ? (int)MathF.Round(MathF.Max(0f, hit.Distance - groundOffset)) : -1;
        Show(altitude, (int)MathF.Round(body.Velocity.Length() * 3.6f));
    }

    private static bool IsAeroplane(SceneObject vehicle) =>
        vehicle.GetComponent<AeroplaneFlightModel>() is not null || vehicle.GetComponent<PlaneController>() is not null;

    private void Show(int altitude, int speed)
    {
        if (altitude != Altitude || altitudeLabel is { Text.Length: 0 })
        {
            Altitude = altitude;
            if (altitudeLabel != null) altitudeLabel.Text = altitude < 0 ? NoReading : altitudeTexts.Get(altitude);
        }
        if (speed != Speed || speedLabel is { Text.Length: 0 })
        {
            Speed = speed;
            if (speedLabel != null) speedLabel.Text = speed < 0 ? NoReading : speedTexts.Get(speed);
        }
    }
}
