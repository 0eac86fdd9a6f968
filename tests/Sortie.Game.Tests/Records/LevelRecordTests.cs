/*
 * Covers the times and medals kept for won levels, from a win played on the mission fixture to the
 * stored text and back. WinAfter plays a win of a given length, after which the tests compare the
 * win dialog with what LevelRecords reads from the settings. Others put stored records in place
 * beforehand, valid or damaged, to see how a new win is measured against them or how damage is set
 * aside. The last test goes through a real settings file.
 */
using Sortie.Engine.Interface;
using Sortie.Engine.Storage;
using Sortie.Game.Mission;
using Sortie.Game.Records;
using Sortie.Game.Settings;
using Sortie.Game.Tests.Mission;

namespace Sortie.Game.Tests.Records;

public sealed class LevelRecordTests
{
    /// <summary>
    /// Stored keys count levels from one, whereas LevelRecords takes an index from zero: Level1
    /// here is index 0 in the calls below.
    /// </summary>
    private const string Key = "Record.Normal.Level1";

    // Level A of the fixture gives gold up to 3 s, silver up to 6 s, bronze up to 10 s.
    private static void WinAfter(MissionFixture f, float seconds, float pausedFor = 0f)
    {
        // The step brings up the mission dialog, and closing it starts the time that is recorded.
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        // The run is split in two so that a pause falls in the middle of it. With a run of 8 s and
        // a pause of 30 s, counting the pause would give 38 s and no medal instead of 8 s and
        // bronze.
        f.StepSeconds(seconds / 2f);
        if (pausedFor > 0f)
        {
            f.Ui.Pause();
            f.StepSeconds(pausedFor);
            f.Ui.Resume();
        }
        f.StepSeconds(seconds / 2f);
        f.Gm.UpdateObjective();
        // Passes the 2 s delay before the win dialog; the recorded time is not lengthened by it.
        f.StepSeconds(2.1f);
        Assert.True(f.Obj("Win").ActiveSelf);
    }

    private static string Text(MissionFixture f, string name) => f.Obj(name).GetComponent<Label>()!.Text;

    [Theory]
    // kept before              run   paused  best shown  new best  medal of the run  medal kept
    [InlineData(null,           2.5f, 0f,     "0:02.50",  true,     Medal.Gold,       Medal.Gold)]
    [InlineData(null,           8f,   30f,    "0:08.00",  true,     Medal.Bronze,     Medal.Bronze)]   // the pause is not the player's time
    [InlineData(null,           20f,  0f,     "0:20.00",  true,     Medal.None,       Medal.None)]
    [InlineData("best:1.50 last:1.50 medal:Gold", 5f, 0f, "0:01.50", false, Medal.Silver, Medal.Gold)] // a slower win keeps the best and its medal
    [InlineData("best:9.00 last:9.00 medal:Bronze", 4f, 0f, "0:04.00", true, Medal.Silver, Medal.Silver)]
    public void A_win_is_kept_as_last_and_best_and_the_win_dialog_shows_time_best_and_medal(
        string? before, float run, float paused, string best, bool newBest, Medal shown, Medal kept)
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        if (before is not null) f.Runtime.Settings.SetString(Key, before);
        WinAfter(f, run, paused);

