/*
 * Plays whole missions on the fixture scene and checks their course from the first frame to the
 * win or lose dialog. Most tests step once to bring up the mission text, call
 * DeactiveMissionDialog to begin play, and then cause an event such as a finished objective, a hit
 * or a timeout. Time is simulated, so waits are tested by stepping to just before and just after
 * the moment concerned. The result dialog follows a win or a failure after 2 s, whereas a
 * countdown that runs out brings up the lose dialog without that delay.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Timer = Sortie.Game.Mission.Timer;

namespace Sortie.Game.Tests.Mission;

public sealed class MissionFlowTests
{
    [Fact]
    public void Missing_current_level_plays_the_first_level_root()
    {
        // With no argument the CurrentLevel key stays unwritten, and the mission has to fall back
        // to index 0.
        using var f = new MissionFixture();
        f.Host.Step();
        Assert.Equal(0, f.Gm.levelNo);
        Assert.True(f.Obj("LevelA").ActiveSelf);
        Assert.False(f.Obj("LevelB").ActiveSelf);
        Assert.Same(f.Obj("LevelA").GetComponent<LevelStats>(), f.Gm.levelStats);
    }

    [Fact]
    public void Story_plays_once_per_run_and_a_skip_waits_for_the_scene_on_screen()
    {
        // The block disposes the first fixture before the second is built, since both would share
        // the static controller instances.
        using (var f = new MissionFixture())
        {
            f.Host.Step();
            // The flag is already set while the first scene is still showing, not when the story
            // ends.
            Assert.True(GameManager.playStory);
            Assert.True(f.Obj("StoryA1").ActiveSelf);
            // The skip is asked for at the very start of a scene lasting 1 s. After 0.9 s the
            // scene is still up; at 1.1 s it has ended and the mission dialog is open.
            f.Gm.skipStory();
            f.StepSeconds(0.9f);
            Assert.True(f.Obj("StoryA1").ActiveSelf);   // the skip does not cut the scene short
            f.StepSeconds(0.2f);
            Assert.False(f.Obj("StoryA1").ActiveSelf);
            Assert.False(f.Obj("StoryA2").ActiveSelf);  // and no further scene is shown
            Assert.False(f.Obj("Story").ActiveSelf);
            Assert.True(f.Obj("Dialog").ActiveSelf);
            Assert.True(f.Obj("Pause").ActiveSelf);
        }

        // A second level start in the same run goes straight to the mission text.
        using var again = new MissionFixture(storyAlreadyPlayed: true);
        again.Host.Step();
        Assert.False(again.Obj("Story").ActiveSelf);
        Assert.False(again.Obj("StoryA1").ActiveSelf);
        Assert.True(again.Obj("Dialog").ActiveSelf);
    }

    [Fact]
    public void Mission_text_of_n_characters_takes_n_plus_one_waits()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        Assert.True(f.Obj("Dialog").ActiveSelf);
        Assert.Equal("", f.MissionLabel.Text);
        // "Go!": the first 0.04 s wait shows nothing, then one character per wait.
        var seen = new List<string>();
        // 30 steps at 60 frames a second are 0.5 s, well over the four waits of 0.04 s (0.16 s)
        // that "Go!" takes. A wait is longer than a frame of about 0.017 s, so no stage of the
        // text is missed, and the list takes a text only when it differs from the one before.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            if (seen.Count == 0 || seen[^1] != f.MissionLabel.Text) seen.Add(f.MissionLabel.Text);
        }
        Assert.Equal(["", "G", "Go", "Go!"], seen);
    }

    /// <summary>START before the end of the text: typing stops with the whole text shown, and nothing is typed into play.</summary>
    [Fact]
    public void Mission_text_closed_mid_way_is_completed_at_once()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        // Stops in the middle of typing, with one of three characters shown.
        f.Host.StepUntil(() => f.MissionLabel.Text == "G");
        f.Gm.DeactiveMissionDialog();
        f.Host.Step(3);
        var shown = f.MissionLabel.Text;
        f.Host.Step(30);

        Assert.Equal("Go!", shown);
        // Same compares references, so the check also fails if typing goes on and puts an equal
        // but newly built string in the label.
        Assert.Same(shown, f.MissionLabel.Text);
    }

    [Fact]
    public void Dismissing_the_dialog_places_the_vehicle_and_a_single_objective_level_is_won_by_the_first_update()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        var car = f.Obj("VehicleA");
        Assert.True(car.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 7), car.Transform.Position);
        // Compared to two decimals, as an angle worked out from a rotation can be off by a
        // rounding error.
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 2);
        Assert.True(f.Obj("ObjectiveA").ActiveSelf);
        Assert.True(f.Obj("Controls").ActiveSelf);

        // LevelA has a single objective, so this one call ends the mission. The objective is
        // hidden at once, but the win dialog waits 2 s: still closed after 1.9 s, open after 2.1
        // s.
        f.Gm.UpdateObjective();
        Assert.True(f.Gm.gameOver);
        Assert.False(f.Obj("ObjectiveA").ActiveSelf);
        f.StepSeconds(1.9f);
        Assert.False(f.Obj("Win").ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.True(f.Obj("Win").ActiveSelf);
        // The open win dialog stops game time and mutes the sources listed in stopAudios, here the
        // music.
        Assert.Equal(0f, f.Runtime.Time.Scale);
        Assert.True(f.Obj("Music").GetComponent<Engine.Audio.SoundSource>()!.Mute);
    }

    [Fact]
    public void Objectives_are_walked_in_order()
    {
        // Index 1 is LevelB with O1 to O3. The first update moves on to O2, the second to O3, and
        // the third finds no further objective and ends the game.
        using var f = new MissionFixture(currentLevel: 1);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        Assert.True(f.Obj("O1").ActiveSelf);
        f.Gm.UpdateObjective();
        Assert.False(f.Obj("O1").ActiveSelf);
        Assert.True(f.Obj("O2").ActiveSelf);
        Assert.Same(f.Obj("O2"), f.Gm.activeObjective);
        Assert.False(f.Gm.gameOver);
        f.Gm.UpdateObjective();
        f.Gm.UpdateObjective();
        Assert.True(f.Gm.gameOver);
    }

    [Fact]
    public void Death_is_declared_once_and_a_later_failure_adds_no_second_dialog()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        var health = f.Obj("Health").GetComponent<Slider>()!;

        // The hit equals the full health of 10, so health lands exactly on 0, which already counts
        // as death.
        f.Gm.ReducePlayerHealth(10);
        Assert.Equal(0f, f.Gm.playerHealth);
        Assert.Equal(0f, health.Value);
        Assert.True(f.Gm.gameOver);
        Assert.False(f.Obj("Controls").ActiveSelf);
        // Health is not held at zero: a hit after death still subtracts, giving 0 - 1.5 = -1.5.
        f.Gm.ReducePlayerHealth(1.5f);
        Assert.Equal(-1.5f, f.Gm.playerHealth);
        Assert.Equal(1.5f, f.Obj("Health").Transform.LocalScale.X, 3);   // the bar pops on every hit

        // The death has already begun the 2 s wait for the lose dialog; this second failure
        // arrives during that wait.
        f.Gm.LevelFail();
        f.StepSeconds(2.2f);
        Assert.True(f.Obj("Lose").ActiveSelf);
        Assert.False(f.Ui.gameOverOnce);
    }

    [Theory]
    [InlineData("health", "Your vehicle was destroyed by enemy fire.", "Level 1 lost: health gone")]
    [InlineData("time", "Time ran out before the mission was done.", "Level 1 lost: time ran out")]
    [InlineData("charge", "You set off a hidden charge.", "Level 1 lost: set off a charge")]
    [InlineData("unsaid", "The mission could not be completed.", "Level 1 lost: failed")]
    public void The_lose_dialog_and_the_log_say_why_the_mission_was_lost(string cause, string shown, string logged)
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        Assert.Contains("Level 1 started", f.Host.Log.Texts);
        switch (cause)
        {
            case "health": f.Gm.ReducePlayerHealth(10); break;
            // The countdown ends after 1 s and the other causes open the dialog after 2 s, so the
            // 2.2 s below cover all four cases.
            case "time": f.Gm.timerRef!.StartTimer(1); break;
            case "charge": f.Gm.LevelFail(TNT.Loss); break;
            default: f.Gm.LevelFail(); break;
        }
        f.StepSeconds(2.2f);
        Assert.True(f.Obj("Lose").ActiveSelf);
        Assert.Equal(shown, f.Obj("Reason").GetComponent<Label>()!.Text);
        // Exactly one such line may be logged. The log counts levels from one, so index 0 appears
        // as "Level 1".
        Assert.Single(f.Host.Log.Texts, t => t.StartsWith("Level 1 lost", StringComparison.Ordinal));
        Assert.Contains(logged, f.Host.Log.Texts);
    }

    [Theory]
    [InlineData(0, 0, 1)]      // fresh install: level 1 won opens level 2
    [InlineData(3, 7, 7)]      // a replay unlocks nothing
    [InlineData(4, 0, 5)]      // a level started beyond the unlocked ones opens the next all the same
    [InlineData(15, 15, 15)]   // the final level unlocks nothing
    public void Winning_opens_the_next_level_unless_it_is_open_already_or_there_is_none(int current, int unlocked, int expected)
    {
        // The scene has just two levels, so the mission starts on index 0 and the saved level is
        // overwritten afterwards. This lets the cases use indexes such as 4 and 15, since the win
        // routine reads the setting when it runs.
        using var f = new MissionFixture(currentLevel: 0, unlocked: unlocked);
        f.Host.Step();
        f.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, current);
        // Started directly with 0 as its second argument, the routine has saved the unlock and set
        // the buttons after a single step. For current 3 and unlocked 7 the next level would be 4,
        // which is below 7, so 7 stays.
        f.Gm.StartRoutine(f.Ui.GameOverUI(true, 0));
        f.Host.Step();
        Assert.Equal(expected, f.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(current == 15, f.Obj("Final").ActiveSelf);
        Assert.Equal(current != 15, f.Obj("Next").ActiveSelf);
    }

    [Fact]
    public void Countdown_running_out_after_the_last_objective_beats_the_pending_win()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        f.Gm.levelStats!.time = 120;
        // LevelA gives no countdown of its own, so the controller's targetTime applies. The
        // level's time of 120 sets only the full scale of the bar, not how long the countdown
        // runs.
        f.Gm.targetTime = 1f;
        f.Gm.StartTimer();
        Assert.Equal(120f, f.Obj("Countdown").GetComponent<Slider>()!.MaxValue);
        f.Gm.UpdateObjective();          // the win is 2 s away
        f.StepSeconds(1.2f);             // the countdown ran out after 1 s
        Assert.True(f.Obj("Lose").ActiveSelf);
        // Steps to 3.2 s, past the 2 s at which the win was due, to show that it was dropped and
        // not merely late.
        f.StepSeconds(2f);
        Assert.False(f.Obj("Win").ActiveSelf);
        Assert.Equal(0, f.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
    }

    /// <summary>
    /// A negative countdown falls back to targetTime, zero means none, and a positive one is used
    /// as it is. The difficulty then multiplies the length: 75 × 1.5 = 112.5 on Easy and 75 × 0.75
    /// = 56.25 on Hard, while zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(-1f, Difficulty.Normal, 240f)]   // the level says nothing: the mission controller's length
    [InlineData(75f, Difficulty.Normal, 75f)]    // its own length
    [InlineData(0f, Difficulty.Normal, 0f)]      // no countdown: bar and clock stay hidden, time never runs out
    [InlineData(75f, Difficulty.Easy, 112.5f)]
    [InlineData(75f, Difficulty.Hard, 56.25f)]
    [InlineData(0f, Difficulty.Hard, 0f)]
    public void START_runs_the_level_s_own_countdown_or_none_as_long_as_the_difficulty_makes_it(float countdown, Difficulty difficulty, float expected)
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Runtime.Settings.SetInt(PlayerSettings.Difficulty, (int)difficulty);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        f.Gm.targetTime = 240f;
        f.Gm.levelStats!.countdown = countdown;
        var timer = f.Obj("GameController").GetComponent<Timer>()!;
        f.Gm.StartTimer();
        Assert.Equal(expected > 0f, f.Obj("Countdown").ActiveSelf);
        Assert.Equal(expected == 0f, timer.stop);
        // Read before any step, so the timer still holds its full length and can be compared
        // exactly.
        if (expected > 0f) Assert.Equal(expected, timer.timeLeft);
        // The scale of the bar is stretched by the same factor as the countdown, for example 120 ×
        // 1.5 = 180 on Easy, so the bar starts equally full on each difficulty.
        if (expected > 0f) Assert.Equal(120f * DifficultyFactors.Of(difficulty).CountdownLength, f.Obj("Countdown").GetComponent<Slider>()!.MaxValue);
        // Without a countdown, 300 s go by, more than the 240 s of targetTime, so a fallback
        // started by mistake would show up as a loss.
        f.StepSeconds(expected == 0f ? 300f : 1f);
        Assert.False(f.Obj("Lose").ActiveSelf);
    }

    [Fact]
    public void Timer_shows_minutes_and_seconds_and_times_out_below_zero()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        var timer = f.Obj("GameController").GetComponent<Timer>()!;
        timer.StartTimer(90);
        f.StepSeconds(30f);
        Assert.InRange(timer.timeLeft, 59.9f, 60.05f);
        // About 60 s are left, and a frame either way decides between 1 minute and 0.
        Assert.True(timer.Minutes is 0f or 1f);
        Assert.Equal(timer.timeLeft, f.Obj("Countdown").GetComponent<Slider>()!.Value);
        // 61 s carry the timer past zero. The remaining time is left slightly negative, and the
        // lose dialog is checked one step later.
        f.StepSeconds(61f);
        Assert.True(timer.stop);
        Assert.True(timer.timeLeft < 0f);
        f.Host.Step();
        Assert.True(f.Obj("Lose").ActiveSelf);
    }

    [Fact]
    public void Pause_during_the_result_delay_holds_the_dialog_until_resume()
    {
        using var f = new MissionFixture(storyAlreadyPlayed: true);
        f.Host.Step();
        f.Gm.DeactiveMissionDialog();
        f.Gm.LevelFail();
        // Uses up 1 s of the 2 s delay. The 5 s under pause do not count, so after resuming the
        // dialog is still closed at 1.9 s and open at 2.1 s.
        f.StepSeconds(1f);
        f.Ui.Pause();
        Assert.True(f.Obj("PauseDialog").ActiveSelf);
        Assert.True(f.Obj("Music").GetComponent<Engine.Audio.SoundSource>()!.Mute);
        f.StepSeconds(5f);
        Assert.False(f.Obj("Lose").ActiveSelf);
        f.Ui.Resume();
        Assert.False(f.Obj("PauseDialog").ActiveSelf);
        Assert.False(f.Obj("Music").GetComponent<Engine.Audio.SoundSource>()!.Mute);
        // Calls Find directly because Obj would throw for a name that is not in the scene.
        Assert.Null(f.Host.Find("chappie"));
        f.StepSeconds(0.9f);
        Assert.False(f.Obj("Lose").ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.True(f.Obj("Lose").ActiveSelf);
    }
}
