/*
 * Wins the first level by pressing the development key until the game is over, then checks what
 * was kept. A record is planted in the settings and an empty replay shelf in a temporary folder
 * before any press, so whatever the win writes shows up against them. The folder is deleted even
 * when a check fails.
 */
using Sortie.Engine.Interface;
using Sortie.Game.Mission;
using Sortie.Game.Records;
using Sortie.Game.Replays;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests;

/// <summary>A win reached with the development key is shown, but kept neither as a record nor as the best replay.</summary>
[Collection("Class-wide state")]
public sealed class DevKeyWinTests
{
    [Fact]
    public void A_win_completed_with_F8_is_no_record_and_no_best_replay_and_leaves_the_kept_record_alone()
    {
        using var host = LevelStart.Playing(0);
        host.Runtime.DevMode = true;
        var kept = "best:50.00 last:50.00 medal:Bronze";
        host.Runtime.Settings.SetString(LevelRecords.Key(Difficulty.Normal, 0), kept);
        var folder = Path.Combine(Path.GetTempPath(), $"sortie-devwin-{Guid.NewGuid():N}");
        var shelf = ReplayServices.Of(host.Runtime).Shelf = new ReplayShelf(folder);
        try
        {
            var gm = GameManager.instance!;
            Assert.True(host.StepUntil(() => gm.activePlayer != null, 600));
            // Each press takes two frames, down then up, so the next one counts as a new press.
            // Ten presses bound the loop; if they don't suffice, the wait for the win dialog
            // fails.
            for (int press = 0; press < 10 && !gm.gameOver; press++)
            {
                host.Runtime.Input.SetKey(DevShortcuts.CompleteObjectiveKey, true);
                host.Step();
                host.Runtime.Input.SetKey(DevShortcuts.CompleteObjectiveKey, false);
                host.Step();
            }
            Assert.True(host.StepUntil(() => UIManager.instance!.WinDialouge!.ActiveSelf, 60 * 5), "F8 never won the level");
            host.Step(5);

            // The planted text must come back unchanged: even its last time may not be updated by
            // this win.
            Assert.Equal(kept, host.Runtime.Settings.GetString(LevelRecords.Key(Difficulty.Normal, 0)));
            Assert.Equal("NOT KEPT: COMPLETED WITH F8", host.Find("Best")!.GetComponent<Label>()!.Text);
            Assert.False(host.Find("NewBest")!.ActiveSelf);
            Assert.True(File.Exists(shelf.LastPath(0)), "the run is still the level's last one");
            Assert.False(File.Exists(shelf.BestPath(0)), "a win made with F8 became the best replay");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
