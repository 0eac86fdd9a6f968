/*
 * Drives a tank through a row of trigger boxes and checks which of them raise the static
 * RingsCountNew.RingCount and play the sound. The scene has no GameManager, so the counter is
 * tested by itself, and the waits between passes place each ring inside or outside the 3 s after
 * the last counted one.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;

namespace Sortie.Game.Tests.Hazards;

public sealed class RingsCountNewTests
{
    private const string Course = """
        format: 1
        objects:
          - name: Tank
            position: [0, 0, -20]
            components:
              - RigidBody: { IsKinematic: true }
              - BoxCollider: { Size: [2, 2, 4] }
              - RingsCountNew: { chekcPointSound: { clip: "synth:checkpoint" } }
              - SoundSource: {}
          - name: Ring1
            tag: Rings
            position: [0, 0, 0]
            components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }]
          - name: Ring2
            tag: Rings
            position: [0, 0, 20]
            components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }]
          - name: Ring3
            tag: Rings
            position: [0, 0, 40]
            components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }]
          - name: Gate
            tag: Untagged
            position: [0, 0, 60]
            components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }]
        """;

    [Fact]
    public void Rings_met_within_three_seconds_of_a_counted_ring_are_not_counted()
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(Course), string.Join("\n", host.Log.Errors));
        var tank = host.Find("Tank")!;
        var sound = tank.GetComponent<SoundSource>()!;

        // Three frames inside let the trigger report the entry; then the tank moves 10 on, where
        // it spans z + 8 to z + 12 and touches neither this ring nor the next, 20 away. A pass
        // takes six frames, about 0.1 s.
        void PassAt(float z)
        {
            tank.Transform.Position = new Vector3(0, 0, z);
            host.Step(3);
            tank.Transform.Position = new Vector3(0, 0, z + 10);
            host.Step(3);
        }

        host.Step();
        PassAt(0);
        Assert.Equal(1, RingsCountNew.RingCount);
        Assert.True(sound.IsPlaying);

        host.StepSeconds(1.9f);   // the next ring 2 s after the first: not counted, no sound
        PassAt(20);
        Assert.Equal(1, RingsCountNew.RingCount);
        Assert.False(sound.IsPlaying);

        host.StepSeconds(1.5f);   // 3.5 s after the first
        // Only about 1.6 s after the ring at z = 20, yet counted: a ring that is not counted does
        // not restart the 3 s.
        PassAt(40);
        Assert.Equal(2, RingsCountNew.RingCount);
        Assert.True(sound.IsPlaying);

        // Past the 3 s again, so only the tag can keep the gate from being counted.
        host.StepSeconds(3.5f);
        PassAt(60);               // not a ring
        Assert.Equal(2, RingsCountNew.RingCount);

        // A counter that starts in a new scene counts from 0 again.
        Assert.True(host.LoadSceneText(Course));
        // The count is static and stood at 2, so the new scene's counter gets a frame to run
        // before it is read.
        host.Step();
        Assert.Equal(0, RingsCountNew.RingCount);
    }
}
