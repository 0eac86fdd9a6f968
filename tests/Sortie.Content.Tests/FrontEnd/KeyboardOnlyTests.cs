using Sortie.Engine.Input;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests.FrontEnd;

/// <summary>The front end and a level's dialogs played with keys alone, then with a pad alone.</summary>
public sealed class KeyboardOnlyTests
{
    private static void Key(FrontEndHost fe, string key)
    {
        fe.Runtime.Input.SetKey(key, true);
        fe.Host.Step();
        fe.Runtime.Input.SetKey(key, false);
        fe.Host.Step(2);
    }

    private static void Pad(FrontEndHost fe, PadButton button)
    {
        var pad = fe.Runtime.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(button, true);
        fe.Host.Step();
        pad.SetButton(button, false);
        fe.Host.Step(2);
    }

    /// <summary>Menu, selection, story, briefing, play, pause, settings and back, by one input each step.</summary>
    private static void Walk(FrontEndHost fe, Action submit, Action cancel, Action down)
    {
        GameManager.playStory = false;   // a fresh run: the story plays and is skipped
        Assert.True(fe.Host.LoadScene("MainMenu"));
        fe.Host.Step();
        submit();                                           // PLAY is the menu's default
        Assert.Equal("LevelSelection", fe.Scene);
        submit();                                           // the newest open level
        Assert.Equal("GamePlay", fe.Scene);
        bool storyShown = fe.Host.StepUntil(() => GameManager.instance?.levelStats?.animScene[0].ActiveInHierarchy == true, 60);
        Assert.True(storyShown);
        submit();                                           // SKIP: the story ends with the scene showing
        Assert.True(fe.Host.StepUntil(() => fe.Find("MissionDialog").ActiveSelf, 60 * 12));
        submit();                                           // START
        Assert.False(fe.Find("MissionDialog").ActiveSelf);
        Assert.NotNull(GameManager.instance!.activePlayer);
        fe.Host.StepSeconds(0.5f);
        if (fe.Host.Find("Catcher") is { ActiveSelf: true }) submit();   // the controls card
        fe.Runtime.Input.SetKey("Escape", true);            // pausing is the game's Escape in play
        fe.Host.Step();
        fe.Runtime.Input.SetKey("Escape", false);
        fe.Host.Step();
        Assert.True(fe.Find("PauseDialog").ActiveSelf);
        // RESUME, then down the dialog to SETTINGS.
        for (int i = 0; i < 3 && SettingsScreen.open is not { Object.ActiveSelf: true }; i++)
        {
            down();
            if (fe.Runtime.Interface.Navigation.Focused?.Object.Name == "SettingsButton") submit();
        }
        Assert.True(SettingsScreen.open!.Object.ActiveSelf, "SETTINGS was never reached from the pause dialog");
        cancel();
        Assert.False(SettingsScreen.open!.Object.ActiveSelf);
        Assert.True(fe.Find("PauseDialog").ActiveSelf);
        cancel();
        Assert.False(fe.Find("PauseDialog").ActiveSelf);
        Assert.Equal(1f, fe.Runtime.Time.Scale);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_menu_into_a_level_and_through_pause_and_settings()
    {
        using var fe = new FrontEndHost();
        Walk(fe, () => Key(fe, "Return"), () => Key(fe, "Escape"), () => Key(fe, "DownArrow"));
    }

    [Fact]
    public void A_pad_alone_does_the_same_with_A_B_and_the_D_pad()
    {
        using var fe = new FrontEndHost();
        Walk(fe, () => Pad(fe, PadButton.South), () => Pad(fe, PadButton.East), () => Pad(fe, PadButton.DpadDown));
    }
}
