/*
 * Plays one level for each kind of vehicle and checks that pausing mutes the sources then playing,
 * resuming unmutes them, and the lose dialog finds all sources in play muted. Sounding gathers
 * those sources from the audio world. The first list is kept across pause and resume, so the same
 * sources are compared, while the loss is checked on a fresh list.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>Behind the pause and result dialogs the level falls silent, and comes back on resume.</summary>
public sealed class PauseSoundTests
{
    [Theory]
    [InlineData(1)]    // tank
    [InlineData(4)]    // ship
    [InlineData(5)]    // car, in traffic
    [InlineData(10)]   // aeroplane
    public void Pause_and_the_lose_dialog_mute_every_sound_in_play_and_resume_brings_them_back(int button)
    {
        using var host = LevelHost.Start(button);
        var gm = GameManager.instance!;
        Assert.True(host.StepUntil(() => gm.missionInstructionBox!.ActiveSelf, 60 * 5));
        gm.DeactiveMissionDialog();
        host.StepSeconds(1f);

        var inPlay = Sounding(host.Runtime);
        // At least one source must sit on the vehicle or below it. This also keeps the checks that
        // follow from passing on an empty list.
        Assert.Contains(inPlay, s => ReferenceEquals(s.Object, gm.activePlayer) || s.Transform.IsChildOf(gm.activePlayer!.Transform));

        var ui = UIManager.instance!;
        ui.Pause();
        Assert.All(inPlay, s => Assert.True(s.Mute, $"'{s.Object.Name}' sounds behind the pause dialog"));
        ui.Resume();
        Assert.All(inPlay, s => Assert.False(s.Mute, $"'{s.Object.Name}' stays silent after resume"));

        gm.LevelFail();
        host.StepSeconds(2.1f);
        Assert.True(ui.LoseDialouge!.ActiveSelf);
        Assert.All(Sounding(host.Runtime), s => Assert.True(s.Mute, $"'{s.Object.Name}' sounds behind the lose dialog"));
    }

    // Sources playing in the level, less the interface's own sounds and the result jingle's source.
    private static List<SoundSource> Sounding(Runtime runtime)
    {
        var world = AudioWorld.Of(runtime);
        var found = new List<SoundSource>();
        for (int i = 0; i < world.SourceCount; i++)
        {
            var s = world.SourceAt(i);
            // Mute is not part of the filter, so a silenced source that still plays stays in the
            // list.
            if (s.IsPlaying && s.IsActiveAndEnabled && s.GetComponentInParent<Canvas>() == null && !ReferenceEquals(s, GameManager.instance?.myAudio))
                found.Add(s);
        }
        return found;
    }
}
