/*
 * Fills an InputMapping with the actions, axes, tilt and reserved keys written in a YAML text.
 * LoadWithSettings is the way in from a content folder: it calls Load, which reads the text and
 * hands it to Parse, then attaches the saved settings. Parse sends each section to its own reader,
 * and those readers look up by name what earlier sections put in the mapping, so the mapping under
 * construction is the state they share. Problems collect in one error list passed down through the
 * calls, and a bad entry is skipped or loaded without its bad part.
 */
using Sortie.Engine.Content;

namespace Sortie.Engine.Input;

/// <summary>
/// Reads the game's actions and their default inputs from a YAML file:
/// <code>
/// format: 1
/// actions:
///   - { name: Throttle, label: "THROTTLE", scope: [tank, ship], keys: [W, UpArrow], pad: DpadUp, analog: ["+RightTrigger"] }
/// axes:
///   - { name: Horizontal1, negative: RollLeft, positive: RollRight, pad: LeftX }
/// tilt: { x: Horizontal1, y: Vertical1, padX: RightX, padY: RightY }
/// reserved: [Escape, F12]
/// </code>
/// Every problem is reported with file, line and column and the rest of the file still loads.
/// </summary>
public static class InputBindingFile
{
    public const string FileName = "input.yaml";

    /// <summary>
    /// Sets up <paramref name="mapping"/> from the content folder's bindings file (when there is one),
    /// logging each problem, then applies the player's saved bindings and keeps saving their changes.
    /// </summary>
    public static void LoadWithSettings(string contentRoot, InputMapping mapping, Storage.SettingsStore settings) =>
        LoadWithSettings(contentRoot, mapping, () => settings);

    /// <summary>As above, saving each change to the settings store <paramref name="current"/> gives at the time.</summary>
    public static void LoadWithSettings(string contentRoot, InputMapping mapping, Func<Storage.SettingsStore> current)
    {
        var path = Path.Combine(contentRoot, FileName);
        // Returning here also skips Attach, so without the file no saved bindings are applied and
        // no later changes are saved.
        if (!File.Exists(path)) return;
        foreach (var e in Load(path, mapping))
            Diagnostics.Log.Error(e.ToString());
        // Must follow Load: restoring walks the actions already in the mapping, so a saved entry
        // for an action not yet added would be passed over.
        InputBindingSettings.Attach(mapping, current);
    }

    public static List<ContentError> Load(string path, InputMapping into)
    {
        var errors = new List<ContentError>();
        var text = ContentFiles.TryRead(path, out var problem, out _);
        if (text is null)
        {
            errors.Add(new ContentError(path, 1, 1, $"cannot read the input bindings: {problem}"));
            return errors;
        }
        Parse(text, path, into, errors);
        return errors;
    }

    public static void Parse(string text, string file, InputMapping into, List<ContentError> errors)
    {
        var root = YamlReader.Parse(text, file, errors);
        if (root is null) return;
        if (!root.IsMapping)
        {
            errors.Add(root.Error("the input bindings file is a map of 'format', 'actions', 'axes', 'tilt' and 'reserved'"));
            return;
        }
        // An absent entry and any value other than the text 1 both give this error, and reading
        // goes on.
        if (root.Get("format") is not { Value: "1" })
            errors.Add(root.Error("'format: 1' is missing"));
        foreach (var entry in root.Entries)
            if (entry.Key.Value is not ("format" or "actions" or "axes" or "tilt" or "reserved"))
                errors.Add(entry.Key.Error($"unknown entry '{entry.Key.Value}'"));

        // Actions come before axes and axes before tilt, whatever their order in the file: an axis
        // finds its two actions in the mapping by name, and tilt finds its axes the same way.
        foreach (var node in Items(root.Get("actions"), "actions", errors))
            ReadAction(node, into, errors);
        foreach (var node in Items(root.Get("axes"), "axes", errors))
            ReadAxis(node, into, errors);
        if (root.Get("tilt") is { } tilt) ReadTilt(tilt, into, errors);
        foreach (var node in Items(root.Get("reserved"), "reserved", errors))
        {
            if (node.IsScalar && KeyboardKeys.IsKnown(node.Value)) into.Reserve(node.Value);
            else errors.Add(node.Error($"unknown key {node.Describe()}"));
        }
    }

    private static void ReadAction(YamlNode node, InputMapping into, List<ContentError> errors)
    {
        if (!Expect(node, ["name", "label", "scope", "keys", "pad", "analog"], errors)) return;
        var name = node.Get("name");
        if (name is null || !name.IsScalar || name.Value.Length == 0)
        {
            errors.Add(node.Error("an action needs a 'name'"));
            return;
        }
        // AddAction throws on a name already taken, so the check comes first and turns a duplicate
        // into an error with a position. The first definition stays.
        if (into.Find(name.Value) is not null)
        {
            errors.Add(name.Error($"action '{name.Value}' is defined twice"));
            return;
        }
        var label = node.Get("label") is { IsScalar: true } l ? l.Value : name.Value;
        var scope = new List<string>();
        foreach (var s in Items(node.Get("scope"), "scope", errors))
            if (s.IsScalar) scope.Add(s.Value);

        // Key slots come first and the gamepad button goes in PadSlot; a slot left null has no
        // input.
        var slots = new InputBinding?[InputAction.SlotCount];
        int keySlot = 0;
        foreach (var k in Items(node.Get("keys"), "keys", errors))
        {
            // The slot index moves on only for an accepted key, so a bad name leaves no gap: with
            // [Bogus, W], W lands in slot 0.
            if (!k.IsScalar || !KeyboardKeys.IsKnown(k.Value)) errors.Add(k.Error($"unknown key {k.Describe()}"));
            else if (keySlot >= InputAction.PadSlot) errors.Add(k.Error($"an action has at most {InputAction.PadSlot} keys"));
            else slots[keySlot++] = InputBinding.ForKey(k.Value);
        }
        if (node.Get("pad") is { } pad)
        {
            // The prefix builds the text form that saved bindings use, so DpadUp is parsed as
            // pad:DpadUp.
            if (pad.IsScalar && InputBinding.TryParse("pad:" + pad.Value, out var b)) slots[InputAction.PadSlot] = b;
            else errors.Add(pad.Error($"unknown gamepad button {pad.Describe()}"));
        }
        // Analog inputs are kept apart from the slots, so the saved text of an action, which lists
        // its slots, doesn't include them.
        var analog = new List<InputBinding>();
        foreach (var a in Items(node.Get("analog"), "analog", errors))
        {
            if (a.IsScalar && InputBinding.TryParse("axis:" + a.Value, out var b)) analog.Add(b);
            else errors.Add(a.Error($"an analog input is a signed gamepad axis such as '+RightTrigger', not {a.Describe()}"));
        }
        into.AddAction(name.Value, label, scope, slots, analog);
    }

