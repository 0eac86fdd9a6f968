/*
 * Checks that holding the complete-objective key advances the mission by one objective with
 * DevMode on and by none with it off, on the three-objective level, where a single completed
 * objective does not end the mission.
 */
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Mission;

public sealed class DevShortcutsTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void F8_completes_the_objective_only_in_development_mode(bool dev, int expectedObjective)
    {
        using var f = new MissionFixture(currentLevel: 1, storyAlreadyPlayed: true);
        f.Runtime.DevMode = dev;
        f.Obj("GameController").AddComponent<DevShortcuts>();
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        f.Runtime.Input.SetKey(DevShortcuts.CompleteObjectiveKey, true);
        f.Host.Step(3);   // held across frames: one press, one objective
        Assert.Equal(expectedObjective, f.Gm.objectiveCount);
    }
}
