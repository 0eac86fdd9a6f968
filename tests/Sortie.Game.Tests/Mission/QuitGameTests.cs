/*
 * Checks that QuitGame only needs to be on an object in the runtime for Quit to turn QuitRequested
 * from false to true.
 */
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Mission;

public sealed class QuitGameTests
{
    [Fact]
    public void Quit_asks_the_host_loop_to_close()
    {
        using var host = new HeadlessHost();
        var menu = new SceneObject("Menu");
        var quit = menu.AddComponent<QuitGame>();
        host.Runtime.Add(menu);
        Assert.False(host.Runtime.QuitRequested);
        quit.Quit();
        Assert.True(host.Runtime.QuitRequested);
    }
}
