/*
 * Builds one prefab at a time in a headless host and checks whether the driver factory returns a
 * driver for it or null.
 */
using System.Numerics;
using Sortie.Autopilot;
using Sortie.Engine.Core;

namespace Sortie.Content.Tests;

/// <summary>Every shipped player vehicle has an autopilot; anything else has none.</summary>
public sealed class RouteDriverTests
{
    [Theory]
    [InlineData("vehicles/Tank", true)]
    [InlineData("vehicles/Car", true)]
    [InlineData("vehicles/Aeroplane", true)]
    [InlineData("vehicles/Ship", true)]
    [InlineData("scenery/Rock", false)]
    public void Each_vehicle_kind_gets_its_autopilot(string prefab, bool driven)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var result = host.AddFromText($"format: 1\nobjects:\n  - prefab: {prefab}\n");
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        // The route is a single point, so a new driver still has somewhere to go.
        var driver = RouteDrivers.Create(host.Runtime, result.Roots[0], [new Vector3(0, 0, 50)]);
        Assert.Equal(driven, driver != null);
        // No driver reads as not finished, so this line passes for the rock too.
        Assert.False(driver?.Finished ?? false);
    }
}
