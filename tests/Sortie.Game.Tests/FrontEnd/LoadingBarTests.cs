/*
 * Presses Play in a main menu whose target scene cannot be loaded and checks what the loading bar
 * does with the finished, failed load. The constructor writes a tiny content root to the temporary
 * folder, and Menu builds the scene with or without the bar's references. The wired case expects
 * the dialog open and the bar full, the other expects log lines in place of a bar.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.FrontEnd;

/// <summary>
/// The main menu's loading bar against a scene list that lacks the level selection, so the load
/// ends at once (failed, progress 1) and every frame after it is deterministic.
/// </summary>
public sealed class LoadingBarTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance per case, so each case gets a folder of its own.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), $"sortie-fe-{Guid.NewGuid():N}");

    public LoadingBarTests()
    {
        Directory.CreateDirectory(Path.Combine(contentRoot, "scenes"));
        File.WriteAllText(Path.Combine(contentRoot, "scenes", "Empty.yaml"), "format: 1\nobjects: []\n");
        // MainMenu is the only scene listed, which is what makes the load of LevelSelection fail.
        File.WriteAllText(Path.Combine(contentRoot, "scenes.yaml"),
            "format: 1\nscenes:\n  - name: MainMenu\n    file: scenes/Empty.yaml\n");
    }

    public void Dispose()
    {
        // The host is disposed at the end of the test method, before this runs, so it no longer
        // uses the folder.
        Directory.Delete(contentRoot, recursive: true);
    }

    /// <summary>
    /// Unwired, the menu lacks both references and its click sound, but the dialog and the fill
    /// stay in the scene so the test can check that they were left alone.
    /// </summary>
    private static string Menu(bool wired) => $$"""
        format: 1
        objects:
          - name: HostBridge
            components:
              - SendMsgAndroidUtil: {}
          - name: Menu
            components:
              - MainMenu: { {{(wired ? "LoadingDailog: \"@dialog\", LoadingFiller: \"@fill:Picture\"" : "")}} }
        {{(wired ? "      - SoundSource: { Clip: { clip: \"synth:click\" } }" : "")}}
          - name: Canvas
            components:
              - Canvas: {}
            children:
              - name: Dialog
                id: dialog
                active: false
                children:
                  - name: Fill
                    id: fill
                    components:
                      - Picture: { FillMethod: Horizontal, FillAmount: 0 }
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBarShowsTheLoadsProgressOrTheLogSaysItIsMissing(bool wired)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = contentRoot });
        host.ExpectError("Scene 'LevelSelection' is not in the scene list");
        Assert.True(host.LoadSceneText(Menu(wired), "MainMenu"));
        host.Step();
        var menu = host.Find("Menu")!.GetComponent<MainMenu>()!;
        var fill = host.Find("Fill")!.GetComponent<Picture>()!;

        menu.PlayButton();
        // Six frames are 0.1 s, enough for the failed load to end and for the bar to be updated or
        // reported missing.
        host.Step(6);

        Assert.True(menu.asyncLevelLoad!.Failed);
        Assert.Contains("Scene 'LevelSelection' is not in the scene list", host.Log.Errors);
        Assert.Equal(wired, host.Find("Dialog")!.ActiveSelf);
        int missingBar = host.Log.Texts.Count(t => t == "Async not loaded!");
        if (wired)
        {
            // The fill starts at 0 and a failed load reports progress 1, so a full bar proves that
            // the progress was copied.
            Assert.Equal(1f, fill.FillAmount);
            Assert.Equal(0, missingBar);
        }
        else
        {
            Assert.Equal(0f, fill.FillAmount);
            // One line per physics step: 0.1 s of frames holds five.
            Assert.InRange(missingBar, 4, 6);
        }
    }
}
