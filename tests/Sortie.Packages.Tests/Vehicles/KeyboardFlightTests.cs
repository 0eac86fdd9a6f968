/*
 * Flies the aeroplane through the input axes and AeroplaneUserInput, not by calling the model's
 * Move, and checks that held keys reach bounded angles and that released keys bring level flight
 * back. Each test makes its own Flight with the frame rate it needs, and the using statement
 * closes its FrameHost. Flight.Hold sets the axes, steps the frames and returns the steepest climb
 * and bank seen, while Climb, Bank and the body give the state at that moment. Flight goes on from
 * one Hold to the next, so their order within a test matters.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Packages.Vehicles;

namespace Sortie.Packages.Tests.Vehicles;

/// <summary>
/// The flight model flown from the keyboard: a held key is a full stick axis. The aeroplane
/// (the shipped one's mass, angular drag and turn) cruises at 300 m with the throttle lever part open.
/// </summary>
public sealed class KeyboardFlightTests
{
    [Theory]
    [InlineData(30f, -1f)]    // S pulls
    [InlineData(60f, -1f)]
    [InlineData(144f, -1f)]
    [InlineData(60f, 1f)]     // W pushes
    public void A_held_pitch_key_climbs_at_a_bounded_angle_and_the_aeroplane_levels_out_after_release(float fps, float key)
    {
        using var t = new Flight(fps);
        // A negative axis pulls the nose up, so the key's sign picks which limit applies.
        float limit = key < 0f ? t.model.maxClimbAngle : t.model.maxDiveAngle;
        var (held, _) = t.Hold(4f, pitch: key);
        // Multiplying by -key makes both directions positive: a push (1) that reaches -20 becomes
        // 20. With a limit of 30 the accepted range would be 24 to 31.5.
        Assert.InRange(-key * held, limit * 0.8f, limit + 1.5f);
        Assert.InRange(t.plane.Position.Y - 300f, -100f, 100f);

        // Hold without axes writes zeros to them, which is the release of the keys.
        t.Hold(3f);
        Assert.InRange(t.Climb, -5f, 3f);   // a fast aeroplane's nose sits a little below its path
        Assert.InRange(t.rb.Velocity.Y, -2f, 2f);
        float levelled = t.plane.Position.Y;
        t.Hold(3f);
        Assert.InRange(t.plane.Position.Y - levelled, -5f, 5f);
        Assert.False(t.model.Stalled);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_held_bank_key_stops_at_its_limit_turns_and_the_wings_level_after_release(float fps)
    {
        using var t = new Flight(fps);
        var (_, held) = t.Hold(4f, roll: 1f);
        Assert.InRange(held, t.model.maxBankAngle - 5f, t.model.maxBankAngle + 2f);
        Assert.True(EulerMath.DeltaAngle(0f, t.plane.EulerAngles.Y) > 30f, $"heading {t.plane.EulerAngles.Y}");
        Assert.InRange(t.plane.Position.Y - 300f, -10f, 10f);

        t.Hold(3f);
        Assert.InRange(t.Bank, -4f, 4f);
    }

    [Fact]
    public void A_pulled_turn_climbs_but_keeps_flying_speed()
    {
        using var t = new Flight(60f);
        t.Hold(6f, roll: 1f, pitch: -1f);
        Assert.True(t.rb.Velocity.Length() > 30f, $"speed {t.rb.Velocity.Length()}");   // 108 km/h
        Assert.False(t.model.Stalled);
    }

    [Fact]
    public void A_stall_from_a_held_pull_with_the_throttle_closed_drops_the_nose_gently_and_recovers()
    {
        using var t = new Flight(60f, throttle: 0f);
        float start = t.plane.Position.Y;
        bool stalled = false;
        // Holds one frame at a time so the loop ends in the frame the stall shows, or gives up
        // after 600 frames.
        for (int i = 0; i < 10 * 60 && !stalled; i++)
        {
            t.Hold(1f / 60f, pitch: -1f);
            stalled = t.model.Stalled;
        }
        Assert.True(stalled, "never stalled");
        // Hold returns the climb of greatest size with its sign, so this one range limits both the
        // nose-up angle left from the stall and the dive that follows.
        var (dropped, _) = t.Hold(2f, pitch: -1f);
        Assert.InRange(dropped, -t.model.maxDiveAngle - 5f, 30f);

        t.Hold(6f);
        Assert.False(t.model.Stalled);
        Assert.InRange(t.Climb, -8f, 8f);
        Assert.True(t.plane.Position.Y > start - 40f, $"fell from {start} to {t.plane.Position.Y}");
    }

    /// <summary>
    /// A nested class and not the test class's constructor builds the plane, because the frame rate
    /// and throttle differ from test to test.
    /// </summary>
    private sealed class Flight : IDisposable
    {
        private readonly FrameHost frames = new();
        public readonly AeroplaneFlightModel model;
        public readonly RigidBody rb;
        public readonly Transform plane;
        private readonly float fps;

        private Runtime rt => frames.Runtime;

        public void Dispose() => frames.Dispose();

        public Flight(float fps, float throttle = 0.6f)
        {
            this.fps = fps;
            var o = new SceneObject("Plane");
            o.Transform.Position = new Vector3(0, 300, 0);
            rb = o.AddComponent<RigidBody>();
            rb.Mass = 1000f;
            rb.AngularDrag = 2.5f;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 1.3f, 7.2f);
            model = o.AddComponent<AeroplaneFlightModel>();
            model.bankedTurnEffect = 3f;
            model.aerodynamicEffect = 2.5f;
            var input = o.AddComponent<AeroplaneUserInput>();
            rt.Add(o);
            plane = o.Transform;
            // The first frame runs before the speed is set, so the 45 units per second are not
            // spent on it.
            frames.Frame(1f / fps);
            rb.Velocity = plane.Forward * 45f;
            // The model and the input component both get the throttle, so the two start out in
            // agreement.
            model.SetThrottle(throttle);
            input.SetThrottle(throttle);
        }

        /// <summary>
        /// The angle of the nose, not of the flight path; the two can differ.
        /// </summary>
        public float Climb => MathF.Asin(Math.Clamp(plane.Forward.Y, -1f, 1f)) * EulerMath.Rad2Deg;
        /// <summary>
        /// Using both Right and Up keeps the angle right beyond 90 degrees, where an arcsine would
        /// fold back. Right.Y = -0.5 with Up.Y = 0.866 gives 30.
        /// </summary>
        public float Bank => MathF.Atan2(-plane.Right.Y, plane.Up.Y) * EulerMath.Rad2Deg;   // right wing down positive

        // Holds the keys' axes for the given time at this test's frame rate; returns the extremes seen.
        public (float climb, float bank) Hold(float seconds, float roll = 0f, float pitch = 0f)
        {
            // Extremes start afresh in each call and are compared by size but kept with their
            // sign, so -20 replaces 15.
            float steepest = 0f, deepest = 0f;
            int count = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < count; i++)
            {
                // The axes are written again before each frame, so the frame about to run sees the
                // keys as held.
                rt.Input.SetAxis("Horizontal1", roll);
                rt.Input.SetAxis("Vertical1", pitch);
                frames.Frame(1f / fps);
                if (MathF.Abs(Climb) > MathF.Abs(steepest)) steepest = Climb;
                if (MathF.Abs(Bank) > MathF.Abs(deepest)) deepest = Bank;
            }
            return (steepest, deepest);
        }
    }
}
