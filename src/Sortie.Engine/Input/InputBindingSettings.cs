using System.Text;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Input;

/// <summary>
/// Keeps the player's bindings in the saved settings, one text per changed action under
/// "Input.&lt;action&gt;": its three slots in order, "-" for an empty one ("key:W key:UpArrow pad:DpadUp").
/// An action at its defaults has no entry. A damaged entry gives one error line and the action keeps its defaults.
/// </summary>
public static class InputBindingSettings
{
    public const string KeyPrefix = "Input.";

    /// <summary>Applies what was saved, then saves every later change.</summary>
    public static void Attach(InputMapping mapping, SettingsStore store) => Attach(mapping, () => store);

    /// <summary>
    /// Applies what <paramref name="current"/> holds now, then saves every later change to the store it gives at the
    /// time: a run played back in a store of its own rebinds there, never in the player's settings.
    /// </summary>
    public static void Attach(InputMapping mapping, Func<SettingsStore> current)
    {
        Restore(mapping, current());
        mapping.Changed += action => Save(action, current());
    }

    public static void Restore(InputMapping mapping, SettingsStore store)
    {
        var slots = new InputBinding?[InputAction.SlotCount];
        foreach (var action in mapping.Actions)
        {
            var key = KeyPrefix + action.Name;
            if (store.GetString(key) is not { } saved)
            {
                if (store.HasKey(key)) Log.Error($"Saved settings: the binding {key} is not text; using the default inputs");
                continue;
            }
            if (TryDecode(saved, slots)) mapping.Restore(action, slots);
            else Log.Error($"Saved settings: the binding {key}=\"{Diagnostics.LogText.Preview(saved)}\" is damaged; using the default inputs");
        }
    }

    public static void Save(InputAction action, SettingsStore store)
    {
        var key = KeyPrefix + action.Name;
        if (action.IsDefault)
        {
            store.DeleteKey(key);
            return;
        }
        store.SetString(key, Encode(action));
    }

    public static string Encode(InputAction action)
    {
        var text = new StringBuilder();
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            if (s > 0) text.Append(' ');
            text.Append(action.GetSlot(s)?.ToString() ?? "-");
        }
        return text.ToString();
    }

    public static bool TryDecode(string text, Span<InputBinding?> slots)
    {
        var parts = text.Split(' ');
        if (parts.Length != InputAction.SlotCount) return false;
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            if (parts[s] == "-")
            {
                slots[s] = null;
                continue;
            }
            if (!InputBinding.TryParse(parts[s], out var b) || !InputAction.SlotTakes(s, b)) return false;
            slots[s] = b;
        }
        return true;
    }
}