        // The dialog shows the time of this run even when an older best is kept. In the fourth
        // case it says 5 s beside a best of 1.50.
        Assert.Equal("TIME  " + RaceTime.Format(run), Text(f, "Time"));
        Assert.StartsWith("BEST  " + best, Text(f, "Best"));
        Assert.Equal(newBest, f.Obj("NewBest").ActiveSelf);
        Assert.Equal(shown, f.Obj("Medal").GetComponent<MedalBadge>()!.Shown);
        // A run outside the bronze limit, such as 20 s against 10 s, hides the badge but is still
        // stored as a record.
        Assert.Equal(shown != Medal.None, f.Obj("Medal").ActiveSelf);
        var record = LevelRecords.Read(f.Runtime.Settings, Difficulty.Normal, 0);
        Assert.NotNull(record);
        // Compared to two decimals, the precision in which records are stored.
        Assert.Equal(run, record.Value.Last, 2);
        Assert.Equal(RaceTime.Format(record.Value.Best), best);
        Assert.Equal(kept, record.Value.Medal);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void The_time_is_the_game_time_from_START_to_the_last_objective_at_any_frame_rate(float fps)
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true, framesPerSecond: fps);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        double start = f.Runtime.Time.Now;
        f.StepSeconds(2.5f);
        // Measured rather than taken as 2.5 s, because whole frames need not add up to that: at 7
        // frames a second, 2.5 s would be 17.5 frames.
        double played = f.Runtime.Time.Now - start;
        f.Gm.UpdateObjective();
        f.StepSeconds(2.1f);
        var record = LevelRecords.Read(f.Runtime.Settings, Difficulty.Normal, 0)!.Value;
        // The record may fall short of the measured time by up to one physics step, but may not
        // exceed it by more than 0.001 s.
        Assert.InRange(record.Last, played - GameTimeStep - 0.001, played + 0.001);
    }

    private const float GameTimeStep = Engine.Core.GameTime.PhysicsStepTime;

    [Fact]
    public void Records_are_kept_per_difficulty()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Runtime.Settings.SetString(Key, "best:1.00 last:1.00 medal:Gold");
        f.Runtime.Settings.SetInt(PlayerSettings.Difficulty, (int)Difficulty.Hard);
        // 5 s would lose against the NORMAL best of 1 s, so a new best here shows that the two
        // difficulties are kept apart.
        WinAfter(f, 5f);
        Assert.True(f.Obj("NewBest").ActiveSelf, "a HARD win is measured against HARD records only");
        Assert.Contains("HARD", Text(f, "Best"));
        Assert.Equal(5f, LevelRecords.Read(f.Runtime.Settings, Difficulty.Hard, 0)!.Value.Best, 2);
        Assert.Equal(1f, LevelRecords.Read(f.Runtime.Settings, Difficulty.Normal, 0)!.Value.Best, 2);
    }

    [Theory]
    [InlineData("best:-4.00 last:2.00 medal:Gold")]       // negative
    [InlineData("best:NaN last:NaN medal:Gold")]
    [InlineData("best:1e9 last:1e9 medal:Silver")]        // far above any level's length
    [InlineData("best:Infinity last:Infinity medal:Gold")]
    [InlineData("best:5.00 last:2.00 medal:Gold")]        // a last win better than the best
    [InlineData("best:5.00 last:6.00 medal:Platinum")]
    [InlineData("83.4")]
    [InlineData(null)]                                    // a number where a record belongs
    public void A_damaged_record_is_set_aside_with_one_error_line_and_nothing_else_is_lost(string? damaged)
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        var store = f.Runtime.Settings;
        // The null case stores an integer under the key; it has to be set aside as the text "42".
        if (damaged is null) store.SetInt(Key, 42);
        else store.SetString(Key, damaged);
        // A second damaged entry, on another difficulty, makes the count 2, while the valid Level2
        // record and the unlocked level have to survive.
        store.SetString("Record.Hard.Level1", "best:-1.00 last:0.00 medal:None");
        store.SetString("Record.Normal.Level2", "best:4.00 last:5.00 medal:Silver");
        store.SetInt(SavedKeys.UnlockedLevels, 3);
        f.Host.ExpectError("Records: damaged entries set aside");

        Assert.Equal(2, LevelRecords.SetAsideDamaged(store));

        // Both damaged entries share a single error line.
        Assert.Single(f.Host.Log.Errors, e => e.Contains("Records:"));
        // The damaged value moves to a prefixed key and the original key is freed, which is why a
        // second pass finds nothing.
        Assert.False(store.HasKey(Key));
        Assert.Equal(damaged ?? "42", store.GetString(LevelRecords.SetAsidePrefix + Key));
        Assert.Equal(new LevelRecord(4f, 5f, Medal.Silver), LevelRecords.Read(store, Difficulty.Normal, 1));
        Assert.Equal(3, store.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(0, LevelRecords.SetAsideDamaged(store));   // said once, not at every look

        // The next win starts afresh rather than being measured against the damage.
        WinAfter(f, 2.5f);
        Assert.True(f.Obj("NewBest").ActiveSelf);
    }

    [Fact]
    public void Records_survive_the_settings_file()
    {
        var dir = Directory.CreateTempSubdirectory("sortie-records-").FullName;
        try
        {
            var store = SettingsStore.Open(dir);
            var win = LevelRecords.SaveWin(store, Difficulty.Easy, 15, 83.456f, new MedalTimes(90f, 120f, 200f));
            // The returned result keeps the full 83.456 s, while the stored text has two decimals
            // and reads back as 83.46. The medal is gold because the time is within 90 s.
            Assert.Equal(new WinRecord(83.456f, 83.456f, true, Medal.Gold), win);
            // Opens the folder a second time so that the record comes from the file and not from
            // the memory of the first store.
            var again = LevelRecords.Read(SettingsStore.Open(dir), Difficulty.Easy, 15);
            Assert.Equal(new LevelRecord(83.46f, 83.46f, Medal.Gold), again);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
