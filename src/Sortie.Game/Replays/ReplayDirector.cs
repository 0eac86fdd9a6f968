using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Engine.Replay;
using Sortie.Engine.Storage;
using Sortie.Game.Mission;

namespace Sortie.Game.Replays;

/// <summary>
/// Records every run of the "GamePlay" scene, or plays one back when <see cref="ReplayServices.Pending"/>
/// holds one. It must be the scene's first object, so the clock, the random seeds, the saved settings
/// and the story flag are set before anything else of the scene is created. A recording ends at the
/// result dialog (or when the scene is left) and is kept on the shelf; a playback feeds the recorded
/// input through the same calls a player's devices make, shows <see cref="banner"/>, lets the viewer
/// orbit the vehicle on C and leave on Esc, and ends where the run ended with a <see cref="ReplayVerdict"/>.
/// </summary>
public sealed class ReplayDirector : Component
{
    public const string OrbitKey = "C";
    public const string LeaveKey = "Escape";

    /// <summary>Shown while a replay plays.</summary>
    public SceneObject? banner;
    public Label? bannerText;

    /// <summary>The free camera the viewer switches to with <see cref="OrbitKey"/>.</summary>
    public ReplayOrbitCamera? orbitCamera;

    private ReplayServices services = null!;
    private TapeRecorder? recorder;
    private TapePlayer? player;
    private ReplayRun? run;
    private SettingsStore? ownSettings;
    private readonly List<long> objectiveSteps = new();
    private double startClock = double.NaN;
    private bool ended;

    /// <summary>A recorded run is playing, or has just ended, in this scene.</summary>
    public bool Watching => player is not null;

    /// <summary>The run recorded or played in this scene.</summary>
    public ReplayRun? Run => run;

    protected override void OnCreate()
    {
        services = ReplayServices.Of(Runtime);
        if (services.Pending is { } pending)
        {
            services.Pending = null;
            Play(pending);
        }
        else
        {
            Record();
        }
    }

    private void Record()
    {
        if (Runtime.Input.Recording || Runtime.Input.Replaying) return;
        int level = Runtime.Settings.GetInt(SavedKeys.CurrentLevel);
        int seed = GameManager.LevelSeed + level;
        Reseed(seed, seed + 1);
        var (ints, texts) = Runtime.Settings.Snapshot();
        services.HostMessageNoted = false;
        recorder = new TapeRecorder(Runtime);
        run = new ReplayRun
        {
            GameVersion = BuildVersion.Text, Level = Math.Clamp(level, 0, 15), RandomSeed = seed, EffectsSeed = seed + 1,
            StoryShown = GameManager.playStory, SettingInts = ints, SettingTexts = texts, Tape = recorder.Tape,
        };
    }

    private void Play(ReplayRun pending)
    {
        if (Runtime.Input.Recording || Runtime.Input.Replaying) return;
        run = pending;
        services.LastRun = pending;
        services.Verdict = null;
        // The recorded settings in a store of their own: what the run saves (a level unlocked) is not the player's.
        ownSettings = Runtime.Settings;
        var recorded = new SettingsStore();
        foreach (var (k, v) in pending.SettingInts)
            if (k != SettingsStore.WrittenByKey) recorded.SetInt(k, v);
        foreach (var (k, v) in pending.SettingTexts)
            if (k != SettingsStore.WrittenByKey) recorded.SetString(k, v);
        Runtime.UseStandInSettings(recorded);
        GameManager.playStory = pending.StoryShown;
        Reseed(pending.RandomSeed, pending.EffectsSeed);
        player = new TapePlayer(Runtime, pending.Tape);
        player.Ended += OnTapeEnded;
        banner?.SetActive(true);
        ShowBanner("REPLAY    C: ORBIT CAMERA    ESC: LEAVE");
        Log.Info($"Replaying level {pending.LevelButton} ({pending.Summary})");
    }

    private void Reseed(int seed, int effectsSeed)
    {
        Runtime.Random = new Random(seed);
        Runtime.EffectsRandom = new Random(effectsSeed);
    }

    protected override void OnFrame()
    {
        if (run is null || ended) return;
        Follow(recorder is not null ? recorder.Tape.Steps : player?.Steps ?? 0);
        if (recorder is not null && UIManager.instance is { gameOverOnce: false } ui)
            EndRecording(ui.WinDialouge?.ActiveSelf == true ? ReplayOutcome.Won : ReplayOutcome.Lost);
        if (player is not null && Runtime.Input.GetViewerKeyDown(LeaveKey)) Leave();
        else if (player is not null && Runtime.Input.GetViewerKeyDown(OrbitKey) && orbitCamera != null) orbitCamera.Toggle();
    }

    // Objectives and START as the mission controller shows them, noted with the step they were first seen at.
    private void Follow(long steps)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (double.IsNaN(startClock) && gm.activePlayer != null) startClock = Time.Now;
        while (objectiveSteps.Count < gm.objectiveCount) objectiveSteps.Add(steps);
    }

    private double PlaySeconds => double.IsNaN(startClock) ? 0 : Time.Now - startClock;

    private void EndRecording(ReplayOutcome outcome)
    {
        ended = true;
        var r = run!;
        recorder!.Stop();
        // A scene left before START was no run.
        if (r.Tape.Overflowed || double.IsNaN(startClock)) return;
        r.Outcome = outcome;
        r.ResultStep = r.Tape.Steps;
        r.PlaySeconds = PlaySeconds;
        r.ObjectiveSteps.AddRange(objectiveSteps);
        services.LastRun = r;
        services.Shelf?.Keep(r, mayBeBest: GameManager.instance is not { CompletedByDevKey: true });
    }

    private void OnTapeEnded()
    {
        if (ended) return;
        ended = true;
        var p = player!;
        var ui = UIManager.instance;
        Follow(p.Steps);
        var outcome = ui is { gameOverOnce: false } ? ui.WinDialouge?.ActiveSelf == true ? ReplayOutcome.Won : ReplayOutcome.Lost : ReplayOutcome.Unfinished;
        var verdict = ReplayVerdict.Judge(run!, outcome, objectiveSteps, p.Steps, PlaySeconds, p.DivergedAtStep);
        services.Verdict = verdict;
        if (verdict.AsRecorded) Log.Info(verdict.Line);
        else Log.Error(verdict.Line);
        RestoreSettings();
        // A run left before its result stops where it was left, not under the viewer's hands.
        if (outcome == ReplayOutcome.Unfinished) Time.Hold(this);
        ShowBanner(verdict.AsRecorded ? "END OF REPLAY    C: ORBIT CAMERA    ESC: LEAVE" : "THE REPLAY WENT ITS OWN WAY    ESC: LEAVE");
    }

    private void Leave()
    {
        player?.Stop();
        RestoreSettings();
        Time.Release(this);
        ended = true;
        UIManager.instance?.Menu();
    }

    private void ShowBanner(string text)
    {
        if (bannerText != null) bannerText.Text = text;
    }

    private void RestoreSettings()
    {
        if (ownSettings is null) return;
        // The run's own rebinding, if it made one, goes with its store (the reset saves there): the player's bindings come back.
        var mapping = Runtime.Input.Mapping;
        mapping.ResetToDefaults();
        Engine.Input.InputBindingSettings.Restore(mapping, ownSettings);
        Runtime.UseStandInSettings(null);
        ownSettings = null;
    }

    protected override void OnDestroy()
    {
        if (recorder is not null && !ended) EndRecording(ReplayOutcome.Unfinished);
        if (player is not null)
        {
            player.Ended -= OnTapeEnded;
            player.Stop();
        }
        RestoreSettings();
        Time.Release(this);
    }
}
