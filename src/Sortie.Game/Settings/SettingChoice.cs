namespace Sortie.Game.Settings;

/// <summary>One line of the settings screen: a caption per possible value, and how to read and set the present one.</summary>
public sealed class SettingChoice
{
    public SettingChoice(string label, string[] captions, Func<int> current, Action<int> choose)
    {
        Label = label;
        Captions = captions;
        this.current = current;
        this.choose = choose;
    }

    private readonly Func<int> current;
    private readonly Action<int> choose;

    public string Label { get; }

    public string[] Captions { get; }

    /// <summary>The index of the present value; -1 when it is none of the captions (a custom mix, a window dragged to its own size).</summary>
    public int Index => current();

    /// <summary>What the value line shows.</summary>
    public string Caption(string whenOther) => Index is var i && i >= 0 && i < Captions.Length ? Captions[i] : whenOther;

    /// <summary>Steps to the next (+1) or previous (-1) value, stopping at the first and the last (full volume never turns into silence).</summary>
    public void Step(int direction)
    {
        int n = Captions.Length, i = Index;
        if (n == 0) return;
        int next = i < 0 ? (direction > 0 ? 0 : n - 1) : Math.Clamp(i + Math.Sign(direction), 0, n - 1);
        if (next != i) choose(next);
    }
}
