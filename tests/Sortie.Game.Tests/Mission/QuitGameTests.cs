/*
 * Checks on a bare host, without a scene file, that QuitGame raises the runtime's quit request.
 */
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Mission;

[Collection("Class-wide state")]
public sealed class QuitGameTests
{
    [Fact]
    public void Quit_asks_the_host_loop_to_close()
    {
        using var host = new HeadlessHost();
        host.ExpectError("JavaObject异常"); // no host here: the bridge says so at each lookup
        var menu = new SceneObject("Menu");
        var quit = menu.AddComponent<QuitGame>();
        host.Runtime.Add(menu);
        // Asserted first, so that the later check proves the call itself made the request.
        Assert.False(host.Runtime.QuitRequested);
        quit.Quit();
        Assert.True(host.Runtime.QuitRequested);
    }
}
