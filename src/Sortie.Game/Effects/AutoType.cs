using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Effects;

/// <summary>
/// Types a message into a label one character at a time, silently, after clearing it. Nothing in
/// the game calls it; other code and scene bindings may.
/// </summary>
public sealed class AutoType : Component
{
    /// <summary>Seconds of game time between letters (after the one-frame wait each letter also takes).</summary>
    public float letterPause = 0.2f;

    [SceneField] private string? message;

    /// <summary>Clears <paramref name="txt"/> and types <paramref name="messg"/> into it. A run already typing goes on beside the new one.</summary>
    public void typeText(Label txt, string messg)
    {
        message = messg;
        txt.Text = "";
        StartRoutine(TypeText(txt));
    }

    public IEnumerator TypeText(Label txt)
    {
        // The message is taken when the run starts, so a later typeText call does not change this run.
        var typing = message ?? "";
        var pause = Wait.Seconds(letterPause);
        for (int i = 0; i < typing.Length; i++)
        {
            txt.Text += typing[i];
            yield return Wait.Frame;
            // A zero pause is one letter a frame; even a zero wait would cost a second frame.
            if (letterPause > 0f) yield return pause;
        }
    }
}
