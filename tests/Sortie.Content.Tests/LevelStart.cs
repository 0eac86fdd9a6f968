using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>A shipped level in a headless host, its story seen and its controls cards dismissed, from START on.</summary>
internal static class LevelStart
{
    public static HeadlessHost Playing(int storedLevel)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        SeenHints.Mark(host.Runtime);
        GameManager.playStory = true;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, storedLevel);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        host.Step(5);
        GameManager.instance!.DeactiveMissionDialog();
        host.Step();
        return host;
    }
}
