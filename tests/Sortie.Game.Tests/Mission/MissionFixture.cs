/*
 * Builds a playable mission scene from text and gives the tests a handle on its controllers. The
 * constructor sets the static story flag and the saved settings first and loads the scene last, so
 * that the controllers find them in place when they start. Tests then step the host once before
 * closing the mission dialog, drive play through Gm and Ui, and inspect scene objects through Obj.
 * Gm and Ui read static instances, so one fixture has to be disposed before the next is made.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Mission;

/// <summary>
/// A small "GamePlay" scene: the controllers, two levels (one objective with a story, three
/// objectives without), dialogs, a health bar and a countdown bar. Class-wide state is reset so
/// every test starts as a fresh run of the app.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    /// <summary>
    /// Built once and shared, while each fixture loads its own scene from it. Tests in several
    /// classes count on its numbers: the three characters of "Go!", two story scenes of 1 s, the
    /// spawn at (5, 0, 7) turned 90 degrees, 10 health, the countdown scale of 120 and the medal
    /// limits of 3, 6 and 10 s. The lists of LevelB run in parallel, one entry per objective, so
    /// its single vehicle, camera and spawn point are each named three times.
    /// </summary>
    public static readonly string Yaml = new MissionSceneYaml
    {
        GameManager = """
            pauseButton: "@pause"
            missionText: "@text:Label"
            HealthSlider: "@health:Slider"
            playerHealth: 10
            targetTime: 90
            """,
        ControllerComponents = """
            - Timer: { timeSlider: "@countdown:Slider" }
            - SoundSource: {}
            """,
        UiManager = """
            Controls: ["@controls"]
            PauseDialouge: "@pauseDialog"
            LoadingDialouge: "@loading"
            Next: "@next"
            finalTxt: "@final"
            winAud: { clip: "synth:win" }
            loseAud: { clip: "synth:lose" }
            stopAudios: ["@music:SoundSource"]
            loseReasonText: "@reason:Label"
            recordPanel: "@record:RecordPanel"
            """,
        Levels =
        [
            new("LevelA", """
                time: 120
                goldTime: 3
                silverTime: 6
                bronzeTime: 10
                animScene: ["@storyA1", "@storyA2"]
                scenesTime: [1, 1]
                player: ["@carA"]
                cameras: ["@camA"]
                levelControlles: ["@controls"]
                objectives: ["@objA"]
                spawnPoints: ["@spawnA"]
                missionText: "Go!"
                """, """
                - name: Story
                  children:
                    - { name: StoryA1, id: storyA1, active: false }
                    - { name: StoryA2, id: storyA2, active: false }
                - name: ObjectiveA
                  id: objA
                  active: false
                  children:
                    - name: indicator box
                - name: SpawnA
                  id: spawnA
                  position: [5, 0, 7]
                  rotation: [0, 90, 0]
                - name: VehicleA
                  id: carA
                  active: false
                  children:
                    - name: camTarget
                - { name: CameraA, id: camA, active: false }
                """),
            new("LevelB", """
                player: ["@vB", "@vB", "@vB"]
                cameras: ["@camB", "@camB", "@camB"]
                levelControlles: ["@controls", "@controls", "@controls"]
                objectives: ["@o1", "@o2", "@o3"]
                spawnPoints: ["@sB", "@sB", "@sB"]
                missionText: "Three"
                """, """
                - name: Story
                - { name: O1, id: o1, active: false, children: [{ name: indicator box }] }
                - { name: O2, id: o2, active: false, children: [{ name: indicator box }] }
                - { name: O3, id: o3, active: false, children: [{ name: indicator box }] }
                - { name: SB, id: sB }
                - { name: VB, id: vB, active: false }
                - { name: CamB, id: camB, active: false }
                """),
        ],
        Objects = """
            - name: Music
              id: music
              components:
                - SoundSource: { Clip: { clip: "synth:engine" }, Loop: true, PlayOnStart: true }
            - name: Ui
              components:
                - Canvas: {}
              children:
                - { name: Pause, id: pause, active: false }
                - name: Dialog
                  id: dialog
                  active: false
                  children:
                    - name: Text
                      id: text
                      components:
                        - Label: {}
                        - SoundSource: { Clip: { clip: "synth:type" } }
                - { name: Controls, id: controls, active: false }
                - name: Health
                  id: health
                  components:
                    - Slider: { MaxValue: 10, Value: 10 }
                - name: Countdown
                  id: countdown
                  active: false   # as on the play HUD: shown once a countdown runs
                  components:
                    - Slider: {}
                - { name: PauseDialog, id: pauseDialog, active: false }
                - { name: Loading, id: loading, active: false }
                - name: Win
                  id: win
                  active: false
                  children:
                    - { name: Next, id: next }
                    - { name: Final, id: final, active: false }
                    - name: Record
                      id: record
                      components:
                        - RecordPanel: { timeText: "@time:Label", bestText: "@best:Label", medal: "@medal:MedalBadge", newBest: "@newBest" }
                      children:
                        - { name: Time, id: time, components: [{ Label: {} }] }
                        - { name: Best, id: best, components: [{ Label: {} }] }
                        - name: Medal
                          id: medal
                          components:
                            - MedalBadge: { letter: "@letter:Label" }
                          children:
                            - { name: Letter, id: letter, components: [{ Label: {} }] }
                        - { name: NewBest, id: newBest, active: false }
                - name: Lose
                  id: lose
                  active: false
                  children:
                    - { name: Reason, id: reason, components: [{ Label: {} }] }
            """,
    }.Text;

    /// <summary>
    /// Levels count from zero here: 0 is LevelA and 1 is LevelB. A null for currentLevel or
    /// unlocked leaves that key unwritten, which is how a test gets the settings of a first run.
    /// </summary>
    public MissionFixture(int? currentLevel = null, int? unlocked = null, bool storyAlreadyPlayed = false, float framesPerSecond = 60f)
    {
        Host = new HeadlessHost(framesPerSecond: framesPerSecond);
        // The flag is static and a played story sets it to true, so it is written for each
        // fixture, even when false; otherwise the outcome would depend on which test ran before.
        GameManager.playStory = storyAlreadyPlayed;
        if (currentLevel is { } c) Host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, c);
        if (unlocked is { } u) Host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, u);
        // A scene that does not load fails the test here, with the logged errors as the message,
        // rather than later as a missing object.
        Assert.True(Host.LoadSceneText(Yaml, "GamePlay"), string.Join("\n", Host.Log.Errors));
    }

    /// <summary>
    /// Owned by the fixture and disposed with it, so nothing taken from the scene should be used
    /// after that.
    /// </summary>
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Read anew at each access, and null-forgiving: it has a value only once a scene with a
    /// GameManager has been loaded.
    /// </summary>
    public GameManager Gm => GameManager.instance!;
    public UIManager Ui => UIManager.instance!;

    /// <summary>
    /// Searches by the name in the scene text, not by its id: "VehicleA" is found, "carA" is not.
    /// Inactive objects are found too, which the checks on hidden dialogs need. A missing name
    /// throws with that name in the message; to check that an object is absent, call Host.Find
    /// instead.
    /// </summary>
    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public Label MissionLabel => Obj("Text").GetComponent<Label>()!;

    /// <summary>Steps until the mission dialog has finished typing (or the time runs out).</summary>
    public void StepSeconds(float s) => Host.StepSeconds(s);

    /// <summary>
    /// Leaves GameManager.playStory as the mission set it; the next constructor overwrites it.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
    }
}
