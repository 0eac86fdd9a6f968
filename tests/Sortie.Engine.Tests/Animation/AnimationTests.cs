/*
 * Exercises the two animation players, SimpleAnimation for single clips and Animator for a state
 * machine, by stepping a host in frames of 1/60 s and reading the pose back. Each test takes a
 * fresh two-object door from Door, adds a player to the root, fills in its clips or states, and
 * then adds the root to the runtime, which starts whatever plays by default. Run moves time on
 * between the checks. The tracks drive the child object, so assertions look at the leaf and not at
 * the object that carries the player. Dispose releases the hosts after each test.
 */
using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Animation;

public class AnimationTests : IDisposable
{
    private readonly FrameHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    private const float Step = 1f / 60f;

    /// <summary>
    /// Turns the leaf about Y from 0 to the given angle in one second. No Length is set, so the
    /// last key at 1 s marks the end; with 0 degrees the clip moves nothing and serves as a
    /// one-second wait.
    /// </summary>
    private static AnimationClip Swing(string name, float toDegrees, bool loop = false) => new()
    {
        Name = name,
        Loop = loop,
        Tracks =
        {
            new AnimationTrack
            {
                // The path is the name of a child below the animated object, so it must match the
                // name Door gives the leaf.
                Path = "leaf",
                Property = AnimatedProperty.Rotation,
                Keys = { new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0, toDegrees, 0)) },
            },
        },
    };

    /// <summary>
    /// The root is returned before it joins a runtime, so that a test can finish setting up its
    /// player first; the test itself must call Runtime.Add.
    /// </summary>
    private (FrameHost host, SceneObject root, Transform leaf) Door()
    {
        var host = hosts.New();
        var root = new SceneObject("door");
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(root.Transform);
        return (host, root, leaf.Transform);
    }

    /// <summary>
    /// Steps whole frames, so 0.5 s is 30 of them. Rounding matters because the division can land
    /// just under a whole number: 0.25 s must give 15 frames, where a bare cast could give 14.
    /// </summary>
    private static void Run(FrameHost host, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++) host.Frame(Step);
    }

    [Fact]
    public void SimpleAnimationPlaysItsDefaultClipAndHoldsTheLastPose()
    {
        var (host, root, leaf) = Door();
        var anim = root.AddComponent<SimpleAnimation>();
        anim.Clip = new AnimationClip
        {
            Name = "rise",
            Tracks =
            {
                new AnimationTrack { Path = "leaf", Property = AnimatedProperty.Position, Keys = { new Keyframe(0, Vector3.Zero), new Keyframe(2, new Vector3(0, 4, 0)) } },
                new AnimationTrack { Path = "leaf", Property = AnimatedProperty.Scale, Keys = { new Keyframe(0, Vector3.One), new Keyframe(2, new Vector3(3, 3, 3)) } },
            },
        };
        host.Runtime.Add(root);
        Assert.True(anim.IsPlaying);
        Run(host, 1f);
        // Halfway through the two seconds, height is half of 4 and scale is halfway from 1 to 3,
        // so both read 2.
        Assert.Equal(2f, leaf.LocalPosition.Y, 3);
        Assert.Equal(2f, leaf.LocalScale.X, 3);
        // Three seconds in all, one more than the clip lasts, so it has stopped by itself at its
        // last key.
        Run(host, 2f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(4f, leaf.LocalPosition.Y, 3);

        // Play starts over from the beginning: 0.5 s of 2 s gives a height of 1. Stop leaves that
        // pose in place, neither rewinding nor jumping to the end.
        anim.Play();
        Run(host, 0.5f);
        anim.Stop();
        Run(host, 1f);
        Assert.Equal(1f, leaf.LocalPosition.Y, 2);
    }

    [Fact]
    public void ActiveTracksStepAndLoopingClipsWrap()
    {
        TestErrors.Expect("door:SimpleAnimation: no clip named 'spin'");
        var (host, root, marker) = Door();
        var anim = root.AddComponent<SimpleAnimation>();
        // With this off, adding the object to the runtime must not start the clip, and the later
        // Play by name is what does.
        anim.PlayAutomatically = false;
        // Length is given because the last key sits at 0.5 s; the hidden half has to last until 1
        // s before the loop wraps. The track switches the leaf off, while the player sits on the
        // root, which stays active.
        anim.Clip = new AnimationClip
        {
            Name = "blink",
            Loop = true,
            Length = 1f,
            Tracks = { new AnimationTrack { Path = "leaf", Property = AnimatedProperty.Active, Keys = { new Keyframe(0f, true), new Keyframe(0.5f, false) } } },
        };
        host.Runtime.Add(root);
        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play("blink"));
        var seen = new List<bool>();
        // Sampled between the keys: 0.125 s, 0.375 s, ... across two loops.
        Run(host, 0.125f);
        for (int i = 0; i < 8; i++)
        {
            seen.Add(marker.Object.ActiveSelf);
            Run(host, 0.25f);
        }
        // Flags are not blended: 0.375 s still reads true and 0.625 s false. The fifth sample, at
        // 1.125 s, wraps to 0.125 s and reads true again.
        Assert.Equal([true, true, false, false, true, true, false, false], seen);
        Assert.True(anim.IsPlaying);

        // Capture starts this late so that the single error counted comes from the unknown clip
        // name.
        using var log = LogCapture.Start();
        Assert.False(anim.Play("spin"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AnimatorStartsInItsDefaultStateAndTriggersMoveIt()
    {
        var (host, root, leaf) = Door();
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "doorClosed", Clip = Swing("closed", 0) });
        animator.States.Add(new AnimatorState { Name = "doorOpen", Clip = Swing("open", 90) });
        animator.Transitions.Add(new AnimatorTransition { From = "doorClosed", To = "doorOpen", Trigger = "OpenDoor" });
        animator.Transitions.Add(new AnimatorTransition { From = "doorOpen", To = "doorClosed", Trigger = "CloseDoor" });
        animator.DefaultState = "doorClosed";
        host.Runtime.Add(root);
        Assert.Equal("doorClosed", animator.CurrentState);

        animator.SetTrigger("OpenDoor");
        host.Frame(Step);
        Assert.True(animator.IsInState("doorOpen"));
        // Taking the transition uses the trigger up; left set, it would reopen the door after the
        // next close.
        Assert.False(animator.IsTriggerSet("OpenDoor"));
        // Two seconds outlast the one-second swing. The way out of doorOpen needs CloseDoor, so
        // the clip's end changes no state and the leaf stays at 90.
        Run(host, 2f);
        Assert.Equal(90f, leaf.LocalEulerAngles.Y, 1);

        // A trigger nothing uses yet waits until a transition can take it.
        animator.SetTrigger("OpenDoor");
        Run(host, 0.5f);
        Assert.True(animator.IsTriggerSet("OpenDoor"));
        animator.SetTrigger("CloseDoor");
        // One transition is taken per frame. CloseDoor shuts the door in this frame, and the
        // OpenDoor still waiting opens it again in the next.
        host.Frame(Step);
        Assert.Equal("doorClosed", animator.CurrentState);
        host.Frame(Step);
        Assert.Equal("doorOpen", animator.CurrentState);

        // Play changes the state at once, without a trigger or a frame in between.
        animator.Play("doorClosed");
        Assert.Equal("doorClosed", animator.CurrentState);
        // An OpenDoor left waiting would open the door within a frame, so it is cleared before the
        // half second that must stay closed.
        animator.ResetTrigger("OpenDoor");
        Run(host, 0.5f);
        Assert.Equal("doorClosed", animator.CurrentState);
    }

    [Fact]
    public void AnimatorMovesOnWhenAClipEndsAndReportsUnknownStates()
    {
        TestErrors.Expect("door:Animator: no state named 'fly'");
        var (host, root, leaf) = Door();
        var animator = root.AddComponent<Animator>();
        // No DefaultState is set, so the first state added is the starting one. It has no clip and
        // no transition leads out of it, so time alone does not move it on.
        animator.States.Add(new AnimatorState { Name = "idle" });
        animator.States.Add(new AnimatorState { Name = "die", Clip = Swing("fall", 0) });
        animator.States.Add(new AnimatorState { Name = "dead", Clip = new AnimationClip
        {
            Name = "lying",
            Tracks = { new AnimationTrack { Path = "leaf", Property = AnimatedProperty.Rotation, Keys = { new Keyframe(0, new Vector3(90, 0, 0)) } } },
        } });
        // A transition without a trigger is taken when the clip of its From state ends: still
        // "die" at 0.5 s, "dead" by 1.1 s.
        animator.Transitions.Add(new AnimatorTransition { From = "die", To = "dead" });
        host.Runtime.Add(root);
        Assert.Equal("idle", animator.CurrentState);
        Run(host, 0.5f);
        Assert.Equal("idle", animator.CurrentState);

        animator.Play("die");
        Run(host, 0.5f);
        Assert.Equal("die", animator.CurrentState);
        Run(host, 0.6f);
        Assert.Equal("dead", animator.CurrentState);
        Assert.Equal(90f, leaf.LocalEulerAngles.X, 1);

        using var log = LogCapture.Start();
        // An unknown name logs an error and leaves the current state as it was.
        animator.Play("fly");
        Assert.Equal("dead", animator.CurrentState);
        Assert.Contains(log.Errors, e => e.Contains("'fly'"));
    }

    [Fact]
    public void RotationKeysInterpolatePerAngleAndMissingPathsAreSkipped()
    {
        var (host, root, leaf) = Door();
        var anim = root.AddComponent<SimpleAnimation>();
        // The track with the missing path comes first, so the leaf turns only if the player
        // carries on past it. A blend by the shortest arc would take 270 as -90 and stand at -45
        // halfway.
        anim.Clip = new AnimationClip
        {
            Name = "spin",
            Tracks =
            {
                new AnimationTrack { Path = "nowhere", Property = AnimatedProperty.Position, Keys = { new Keyframe(0, Vector3.One) } },
                new AnimationTrack { Path = "leaf", Property = AnimatedProperty.Rotation, Keys = { new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 270, 0)) } },
            },
        };
        host.Runtime.Add(root);
        Run(host, 0.5f);
        // Half of a 270 degree turn is 135, not the short way round.
        Assert.Equal(135f, leaf.LocalEulerAngles.Y, 1);
    }
}
