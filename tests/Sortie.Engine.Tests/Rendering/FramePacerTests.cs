using Sortie.Engine.Desktop.Window;

namespace Sortie.Engine.Tests.Rendering;

public sealed class FramePacerTests
{
    [Theory]
    [InlineData(false, 0.002, 60)]      // vsync off: the timer paces
    [InlineData(true, 1 / 60.0, 0)]     // vsync honoured: the display alone paces, no timer fighting it
    [InlineData(true, 1 / 30.0, 0)]     // honoured and slow: still the display's
    [InlineData(true, 0.002, 60)]       // asked for but ignored (a virtual display): the timer takes over
    public void The_cap_follows_what_the_display_does(bool vsync, double frameSeconds, int cap)
    {
        var pacer = new FramePacer(60, vsync);
        for (int i = 0; i < 100; i++) pacer.Observe(frameSeconds);
        Assert.Equal(cap, pacer.TargetFps);
    }

    [Fact]
    public void Turning_vsync_back_on_judges_the_display_afresh()
    {
        var pacer = new FramePacer(144, vsync: true);
        for (int i = 0; i < 29; i++) Assert.False(pacer.Observe(0.001));
        Assert.True(pacer.Observe(0.001));
        Assert.Equal(144, pacer.TargetFps);
        pacer.SetVSync(false);
        pacer.SetVSync(true);
        Assert.Equal(0, pacer.TargetFps);
        for (int i = 0; i < 60; i++) Assert.False(pacer.Observe(1 / 144.0));
    }
}
