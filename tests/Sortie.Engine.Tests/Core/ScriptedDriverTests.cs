/*
 * Lets a scripted driver steer a physics-free car along three points, then checks that it finishes
 * near the last one and releases its buttons. The driver acts in Update through the runtime's
 * virtual buttons, which the car reads in OnPhysicsStep. Each pass therefore updates the driver
 * first and steps the host second.
 */
using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

/// <summary>A vehicle without physics: turns 2 degrees and moves 0.2 units per step on the virtual buttons.</summary>
internal sealed class ButtonCar : Component
{
    protected internal override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        if (input.GetButton("SteerRight")) Transform.Rotate(new Vector3(0, 2, 0));
        else if (input.GetButton("SteerLeft")) Transform.Rotate(new Vector3(0, -2, 0));
        if (input.GetButton("Throttle")) Transform.Position += Transform.Forward * 0.2f;
    }
}

public sealed class ScriptedDriverTests
{
    [Fact]
    public void Drives_a_vehicle_through_its_points_then_lets_go()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car");
        car.AddComponent<ButtonCar>();
        host.Runtime.Add(car);
        Vector3[] route = [new(0, 0, 20), new(20, 0, 20), new(-10, 0, -10)];
        var driver = new ScriptedDriver(host.Runtime, car.Transform, route);

        // The cap of 3600 passes makes a driver that never arrives fail the Finished assertion
        // instead of looping forever.
        for (int i = 0; i < 60 * 60 && !driver.Finished; i++)
        {
            driver.Update();
            host.Step();
        }
        // Updates once more after the end, so the button checks also cover a driver that was
        // already finished.
        driver.Update();

        Assert.True(driver.Finished);
        Assert.True(Vector3.Distance(route[^1], car.Transform.Position) < 3f);
        Assert.False(host.Runtime.Input.GetButton("Throttle"));
        Assert.False(host.Runtime.Input.GetButton("SteerRight"));
    }
}
