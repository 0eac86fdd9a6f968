/*
 * Times two text typers letter by letter on a headless host: AutoTyper, which appends its own or
 * the story's text with a click per letter, and AutoType, which clears a label and types silently.
 * The constructor loads the scene with the typer object inactive, a test sets fields or disables a
 * component, and activating the object or calling typeText starts the typing. Watch then steps
 * frames and records when each letter came and whether a click started with it. Both typers share
 * one object and one label, so the AutoType tests switch AutoTyper off first.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Effects;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Effects;

/// <summary>
/// A caption label with a key click, an inactive typer aimed at it, and a mission controller whose
/// only level has a story text, so the typer can fall back on it.
/// </summary>
public sealed class TypewriterTests : IDisposable
{
    /// <summary>
    /// The caption begins with text of its own, which lets a test tell appending from clearing.
    /// </summary>
    private const string Scene = """
        format: 1
        objects:
          - name: GameController
            components:
              - GameManager: { Levels: "@levels" }
          - name: Levels
            id: levels
            children:
              - name: Level
                active: false
                components:
                  - LevelStats: { storyText: "STORY" }
                children:
                  - name: Story
          - name: Ui
            components:
              - Canvas: {}
            children:
              - name: Caption
                id: caption
                components:
                  - Label: { Text: "EXISTING" }
                  - SoundSource: { Clip: { clip: "synth:type" } }
              - name: Typer
                active: false
                components:
                  - AutoTyper: { textBox: "@caption:Label", text: "OWN" }
                  - AutoType: {}
        """;

    private readonly HeadlessHost host;
    private readonly Label caption;
    private readonly SoundSource click;
    private readonly SceneObject typerObject;

    public TypewriterTests()
    {
        host = Vehicles.TestContent.Host();
        // This is static state, so it is set after the host has been created and before the scene
        // that uses it is loaded.
        GameManager.playStory = true;
        Assert.True(host.LoadSceneText(Scene), string.Join("\n", host.Log.Errors));
        // One frame lets the game manager start and pick its level, so that instance and
        // levelStats can be used by the tests.
        host.Step();
        caption = host.Find("Caption")!.GetComponent<Label>()!;
        click = caption.GetComponent<SoundSource>()!;
        typerObject = host.Find("Typer")!;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private AutoTyper Typer => typerObject.GetComponent<AutoTyper>()!;

    /// <summary>Steps until the label stops growing; returns the game time of each new character and whether a click started on that very frame.</summary>
    private List<(double time, bool clicked)> Watch(Label label, int frames = 120)
    {
        var seen = new List<(double, bool)>();
        int length = label.Text.Length;
        // Runs all the given frames even after the last letter, so a late extra letter or a stray
        // click is caught too. The default of 120 frames is about 2 s; a longer text would be cut
        // off.
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // A playing sound at position zero has just been started. A letter that restarts a
            // click still sounding sets it back to zero, so it counts as well.
            bool clickedNow = click.IsPlaying && click.PlaybackTime == 0f;
            int grown = label.Text.Length - length;
            // A frame may add one letter at most and may not shorten the text; a catch-up of two
            // letters in one frame fails here.
            Assert.InRange(grown, 0, 1);
            // A letter without a click is recorded and left to the caller to judge, because
            // AutoType is silent by design; a click without a letter fails at once.
            if (grown == 1) seen.Add((host.Runtime.Time.Now, clickedNow));
            else Assert.False(clickedNow, "a click without a letter");
            length = label.Text.Length;
        }
        return seen;
    }

    [Theory]
    // Own text is typed and the field emptied; no own text falls back on the story text and keeps it.
    [InlineData("OWN", "EXISTINGOWN", "")]
    [InlineData("", "EXISTINGSTORY", "STORY")]
    public void AutoTyper_appends_its_text_with_a_click_per_letter_at_its_intervals(string own, string shown, string textAfter)
    {
        // Must be set before the activation below, which starts the typing.
        Typer.text = own;
        double started = host.Runtime.Time.Now;
        typerObject.SetActive(true);
        var letters = Watch(caption);

        Assert.Equal(shown, caption.Text);
        Assert.Equal(textAfter, Typer.text);
        Assert.All(letters, l => Assert.True(l.clicked, "each letter restarts the click"));
        double frame = HeadlessHost.FrameTime;
        // The upper bound leaves room for one letter interval after the start delay and for
        // rounding up to a whole frame.
        Assert.InRange(letters[0].time - started, AutoTyper.StartDelay, AutoTyper.StartDelay + AutoTyper.LetterInterval + frame);
        // A wait ends on the first frame at or after its time, so a gap may exceed the interval by
        // up to one frame but may not fall short of it, apart from rounding error.
        for (int i = 1; i < letters.Count; i++)
            Assert.InRange(letters[i].time - letters[i - 1].time, AutoTyper.LetterInterval - 1e-6, AutoTyper.LetterInterval + frame);
    }

    [Fact]
    public void AutoTyper_with_no_text_and_an_empty_story_types_nothing()
    {
        // Empties the fallback as well; with only the typer's own text empty it would type the
        // story.
        GameManager.instance!.levelStats!.storyText = "";
        Typer.text = "";
        typerObject.SetActive(true);
        Assert.Empty(Watch(caption, 30));
        Assert.Equal("EXISTING", caption.Text);
    }

    [Fact]
    public void AutoTyper_halts_on_a_frozen_clock_and_stops_for_good_when_its_object_is_hidden()
    {
        typerObject.SetActive(true);
        host.StepSeconds(0.1f);
        string partial = caption.Text;
        Assert.StartsWith("EXISTINGO", partial);

        host.Runtime.Time.Scale = 0f;
        // Frames still run at scale zero but game time stands still, so a wait measured in game
        // time cannot end.
        host.Step(30);
        Assert.Equal(partial, caption.Text);
        host.Runtime.Time.Scale = 1f;

        typerObject.SetActive(false);
        host.Step(30);
        // Showing the object again neither resumes the interrupted text nor starts a new one.
        typerObject.SetActive(true);
        host.Step(30);
        Assert.Equal(partial, caption.Text);
    }

    [Theory]
    [InlineData(0f)]     // one letter a frame
    [InlineData(0.1f)]
    public void AutoType_clears_the_label_and_types_silently_one_frame_plus_the_pause_per_letter(float pause)
    {
        // Disabled while the object is still inactive; otherwise the activation would start
        // AutoTyper, which would type OWN into the same label.
        typerObject.GetComponent<AutoTyper>()!.Enabled = false;
        typerObject.SetActive(true);
        var type = typerObject.GetComponent<AutoType>()!;
        type.letterPause = pause;

        double started = host.Runtime.Time.Now;
        type.typeText(caption, "ABCD");
        Assert.Equal("A", caption.Text);   // the first letter at once
        var letters = Watch(caption);

        Assert.Equal("ABCD", caption.Text);
        Assert.All(letters, l => Assert.False(l.clicked));
        // The pause is rounded up to whole frames and one more frame is added. With frames of 1/60
        // s, a pause of 0.1 gives 6 + 1 = 7 frames and a pause of 0 gives 1. The 1e-4 stops 0.1f,
        // which is slightly above 0.1, from rounding up to 7 before the extra frame.
        double perLetter = Math.Ceiling(pause / HeadlessHost.FrameTime - 1e-4) * HeadlessHost.FrameTime + HeadlessHost.FrameTime;
        // Three and not four, because the A was on the label before Watch began.
        Assert.Equal(3, letters.Count);
        for (int i = 0; i < letters.Count; i++)
            Assert.Equal(started + (i + 1) * perLetter, letters[i].time, 4);
    }

    [Fact]
    public void AutoType_called_again_while_typing_clears_once_and_both_runs_interleave()
    {
        typerObject.GetComponent<AutoTyper>()!.Enabled = false;
        typerObject.SetActive(true);
        var type = typerObject.GetComponent<AutoType>()!;
        type.letterPause = 0.05f;

        type.typeText(caption, "abc");
        // A pause of 0.05 s makes a letter take about four frames, so after two frames only the a
        // has been typed.
        host.Step(2);
        type.typeText(caption, "xyz");
        // One second is ample for both runs, which need a few letters each at about four frames a
        // letter.
        host.StepSeconds(1f);

        var text = caption.Text;
        Assert.Equal(5, text.Length);           // "a" went with the clearing
        Assert.DoesNotContain('a', text);
        // Order is checked within each run only; how the letters of the two runs mix is left open.
        Assert.True(text.IndexOf('b') < text.IndexOf('c') && text.IndexOf('x') < text.IndexOf('y') && text.IndexOf('y') < text.IndexOf('z'), text);
    }
}
