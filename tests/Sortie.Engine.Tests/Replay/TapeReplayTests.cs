/*
 * Records input driving a small physics scene and checks that playing the tape back repeats the
 * run, whatever the host's frame rate. Start builds the same scene for both sides, Record produces
 * a tape from scripted input, RoundTrip passes it through its binary form, and Play runs it in a
 * new host. The sled turns input into motion, so its final position shows whether the input
 * arrived at the same moments. Other tests cover an overlong frame, a run that diverges and a
 * malformed tape.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Physics;
using Sortie.Engine.Replay;
using Sortie.Engine.Testing;

namespace Sortie.Engine.Tests.Replay;

/// <summary>Pushed ahead on "Throttle" each step; kicked sideways in the frame "Fire" goes down, as a shot is fired.</summary>
internal sealed class Sled : Component
{
    public float Push = 12f;

    protected internal override void OnPhysicsStep()
    {
        // Force is applied anew in each physics step while the button is held, so the distance
        // covered depends on how many steps see it.
        if (Runtime.Input.GetButton("Throttle")) GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, Push), ForceMode.Force);
    }

    protected internal override void OnFrame()
    {
        // Read per frame, not per step, so playback must also reproduce where frames fall between
        // steps. At mass 1 the impulse adds 3 units of sideways speed.
        if (Runtime.Input.GetButtonDown("Fire")) GetComponent<RigidBody>()!.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse);
    }
}

public sealed class TapeReplayTests
{
    private const int RecordedFrames = 240;

    /// <summary>
    /// Recording and playback must begin from the same state, so both come through here; only frame
    /// rate and mass vary. Gravity is off, leaving input as what moves the sled. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    private static (HeadlessHost host, RigidBody sled) Start(float fps, float mass = 1f)
    {
        var host = new HeadlessHost(framesPerSecond: fps);
        var mapping = host.Runtime.Input.Mapping;
        mapping.AddAction("Throttle", "Throttle", [], [InputBinding.ForKey("W")]);
        mapping.AddAction("Fire", "Fire", [], [InputBinding.ForKey("Space")]);
        var sled = new SceneObject("Sled");
        sled.AddComponent<BoxCollider>();
        var rb = sled.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        sled.AddComponent<Sled>();
        host.Runtime.Add(sled);
        // One step runs before any recorder or player is attached, the same on both sides.
        host.Step();
        return (host, rb);
    }

    // A key held through the bindings, a tap that comes and goes between two frames, and a driver
    // that presses a button before one physics step: every way input reaches the game.
    private static InputTape Record()
    {
        var (host, _) = Start(60f);
        using var _host = host;
        var input = host.Runtime.Input;
        // Counts steps from here on, not from the host's creation. Fire is pressed before step 90
        // and released before step 91, so it is held for exactly one step.
        int step = 0;
        host.Runtime.BeforePhysicsStep += () =>
        {
            step++;
            if (step == 90) input.Press("Fire");
            if (step == 91) input.Release("Fire");
        };
        using var recorder = new TapeRecorder(host.Runtime);
        for (int frame = 0; frame < RecordedFrames; frame++)
        {
            // Held for 140 frames, about 2.3 seconds of the 4 recorded.
            if (frame == 10) input.SetKey("W", true);
            if (frame == 150) input.SetKey("W", false);
            if (frame == 40)
            {
                // Both calls come before the same Step, so the key is already up when the frame
                // runs; only a remembered press can still fire the kick.
                input.SetKey("Space", true);
                input.SetKey("Space", false);
            }
            host.Step();
        }
        recorder.Stop();
        return recorder.Tape;
    }

    private static InputTape RoundTrip(InputTape tape)
    {
        var bytes = new MemoryStream();
        // leaveOpen keeps the stream usable after the writer is disposed, so it can be rewound and
        // read.
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true)) tape.Write(w);
        bytes.Position = 0;
        using var r = new BinaryReader(bytes);
        return InputTape.Read(r);
    }

    private static (Vector3 position, TapePlayer player) Play(InputTape tape, float fps, float mass = 1f)
    {
        var (host, rb) = Start(fps, mass);
        using var _host = host;
        var player = new TapePlayer(host.Runtime, tape);
        // The cap ends the loop if the player never finishes; the caller then sees Finished as
        // false instead of a hung test.
        for (int i = 0; i < 10_000 && !player.Finished; i++)
        {
            // Whoever sits at the keyboard meanwhile does not reach the game.
            host.Runtime.Input.Press("Throttle");
            // Space goes down on every second frame, so leaked input would kick the sled again and
            // again and shift its final position.
            host.Runtime.Input.SetKey("Space", i % 2 == 0);
            host.Step();
        }
        player.Stop();
        return (rb.Position, player);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(30f)]
    [InlineData(7f)]
    public void A_run_recorded_at_sixty_frames_plays_back_the_same_at_any_frame_rate(float fps)
    {
        var tape = RoundTrip(Record());
        // The reference is itself a playback at 60 frames, as Record returns no position.
        // Agreement with the recording is checked through DivergedAtStep.
        var (reference, _) = Play(tape, 60f);
        // Guards against an empty success: a sled that never moved would match at every frame
        // rate.
        Assert.True(reference.Z > 5f && reference.X > 1f, $"the recording pushed and kicked the sled: {reference}");

        var (position, player) = Play(tape, fps);

        Assert.True(player.Finished);
        Assert.Null(player.DivergedAtStep);
        Assert.Equal(tape.Steps, player.Steps);
        // Compared without tolerance, since the same steps with the same input should give
        // identical floats.
        Assert.Equal(reference, position);
    }

    [Fact]
    public void A_long_recorded_frame_is_played_at_the_games_clamp_not_waited_out()
    {
        var (host, _) = Start(60f);
        InputTape tape;
        using (host)
        using (var recorder = new TapeRecorder(host.Runtime))
        {
            // A window's first frame comes seconds after the window was asked for.
            host.StepFrame(3.5f);
            host.Step(30);
            tape = recorder.Tape;
        }
        var (replay, _) = Start(60f);
        using var _replay = replay;
        var player = new TapePlayer(replay.Runtime, tape);
        // The tape holds 31 frames. Sixty frames are one second, too short if the recorded 3.5
        // seconds were waited out in full.
        replay.Step(60);
        Assert.True(player.Finished, $"{player.Frame} of {tape.FrameTimes.Count} frames played");
    }

    [Fact]
    public void A_run_that_goes_otherwise_names_the_step_where_it_left_the_recording()
    {
        var tape = Record();
        // Double the mass halves the acceleration from 12 to 6, so the same input moves the sled
        // differently once W is held.
        var (_, player) = Play(tape, 60f, mass: 2f);
        // The key goes down in frame 10: the sled first moves otherwise in the step after, about step 9.
        Assert.NotNull(player.DivergedAtStep);
        Assert.InRange(player.DivergedAtStep!.Value, 5, 20);
    }

    [Fact]
    public void A_tape_from_elsewhere_is_refused_with_what_is_wrong()
    {
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Fields are written in the order and widths Read expects: the step count as 64 bits,
            // the frame count as 32. Only the negative frame count is meant to be refused.
            w.Write(0);          // names
            w.Write(0.0);        // start clock
            w.Write(0.0);        // physics debt
            w.Write(10L);        // steps
            w.Write(-3);         // frames
        }
        bytes.Position = 0;
        var e = Assert.Throws<InvalidDataException>(() => InputTape.Read(new BinaryReader(bytes)));
        Assert.Contains("-3 frames", e.Message);
    }
}
