namespace Sortie.Autopilot;

/// <summary>
/// One vehicle's autopilot along a route, whatever its kind: it sets the vehicle's virtual buttons
/// before each frame and knows when the route is done.
/// </summary>
public sealed class RouteDriver(Action update, Func<bool> finished, Action release, Action rejoin)
{
    /// <summary>Sets the buttons for the coming frame.</summary>
    public void Update() => update();

    public bool Finished => finished();

    /// <summary>Back on the route after a dodge, past the points left behind.</summary>
    public void Rejoin() => rejoin();

    /// <summary>Lets go of every button the driver holds.</summary>
    public void Release() => release();
}