    private static void ReadAxis(YamlNode node, InputMapping into, List<ContentError> errors)
    {
        if (!Expect(node, ["name", "negative", "positive", "pad"], errors)) return;
        var name = node.Get("name");
        // Both actions are looked up before the name is checked, so one pass reports every problem
        // of the entry.
        var negative = ActionOf(node, "negative", into, errors);
        var positive = ActionOf(node, "positive", into, errors);
        PadAxis? stick = null;
        if (node.Get("pad") is { } pad)
        {
            // The name is matched exactly first because Enum.Parse alone would also accept a
            // number such as 0.
            if (pad.IsScalar && Enum.GetNames<PadAxis>().Contains(pad.Value)) stick = Enum.Parse<PadAxis>(pad.Value);
            else errors.Add(pad.Error($"unknown gamepad axis {pad.Describe()}"));
        }
        // A missing action was already reported by ActionOf, so the axis is then left out with no
        // further error. A bad stick only leaves the axis without one.
        if (name is null || !name.IsScalar || name.Value.Length == 0)
            errors.Add(node.Error("an axis needs a 'name'"));
        else if (negative is not null && positive is not null)
            into.AddAxis(name.Value, negative, positive, stick);
    }

    private static void ReadTilt(YamlNode node, InputMapping into, List<ContentError> errors)
    {
        if (!Expect(node, ["x", "y", "padX", "padY"], errors)) return;
        var x = AxisOf(node, "x", into, errors);
        var y = AxisOf(node, "y", into, errors);
        var padX = PadAxisOf(node, "padX", PadAxis.RightX, errors);
        var padY = PadAxisOf(node, "padY", PadAxis.RightY, errors);
        // Tilt needs both axes; until it is set, InputMapping.Apply returns before it writes the
        // acceleration.
        if (x is not null && y is not null) into.SetTilt(x, y, padX, padY);
    }

    private static InputAction? ActionOf(YamlNode node, string key, InputMapping into, List<ContentError> errors)
    {
        var v = node.Get(key);
        if (v is { IsScalar: true } && into.Find(v.Value) is { } action) return action;
        // The error points at the value when there is one, otherwise at the map that lacks it.
        errors.Add((v ?? node).Error(v is null ? $"'{key}' names an action" : $"unknown action {v.Describe()}"));
        return null;
    }

    private static InputAxisBinding? AxisOf(YamlNode node, string key, InputMapping into, List<ContentError> errors)
    {
        var v = node.Get(key);
        if (v is { IsScalar: true } && into.FindAxis(v.Value) is { } axis) return axis;
        errors.Add((v ?? node).Error(v is null ? $"'{key}' names an axis" : $"unknown axis {v.Describe()}"));
        return null;
    }

    /// <summary>
    /// A missing field takes the fallback silently, an unknown name takes it with an error, so the
    /// caller always gets a usable axis.
    /// </summary>
    private static PadAxis PadAxisOf(YamlNode node, string key, PadAxis fallback, List<ContentError> errors)
    {
        var v = node.Get(key);
        if (v is null) return fallback;
        if (v.IsScalar && Enum.GetNames<PadAxis>().Contains(v.Value)) return Enum.Parse<PadAxis>(v.Value);
        errors.Add(v.Error($"unknown gamepad axis {v.Describe()}"));
        return fallback;
    }

    /// <summary>
    /// False only when the node is not a map. Unknown fields are reported but the entry is still
    /// read.
    /// </summary>
    private static bool Expect(YamlNode node, string[] fields, List<ContentError> errors)
    {
        if (!node.IsMapping)
        {
            errors.Add(node.Error($"expected a map, found {node.Describe()}"));
            return false;
        }
        foreach (var e in node.Entries)
            if (Array.IndexOf(fields, e.Key.Value) < 0)
                errors.Add(e.Key.Error($"unknown field '{e.Key.Value}' (known: {string.Join(", ", fields)})"));
        return true;
    }

    /// <summary>
    /// A missing or empty entry gives no items and no error, so callers can loop over an optional
    /// list without checking. A value of another kind gives one error and no items.
    /// </summary>
    private static YamlList<YamlNode> Items(YamlNode? node, string what, List<ContentError> errors)
    {
        if (node is null || node.IsNull) return default;
        if (node.IsSequence) return node.Items;
        errors.Add(node.Error($"'{what}' is a list, found {node.Describe()}"));
        return default;
    }
}
