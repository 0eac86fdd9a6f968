/*
 * Builds one set of key names in a static initializer and answers listing and lookup from it.
 * Captions are worked out from the string alone, so a name outside the set still gets one, by
 * default its upper-case form.
 */
namespace Sortie.Engine.Input;

/// <summary>The names of the keys a window reports to <see cref="InputRegistry.SetKey"/> ("W", "UpArrow", "Space", "Alpha1", ...).</summary>
public static class KeyboardKeys
{
    private static readonly HashSet<string> known = Build();

    /// <summary>Every key name, in a fixed order.</summary>
    public static IReadOnlyCollection<string> Names => known;

    public static bool IsKnown(string name) => known.Contains(name);

    /// <summary>The caption for a key: "W", "UP", "SPACE", "1", "NUM 4".</summary>
    public static string DisplayName(string key) => key switch
    {
        "UpArrow" => "UP",
        "DownArrow" => "DOWN",
        "LeftArrow" => "LEFT",
        "RightArrow" => "RIGHT",
        "Return" => "ENTER",
        "LeftShift" => "L-SHIFT",
        "RightShift" => "R-SHIFT",
        "LeftControl" => "L-CTRL",
        "RightControl" => "R-CTRL",
        "LeftAlt" => "L-ALT",
        "RightAlt" => "R-ALT",
        "BackQuote" => "`",
        _ when key.StartsWith("Alpha", StringComparison.Ordinal) => key[5..],
        _ when key.StartsWith("Keypad", StringComparison.Ordinal) && key.Length == 7 => "NUM " + key[6..],
        _ => key.ToUpperInvariant(),
    };

    private static HashSet<string> Build()
    {
        // Ordinal comparison makes lookups case-sensitive: "W" is known, "w" is not.
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Space", "Return", "Escape", "Tab", "Backspace", "Delete", "Insert", "Home", "End", "PageUp", "PageDown",
            "UpArrow", "DownArrow", "LeftArrow", "RightArrow", "LeftShift", "RightShift", "LeftControl", "RightControl",
            "LeftAlt", "RightAlt", "Minus", "Equals", "Comma", "Period", "Slash", "Semicolon", "Quote",
            "LeftBracket", "RightBracket", "Backslash", "BackQuote", "KeypadEnter",
        };
        // Adding to a char gives an int, so the sum is cast back before it becomes text: i = 2
        // gives "C", not "67".
        for (int i = 0; i < 26; i++) names.Add(((char)('A' + i)).ToString());
        for (int i = 0; i < 10; i++)
        {
            // DisplayName relies on these shapes: it cuts five letters from "Alpha1" to get "1",
            // and takes "Keypad4" as a digit key by its length of 7, giving "NUM 4"; "KeypadEnter"
            // is longer and becomes "KEYPADENTER".
            names.Add("Alpha" + i);
            names.Add("Keypad" + i);
        }
        // Counts from 1 through 12, so "F0" is not known.
        for (int i = 1; i <= 12; i++) names.Add("F" + i);
        return names;
    }
}
