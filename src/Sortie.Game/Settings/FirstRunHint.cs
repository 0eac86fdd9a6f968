using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Game.Settings;

/// <summary>
/// The first time each vehicle kind comes into play, shows its keys and pad buttons as the player
/// has bound them; any key, pad button or click dismisses it, and that kind's hint never shows
/// again (saved as "Hints.&lt;kind&gt;" = 1 as soon as it is shown). Game time stands still
/// while it shows: the player reads it before the mission's clock, guns and bombs go on.
/// </summary>
// Public field names are the scene data's.
public sealed class FirstRunHint : Component
{
    public const string KeyPrefix = "Hints.";

    public SceneObject? panel;
    public Label? title;
    public Label? captions;
    public Label? keys;
    public Label? pads;

    private static readonly PadButton[] padButtons = Enum.GetValues<PadButton>();
    private readonly bool[] padWasHeld = new bool[padButtons.Length];
    private SceneObject? lastPlayer;
    private long shownOnFrame = -1;

    // Made once: each change of vehicle asks, and a kind already shown must cost nothing.
    private static readonly (string caption, string[] actions)[][] linesByKind = Enum.GetValues<VehicleKind>().Select(Lines).ToArray();
    private static readonly string[] keysByKind = Enum.GetValues<VehicleKind>().Select(k => KeyPrefix + k).ToArray();

    /// <summary>What each kind's hint lists: a caption and the actions whose inputs it names.</summary>
    public static (string caption, string[] actions)[] LinesFor(VehicleKind kind) => linesByKind[(int)kind];

    private static (string caption, string[] actions)[] Lines(VehicleKind kind) => kind switch
    {
        VehicleKind.Tank =>
        [
            ("DRIVE", ["Throttle", "Reverse"]), ("STEER", ["SteerLeft", "SteerRight"]), ("FIRE", ["FireMissile"]), ("PAUSE", ["Pause"]),
        ],
        VehicleKind.Car => [("DRIVE", ["Throttle", "Reverse"]), ("STEER", ["SteerLeft", "SteerRight"]), ("PAUSE", ["Pause"])],
        VehicleKind.Aeroplane =>
        [
            ("THROTTLE", ["ThrottleUp", "ThrottleDown"]), ("PITCH", ["PitchUp", "PitchDown"]), ("BANK", ["RollLeft", "RollRight"]),
            ("FIRE", ["FireMissile"]), ("PAUSE", ["Pause"]),
        ],
        // A ship's throttle is a lever (moved by ThrottleUp/Down), not the land vehicles' pedal.
        VehicleKind.Ship =>
        [
            ("THROTTLE", ["ThrottleUp", "ThrottleDown"]), ("ASTERN", ["Reverse"]), ("TURN", ["Left", "Right"]), ("FIRE", ["FireMissile"]),
            ("PAUSE", ["Pause"]),
        ],
        _ => [],
    };

    public bool Showing => panel != null && panel.ActiveSelf;

    /// <summary>Shows the kind's hint unless it was shown before; true when it shows now.</summary>
    public bool Consider(VehicleKind kind)
    {
        var lines = LinesFor(kind);
        var key = keysByKind[(int)kind];
        if (lines.Length == 0 || Runtime.Settings.GetInt(key) == 1) return false;
        Runtime.Settings.SetInt(key, 1);
        Fill(kind, lines);
        shownOnFrame = Time.FrameCount;
        ReadPad();
        panel?.SetActive(true);
        if (panel != null) Time.Hold(this);
        return true;
    }

    public void Dismiss()
    {
        panel?.SetActive(false);
        Time.Release(this);
    }

    // A scene change or a hidden hint must not leave the clock held.
    protected override void OnDisable() => Time.Release(this);

    protected override void OnFrame()
    {
        var player = GameManager.instance?.activePlayer;
        if (player != null && !ReferenceEquals(player, lastPlayer) && player.ActiveInHierarchy)
        {
            lastPlayer = player;
            Consider(LevelStats.KindOf(player));
        }
        if (!Showing || Time.FrameCount <= shownOnFrame)
        {
            // Whatever hid the panel, the clock must not stay held behind it.
            if (!Showing && Time.IsHeld) Time.Release(this);
            ReadPad();
            return;
        }
        if (Runtime.Input.TryGetAnyKeyDown(out _) || NewPadButton()) Dismiss();
        ReadPad();
    }

    private void Fill(VehicleKind kind, (string caption, string[] actions)[] lines)
    {
        var mapping = Runtime.Input.Mapping;
        var c = new StringBuilder();
        var k = new StringBuilder();
        var p = new StringBuilder();
        foreach (var (caption, actions) in lines)
        {
            c.Append(caption).Append('\n');
            Join(k, mapping, actions, keys: true);
            Join(p, mapping, actions, keys: false);
        }
        if (title != null) title.Text = (kind == VehicleKind.Aeroplane ? "AEROPLANE" : kind.ToString().ToUpperInvariant()) + " CONTROLS";
        if (captions != null) captions.Text = c.ToString();
        if (keys != null) keys.Text = k.ToString();
        if (pads != null) pads.Text = p.ToString();
    }

    private static void Join(StringBuilder into, InputMapping mapping, string[] actions, bool keys)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            if (i > 0) into.Append(" / ");
            var action = mapping.Find(actions[i]);
            InputBinding? shown = null;
            if (action is not null)
            {
                if (!keys) shown = action.GetSlot(InputAction.PadSlot);
                else shown = action.GetSlot(0) ?? action.GetSlot(1);
            }
            into.Append(shown?.DisplayName ?? "-");
        }
        into.Append('\n');
    }

    private bool NewPadButton()
    {
        var pad = Runtime.Input.Gamepad;
        foreach (var b in padButtons)
            if (pad.GetButton(b) && !padWasHeld[(int)b]) return true;
        return false;
    }

    private void ReadPad()
    {
        var pad = Runtime.Input.Gamepad;
        foreach (var b in padButtons)
            padWasHeld[(int)b] = pad.GetButton(b);
    }
}
