using Sortie.Engine.Core;
using Sortie.Packages.Vehicles;

namespace Sortie.Packages.Tests.Vehicles;

/// <summary>Stands in for whatever the dashboard reports to; notes what it heard and the car's state at that moment.</summary>
public sealed class HostProbe : Component
{
    public CarController? car;
    public List<string> heard = new();

    public void Heard(string name) => heard.Add($"{name} recording={car!.IsRecording} replaying={car.IsReplaying}");
}
