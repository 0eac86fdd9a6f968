using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Game.Effects;

/// <summary>
/// Types its own text, or the level's story text when it has none, into a label once its object
/// first runs, with a key click per letter. Appends to what the label already shows.
/// </summary>
public sealed class AutoTyper : Component
{
    public const float StartDelay = 0.04f;
    public const float LetterInterval = 0.03f;

    // Both waits are immutable, so every run shares them.
    private static readonly WaitSeconds startWait = Wait.Seconds(StartDelay);
    private static readonly WaitSeconds letterWait = Wait.Seconds(LetterInterval);

    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public SceneObject? NextButton;

    /// <summary>The label typed into; its object carries the key-click sound.</summary>
    public Label? textBox;

    /// <summary>Text to type; when empty, the story text of the level in play.</summary>
    public string text = "";

    protected override void OnStart()
    {
        string instruction;
        if (text == "")
        {
            instruction = GameManager.instance?.levelStats?.storyText ?? "";
            text = instruction;
        }
        else
        {
            instruction = text;
            text = "";
        }
        StartRoutine(Typer(instruction, textBox));
    }

    public IEnumerator Typer(string instruction, Label? textBox)
    {
        yield return startWait;
        var click = textBox?.GetComponent<SoundSource>();
        for (int i = 0; i < instruction.Length; i++)
        {
            click?.Play();
            if (textBox != null) textBox.Text += instruction[i];
            yield return letterWait;
        }
    }
}
