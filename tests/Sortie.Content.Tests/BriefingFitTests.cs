/*
 * Opens level briefings headless and checks that the text fits its box above START and that typing
 * can be cut short. Each test gets its host from Briefing, which loads the scene and returns once
 * the mission dialog is open; the test then owns the host and disposes it. GameManager.instance is
 * static, so it is read only after the scene has loaded. The fit is computed from an assumed
 * character width, not from rendered text.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>Every level's briefing fits its box with START below it, and the typing can be cut short.</summary>
public sealed class BriefingFitTests
{
    // Wider than the interface font's mean advance (measured on screen: level 16's text wraps at about 0.42 of its size), so a fit here fits there.
    private const float AdvancePerSize = 0.5f;

    private static HeadlessHost Briefing(int levelButton)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameManager.playStory = true;
        // The saved level counts from zero: button 16 is stored as 15. It has to be set before the
        // scene loads.
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, levelButton - 1);
        Assert.True(host.LoadScene("GamePlay"));
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60));
        host.StepSeconds(0.5f);   // the dialog has popped in to its full size
        return host;
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_line_of_the_briefing_shows_above_START(int levelButton)
    {
        using var host = Briefing(levelButton);
        var ui = host.Runtime.Interface;
        ui.Layout(1280, 720);
        var label = GameManager.instance!.missionText!;
        string text = GameManager.instance.levelStats!.missionText;
        var box = label.GetComponent<UIRect>()!.ScreenRect;
        var start = host.Find("StartButton")!.GetComponent<UIRect>()!.ScreenRect;
        var panel = host.Find("MissionDialog")!.Transform.Find("Panel")!.Object.GetComponent<UIRect>()!.ScreenRect;
        var lines = new List<TextLine>();
        // Each character gets the same advance: at font size 20 it is 10, so a box 400 wide takes
        // 40 characters a line.
        TextWrapper.Wrap(text, box.Width, label.Wrap, _ => label.FontSize * AdvancePerSize, lines);
        // Spacing counts only between lines: 3 lines of size 20 at spacing 1.2 need 2 × 24 + 20 =
        // 68.
        float height = (lines.Count - 1) * label.FontSize * label.LineSpacing + label.FontSize;
        Assert.True(height <= box.Height, $"level {levelButton}: {lines.Count} lines need {height:F0} of the box's {box.Height:F0}");
        // Y grows downwards, so the text's bottom edge may touch START's top but not pass it.
        Assert.True(box.YMax <= start.Y, $"the text box {box} runs under START {start}");
        Assert.True(box.Y >= panel.Y && start.YMax <= panel.YMax && box.X >= panel.X && box.XMax <= panel.XMax, "the briefing spills off its panel");
    }

    [Fact]
    public void A_click_on_the_text_or_Space_shows_the_rest_and_Return_presses_START()
    {
        using var host = Briefing(16);
        var gm = GameManager.instance!;
        string text = gm.levelStats!.missionText;
        Assert.True(gm.IsTypingMission);
        gm.missionText!.GetComponent<Button>()!.Click();
        host.StepSeconds(0.1f);
        Assert.Equal(text, gm.missionText.Text);
        Assert.False(gm.IsTypingMission);
        Assert.True(host.Find("MissionDialog")!.ActiveSelf, "the click on the text started the mission");

        host.Runtime.Input.SetKey("Return", true);
        host.Step();
        host.Runtime.Input.SetKey("Return", false);
        host.Step();
        Assert.False(host.Find("MissionDialog")!.ActiveSelf);
        Assert.NotNull(gm.activePlayer);

        // Loading a second host replaces GameManager.instance, so the checks below read it afresh
        // and leave gm alone.
        using var second = Briefing(10);
        var typing = GameManager.instance!;
        second.Runtime.Input.SetKey("Space", true);
        second.Step();
        second.Runtime.Input.SetKey("Space", false);
        second.StepSeconds(0.1f);
        Assert.Equal(typing.levelStats!.missionText, typing.missionText!.Text);
        Assert.True(second.Find("MissionDialog")!.ActiveSelf);
    }
}
