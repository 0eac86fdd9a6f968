/*
 * Builds one fixed table of keyboard keys that is shared by two parallel arrays and a reverse
 * lookup. The static constructor gathers key and name pairs in a list, then copies them out so
 * that a given index means the same key in Keys, Names and indexByCode. A caller can walk the
 * arrays by index, or turn a raylib code into that index with IndexOf. Keys added to the list
 * before the final copy loop reach all three.
 */
using Raylib_cs;

namespace Sortie.Engine.Desktop.Input;

/// <summary>The keys the window reports, under the names game code asks for ("W", "UpArrow", "Space", "Alpha1", ...).</summary>
internal static class KeyNames
{
    public static readonly KeyboardKey[] Keys;
    public static readonly string[] Names;
    private static readonly Dictionary<int, int> indexByCode = new();

    /// <summary>The index in <see cref="Keys"/> of a raylib key code, or -1 for a key we do not report.</summary>
    public static int IndexOf(int code) => indexByCode.TryGetValue(code, out int i) ? i : -1;

    static KeyNames()
    {
        var pairs = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Return"), (KeyboardKey.Escape, "Escape"),
            (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Delete, "Delete"),
            (KeyboardKey.Insert, "Insert"), (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"),
            (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            (KeyboardKey.Up, "UpArrow"), (KeyboardKey.Down, "DownArrow"), (KeyboardKey.Left, "LeftArrow"), (KeyboardKey.Right, "RightArrow"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"),
            (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
            (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equals"), (KeyboardKey.Comma, "Comma"), (KeyboardKey.Period, "Period"),
            (KeyboardKey.Slash, "Slash"), (KeyboardKey.Semicolon, "Semicolon"), (KeyboardKey.Apostrophe, "Quote"),
            (KeyboardKey.LeftBracket, "LeftBracket"), (KeyboardKey.RightBracket, "RightBracket"),
            (KeyboardKey.Backslash, "Backslash"), (KeyboardKey.Grave, "BackQuote"), (KeyboardKey.KpEnter, "KeypadEnter"),
        };
        // Relies on raylib numbering its letter keys in a row: i = 2 gives KeyboardKey.C and the
        // name "C".
        for (int i = 0; i < 26; i++)
            pairs.Add((KeyboardKey.A + i, ((char)('A' + i)).ToString()));
        for (int i = 0; i < 10; i++)
        {
            // Top-row and keypad digits stay separate keys, so i = 3 adds both "Alpha3" and
            // "Keypad3".
            pairs.Add((KeyboardKey.Zero + i, "Alpha" + i));
            pairs.Add((KeyboardKey.Kp0 + i, "Keypad" + i));
        }
        for (int i = 0; i < 12; i++)
            pairs.Add((KeyboardKey.F1 + i, "F" + (i + 1)));
        Keys = new KeyboardKey[pairs.Count];
        Names = new string[pairs.Count];
        for (int i = 0; i < pairs.Count; i++)
        {
            (Keys[i], Names[i]) = pairs[i];
            // Assigning through the indexer means a key listed twice would not throw; IndexOf
            // would return its last position.
            indexByCode[(int)Keys[i]] = i;
        }
    }
}
