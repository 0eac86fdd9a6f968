using Sortie.Game.HostBridge;

namespace Sortie.Game.Tests.HostBridge;

/// <summary>A test host lets the line of a game run outside its host pass, until the test says it is about that line.</summary>
public sealed class OutsideHostLineTests
{
    private const string Scene = """
        format: 1
        objects:
          - name: HostBridge
            components: [ SendMsgAndroidUtil: {} ]
        """;

    private static void LookUpTheBridge(HeadlessHost host)
    {
        Assert.True(host.LoadSceneText(Scene));
        host.Step();
        SendMsgAndroidUtil.Instance!.ClickStartGameBtn();
    }

    [Fact]
    public void The_line_passes_by_default_and_fails_the_check_once_the_test_opts_out()
    {
        using var host = new HeadlessHost();
        LookUpTheBridge(host);
        host.CheckErrors();
        Assert.Contains(SendMsgAndroidUtil.NoHostLine, host.Log.Errors);

        host.ExpectLinesOutsideHost = false;
        LookUpTheBridge(host);
        var e = Assert.Throws<UnexpectedErrorException>(host.CheckErrors);
        Assert.Contains(SendMsgAndroidUtil.NoHostLine, e.Message);

        // Provoked on purpose above: the test's own check lets it pass.
        TestErrors.Expect(SendMsgAndroidUtil.NoHostLine);
    }
}
