/*
 * Checks when level 6 accepts a landing, by placing the aeroplane directly instead of flying it.
 * PassTheRings moves it through the gates and PutPlane sets it down at rest; the tests then step
 * the host and watch gameOver. The rings have to come first, since a stop on the zone does not
 * count before the course is complete.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Content.Tests;

/// <summary>Level 6's landing: the four rings first, then any stop on the far airfield's green zone.</summary>
public sealed class FirstFlightTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each one starts with a freshly loaded
    /// level. The index counts from zero: 5 is level 6.
    /// </summary>
    private readonly HeadlessHost host = LevelStart.Playing(5);

    public void Dispose() => host.Dispose();

    private GameManager Gm => GameManager.instance!;
    private SceneObject Plane => Gm.activePlayer!;

    private void PassTheRings()
    {
        // Taking the gate's own position and rotation puts the aeroplane in the ring facing along
        // it; the three frames let the pass register before the next move.
        foreach (var gate in host.Runtime.FindAll<RingGate>())
        {
            Plane.Transform.SetPositionAndRotation(gate.Transform.Position, gate.Transform.Rotation);
            host.Step(3);
        }
    }

    /// <summary>
    /// Yaw is in degrees: 90 becomes π/2. Velocity is cleared so that no speed is carried over from
    /// before the move.
    /// </summary>
    private void PutPlane(Vector3 at, float yaw)
    {
        Plane.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f));
        Plane.GetComponent<Sortie.Engine.Physics.RigidBody>()!.Velocity = Vector3.Zero;
        host.Step();
    }

    [Fact]
    public void The_field_takes_no_landing_until_all_four_rings_are_passed()
    {
        var course = Gm.activeObjective!.GetComponent<RingCourse>()!;
        Assert.Equal(4, course.Count);
        PutPlane(new Vector3(-260, 1.6f, 4320), 0f);   // at rest on the zone
        host.StepSeconds(6f);
        Assert.False(Gm.gameOver);
        // The first minimap entry must still lead to the next ring, not to the field.
        Assert.Same(course.NextRing, Gm.miniMap!.entries[0].target);

        PassTheRings();
        Assert.True(course.Complete);
        PutPlane(new Vector3(-260, 1.6f, 4320), 0f);
        host.StepSeconds(4f);
        Assert.True(Gm.gameOver);
        host.StepSeconds(2.5f);
        Assert.True(UIManager.instance!.WinDialouge!.ActiveSelf);
    }

    [Theory]
    [InlineData(-250f, 10f, 0f)]    // stopped metres over the zone's edge, throttle closed
    [InlineData(-300f, 8f, 0.15f)]   // beside the zone, taxied onto it from the side, then throttle closed
    public void A_stopped_aeroplane_on_the_zone_counts_whatever_way_it_came(float x, float height, float taxi)
    {
        PassTheRings();
        PutPlane(new Vector3(x, height, 4320), 90f);
        var controller = Plane.GetComponent<PlaneController>()!;
        controller.sliderValueChange(taxi);
        // With taxi 0 the wait ends at once. From x = -300 the aeroplane must roll 44 units to
        // pass -256 before the throttle is closed.
        Assert.True(host.StepUntil(() => Plane.Transform.Position.X > -256f || taxi == 0f, 60 * 30), "the aeroplane never reached the zone");
        controller.sliderValueChange(0f);
        Assert.True(host.StepUntil(() => Gm.gameOver, 60 * 15), $"stopped at {Plane.Transform.Position} and never counted");
    }
}
