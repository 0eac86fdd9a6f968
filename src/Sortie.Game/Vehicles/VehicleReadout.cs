using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Vehicles;

/// <summary>
/// A sandbox's instrument line on its label: speed, height above the water line, throttle and,
/// for a car, recording or replay; for a flight-model aeroplane, STALL. Rewritten only when a
/// shown figure changes, so it costs no text per frame.
/// </summary>
public sealed class VehicleReadout : Component
{
    public RigidBody? vehicle;

    private Label? label;
    private PlaneController? plane;
    private AeroplaneFlightModel? model;
    private AeroplaneEngine? engine;
    private CarController? car;
    private ShipMovement? ship;
    private long shown = long.MinValue;

    protected override void OnStart()
    {
        label = GetComponent<Label>();
        if (vehicle == null) return;
        plane = vehicle.GetComponent<PlaneController>();
        model = vehicle.GetComponent<AeroplaneFlightModel>();
        engine = vehicle.GetComponent<AeroplaneEngine>();
        car = vehicle.GetComponent<CarController>();
        ship = vehicle.GetComponentInChildren<ShipMovement>();
    }

    protected override void OnFrame()
    {
        if (label == null || vehicle == null) return;
        int speed = (int)MathF.Round(vehicle.Velocity.Length() * 3.6f);
        int height = (int)MathF.Round(vehicle.Transform.Position.Y);
        int throttle = engine != null ? (int)MathF.Round(engine.Throttle * 100f) : -1;
        int state = car == null ? 0 : car.IsReplaying ? 2 : car.IsRecording ? 1 : 0;
        bool stalled = model != null && model.applyForces && model.Stalled;
        bool underWay = ship != null && ship.ShipMoving;
        long key = ((long)speed << 40) ^ ((long)(height & 0xFFFF) << 20) ^ ((long)(throttle & 0xFFF) << 4) ^ (state << 2) ^ (stalled ? 2 : 0) ^ (underWay ? 1 : 0);
        if (key == shown) return;
        shown = key;
        string text = $"{speed} km/h";
        if (plane != null || model != null) text += $"   ALT {height} m   THR {Math.Max(0, throttle)}%";
        if (stalled) text += "   STALL";
        if (underWay) text += "   under way";
        if (state == 1) text += "   [REC]";
        else if (state == 2) text += "   [REPLAY]";
        label.Text = text;
    }
}
