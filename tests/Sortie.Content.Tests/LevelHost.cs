using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>A headless host with the shipped "GamePlay" scene loaded on one level, the story and the controls cards already seen.</summary>
internal static class LevelHost
{
    public static HeadlessHost Start(int button, float framesPerSecond = 60f)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") }, framesPerSecond);
        SeenHints.Mark(host.Runtime);
        GameManager.playStory = true;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, button - 1);
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, button - 1);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        return host;
    }

    /// <summary>The autopilot plays the loaded level to its result (or 600 s of game time).</summary>
    public static LevelRunResult PlayToResult(HeadlessHost host)
    {
        var pilot = new LevelAutopilot(host.Runtime);
        int cap = (int)(600 / host.GameStepTime);
        for (int frame = 0; frame < cap && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        return pilot.Result();
    }
}
