using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Records;

/// <summary>
/// A medal as a coloured disc with its initial on it and, optionally, its name beside it: the letter
/// tells the medals apart for a player who cannot tell the colours apart. Hidden when there is no medal.
/// </summary>
public sealed class MedalBadge : Component
{
    public Picture? disc;
    public Label? letter;
    public Label? nameText;

    public Color goldColor = new(0.96f, 0.77f, 0.19f);
    public Color silverColor = new(0.78f, 0.80f, 0.84f);
    public Color bronzeColor = new(0.80f, 0.50f, 0.25f);

    public Medal Shown { get; private set; }

    public void Show(Medal medal)
    {
        Shown = medal;
        Object.SetActive(medal != Medal.None);
        if (medal == Medal.None) return;
        if (disc != null) disc.Color = medal switch { Medal.Gold => goldColor, Medal.Silver => silverColor, _ => bronzeColor };
        if (letter != null) letter.Text = medal switch { Medal.Gold => "G", Medal.Silver => "S", _ => "B" };
        if (nameText != null) nameText.Text = medal.ToString().ToUpperInvariant();
    }
}
