using System.Collections;
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Game.Hazards;
using Sortie.Game.HostBridge;
using Sortie.Game.Settings;
using Sortie.Packages.Tweening;
using Sortie.Packages.Waypoints;

namespace Sortie.Game.Mission;

/// <summary>
/// Runs one mission of the "GamePlay" scene: picks the stored level, plays its story once per run,
/// types the mission text, puts the player in play and walks the objectives to the result.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class GameManager : Component
{
    /// <summary>The mission controller in play.</summary>
    public static GameManager? instance;

    /// <summary>True once a story intro has begun in this run of the app; never cleared.</summary>
    public static bool playStory;

    public WaypointHud? miniMap;
    public SceneObject? Levels;
    public SceneObject? activeLevel;
    public List<SceneObject> levelObj = new();
    public SceneObject? activeObjective;
    public SceneObject? activePlayer;
    public SceneObject? pauseButton;
    public SceneObject? missionInstructionBox;
    public Label? missionText;
    public LevelStats? levelStats;
    public Slider? HealthSlider;
    public bool gameOver;

    /// <summary>An objective of this run was completed by the development key: its win is no record the player made.</summary>
    public bool CompletedByDevKey { get; private set; }
    [SceneField] private bool deadOnce = true;
    public int levelNo;
    public int objectiveCount;
    public float playerHealth;
    public float targetTime;
    public Timer? timerRef;
    public SoundSource? myAudio;
    [SceneField] private bool skipBtn;

    /// <summary>Shown instead of a mission when the stored level has no level root (a level not built yet, a damaged save).</summary>
    public SceneObject? missingLevelDialog;

    /// <summary>Tells the player an objective was reached or a vehicle handed over.</summary>
    public MissionBanner? banner;

    /// <summary>Flashes the screen's edges when the player is hit.</summary>
    public HitFlash? hitFlash;

    /// <summary>The difficulty this mission is played at, fixed when it starts so a record is never of two.</summary>
    public Difficulty difficulty = Difficulty.Normal;

    // Counted per physics step, so a run's time is the same at any frame rate.
    private int missionSteps;
    private bool missionRunning;

    /// <summary>Seconds of game time from START to the end of the mission, pauses left out.</summary>
    public float MissionTime => missionSteps * GameTime.PhysicsStepTime;

    /// <summary>Seed of a level's random numbers from START, plus its stored number.</summary>
    public const int LevelSeed = 1000;

    /// <summary>Story intro and typing intervals, in seconds of game time.</summary>
    public const float TypingInterval = 0.04f;

    protected override void OnCreate()
    {
        instance = this;
        SendMsgAndroidUtil.Instance?.LoadScene("GamePlay");
        // Only the stored level is built; the others wait as stand-ins, so the scene loads as fast with sixteen as with one.
        BuildLevel(Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
    }

    /// <summary>Builds level root <paramref name="storedLevel"/> if it still waits as a stand-in.</summary>
    private void BuildLevel(int storedLevel)
    {
        if (Levels == null || storedLevel < 0 || storedLevel >= Levels.Transform.ChildCount) return;
        Levels.Transform.GetChild(storedLevel).Object.GetComponent<DeferredInclude>()?.Build();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        myAudio = GetComponent<SoundSource>();
        timerRef = GetComponent<Timer>();
        if (HealthSlider != null) HealthSlider.MaxValue = playerHealth;
        SetLevelData();
    }

    public void SetLevelData()
    {
        levelNo = Runtime.Settings.GetInt(SavedKeys.CurrentLevel);
        difficulty = PlayerSettings.ReadDifficulty(Runtime.Settings);
        BuildLevel(levelNo);
        if (!HasLevel(levelNo))
        {
            Log.Error($"GameManager: no level root for stored level {levelNo}");
            missingLevelDialog?.SetActive(true);
            return;
        }
        // What runs before START (traffic filling the streets) draws the same chances whatever came before.
        Runtime.Random = new Random(LevelSeed + levelNo);
        activeLevel = Levels!.Transform.GetChild(levelNo).Object;
        activeLevel.SetActive(true);
        Vehicles.SpawnAhead.Level(Runtime, activeLevel);
        Runtime.PrepareWaiting(activeLevel);
        levelStats = activeLevel.GetComponent<LevelStats>();
        StartRoutine(LevelAnims());
    }

    /// <summary>
    /// True when child <paramref name="storedLevel"/> of Levels is a level root, or a level file left
    /// to build when it is played. A child with neither only holds a later level's place.
    /// </summary>
    public bool HasLevel(int storedLevel)
    {
        if (Levels == null || storedLevel < 0 || storedLevel >= Levels.Transform.ChildCount) return false;
        var child = Levels.Transform.GetChild(storedLevel).Object;
        return child.GetComponent<LevelStats>() != null || child.GetComponent<DeferredInclude>() is { Failed: false };
    }

    public IEnumerator LevelAnims()
    {
        var stats = levelStats;
        if (stats == null || activeLevel == null || activeLevel.Transform.ChildCount == 0)
            yield break;
        var storyContainer = activeLevel.Transform.GetChild(0).Object;
        if (playStory)
        {
            storyContainer.SetActive(false);
        }
        else
        {
            playStory = true;
            if (stats.animScene.Count > 0)
            {
                storyContainer.SetActive(true);
                for (int k = 0; k < stats.animScene.Count && !skipBtn; k++)
                {
                    var scene = stats.animScene[k];
                    scene?.SetActive(true);
                    yield return Wait.Seconds(k < stats.scenesTime.Count ? stats.scenesTime[k] : 0f);
                    scene?.SetActive(false);
                }
                storyContainer.SetActive(false);
            }
        }
        StartRoutine(Typer(stats.missionText ?? ""));
        pauseButton?.SetActive(true);
    }

    public void skipStory()
    {
        skipBtn = true;
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("skipStory");
    }

    public IEnumerator Typer(string instruction)
    {
        SendMsgAndroidUtil.Instance?.ClickOpenUIBtn(instruction, true);
        missionInstructionBox?.SetActive(true);
        var click = missionText != null ? missionText.GetComponent<SoundSource>() : null;
        typingRest = false;
        IsTypingMission = true;
        yield return Wait.Seconds(TypingInterval);
        foreach (char c in instruction)
        {
            // START before the end of the text, or the player asked for the rest: all of it in one go.
            if (missionInstructionBox is { ActiveSelf: false } || typingRest)
            {
                if (missionText != null) missionText.Text = instruction;
                break;
            }
            click?.Play();
            if (missionText != null) missionText.Text += c;
            yield return Wait.Seconds(TypingInterval);
        }
        IsTypingMission = false;
    }

    /// <summary>The mission text is still being typed.</summary>
    public bool IsTypingMission { get; private set; }

    private bool typingRest;

    /// <summary>Shows the rest of the mission text at once (a click on it, or Space).</summary>
    public void CompleteMissionText()
    {
        if (IsTypingMission) typingRest = true;
    }

    public void DeactiveMissionDialog()
    {
        missionInstructionBox?.SetActive(false);
        // Each level plays the same chances from START whatever came before it (the story, the
        // levels before it in this run), so a level won once is won again in a campaign.
        Runtime.Random = new Random(LevelSeed + levelNo);
        initializeplayer();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("DeactiveMissionDialog");
    }

    private void initializeplayer()
    {
        var stats = levelStats;
        if (stats == null) return;
        int i = objectiveCount;
        levelObj = stats.objectives;
        activeObjective = At(stats.objectives, i);
        activeObjective?.SetActive(true);
        activePlayer = At(stats.player, i);
        var spawn = At(stats.spawnPoints, i);
        if (activePlayer != null)
        {
            if (spawn != null)
                activePlayer.Transform.SetPositionAndRotation(spawn.Transform.Position, spawn.Transform.Rotation);
            activePlayer.SetActive(true);
        }
        stats.activeControls(i, true);
        stats.setCamera(i, true);
        stats.airStrikeCall(i);
        stats.setNavigation(i);
        if (levelNo == LevelCatalogue.EnvironmentHidden)
            Runtime.FindWithTag("Env")?.SetActive(false);
        missionRunning = true;
        Log.Info($"Level {levelNo + 1} started");
    }

    protected override void OnPhysicsStep()
    {
        if (missionRunning && !gameOver) missionSteps++;
    }

    /// <summary>Bound to the mission dialog's START: runs the level's countdown, when it has one.</summary>
    public void StartTimer()
    {
        float from = (levelStats is { countdown: >= 0f } stats ? stats.countdown : targetTime) * DifficultyFactors.Of(difficulty).CountdownLength;
        if (from > 0f) timerRef?.StartTimer(from);
    }

    /// <summary>Completes the current objective for a developer (the --dev key), marking the run as not the player's own.</summary>
    public void CompleteObjectiveByDevKey()
    {
        CompletedByDevKey = true;
        UpdateObjective();
    }

    public void UpdateObjective()
    {
        var done = objectiveCount < levelObj.Count ? levelObj[objectiveCount] : null;
        done?.SetActive(false);
        objectiveCount++;
        Log.Info($"Objective {objectiveCount} of {levelObj.Count} reached");
        if (objectiveCount < levelObj.Count)
        {
            activeObjective = levelObj[objectiveCount];
            activeObjective?.SetActive(true);
            banner?.Show(DoneHeading(done), $"OBJECTIVE {objectiveCount + 1} OF {levelObj.Count}: FOLLOW THE MARKER");
            return;
        }
        if (miniMap != null) miniMap.Enabled = false;
        gameOver = true;
        KeepLastView(objectiveCount - 1);
        if (UIManager.instance != null)
            StartRoutine(UIManager.instance.GameOverUI(true, 2f));
    }

    private static string DoneHeading(SceneObject? objective)
    {
        if (objective == null) return "OBJECTIVE COMPLETE";
        if (objective.GetComponent<ParkingScript>() != null) return ObjectiveName.Of(objective) + " REACHED";
        if (objective.GetComponent<TNT>() != null || objective.GetComponent<TargetObjective>() != null) return "TARGET DESTROYED";
        return "OBJECTIVE COMPLETE";
    }

    // The spot that ended the mission switched the last camera off; behind the result dialog the
    // player should still see where the mission ended, not the level's opening view.
    private void KeepLastView(int i)
    {
        var stats = levelStats;
        var camera = stats == null ? null : At(stats.cameras, i);
        if (camera == null || camera.ActiveSelf) return;
        stats!.removeTarget(i);
        camera.SetActive(true);
    }

    public void LevelFail() => LevelFail(LossCause.Unknown);

    /// <summary>As <see cref="LevelFail()"/>, with the cause the lose dialog names.</summary>
    public void LevelFail(LossCause cause)
    {
        if (miniMap != null) miniMap.Enabled = false;
        gameOver = true;
        if (UIManager.instance != null)
            StartRoutine(UIManager.instance.GameOverUI(false, 2f, cause));
    }

    public void ReducePlayerHealth(float damage)
    {
        playerHealth -= damage;
        hitFlash?.Flash();
        if (HealthSlider != null)
        {
            HealthSlider.Value = playerHealth;
            var scale = HealthSlider.Transform.LocalScale;
            Tween.ScaleFrom(HealthSlider.Object, new Vector3(1.5f, 1.5f, scale.Z), 0.5f, EaseType.Linear);
        }
        if (playerHealth <= 0f && deadOnce)
        {
            gameOver = true;
            deadOnce = false;
            if (UIManager.instance != null)
            {
                UIManager.instance.DisableAllControls();
                StartRoutine(UIManager.instance.GameOverUI(false, 2f, LossCause.Health));
            }
        }
    }

    private static SceneObject? At(List<SceneObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
