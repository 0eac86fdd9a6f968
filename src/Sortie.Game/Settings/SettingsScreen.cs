using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;
using Sortie.Engine.Storage;

namespace Sortie.Game.Settings;

/// <summary>
/// The settings screen, opened from the main menu and the pause dialog: a page of sound, display,
/// graphics and control choices (each "&lt; value &gt;" line saves and applies at once), a page of
/// difficulty and accessibility choices, and a page of key and pad bindings, where a slot is rebound by clicking it and pressing the new input.
/// Lines are copied from two templates so the look stays in the scene data.
/// </summary>
public sealed class SettingsScreen : Component
{
    public SceneObject? generalPage;
    public SceneObject? controlsPage;

    /// <summary>The game page's lines (sound and display, then graphics and controls): two columns where they fit, else one list that scrolls.</summary>
    public ColumnFlow? generalList;

    /// <summary>The accessibility page and its lines (difficulty and view, then colours and buttons).</summary>
    public SceneObject? accessPage;
    public ColumnFlow? accessList;

    /// <summary>Said under the difficulty and view lines.</summary>
    public SceneObject? difficultyNote;

    /// <summary>Beside BACK on the pages of choices: that they apply at once.</summary>
    public SceneObject? footnote;

    /// <summary>Beside BACK on the controls page only.</summary>
    public SceneObject? resetButton;
    public Picture? accessTab;
    public Transform? bindList;

    /// <summary>A choice line: children "Name" (label), "Prev" and "Next" (buttons), "Value" (label).</summary>
    public SceneObject? rowTemplate;

    /// <summary>A heading line: a label.</summary>
    public SceneObject? headingTemplate;

    /// <summary>A binding line: child "Name" (label) and buttons "Slot0", "Slot1", "Slot2", each with a "Text" label.</summary>
    public SceneObject? bindTemplate;

    public SceneObject? rebindDialog;
    public Label? rebindText;
    public Label? rebindMessage;
    public Picture? generalTab;
    public Picture? controlsTab;

    /// <summary>Shows which build this is, for reports of a problem.</summary>
    public Label? versionLabel;
    /// <summary>Says where the data folder, the settings file, screenshots and the log are.</summary>
    public Label? placesText;
    public float bindRowHeight = 40f;

    private static readonly Color TabOn = new(0.96f, 0.69f, 0.25f);
    private static readonly Color TabOff = new(0.2f, 0.26f, 0.36f);
    private static readonly Color SlotColor = new(0.18f, 0.53f, 0.87f);
    private static readonly Color ConflictColor = new(0.91f, 0.3f, 0.24f);
    private static readonly Color EmptySlotColor = new(0.3f, 0.34f, 0.4f);

    /// <summary>The screen open in this run, if any: the pause key leaves Escape to it.</summary>
    public static SettingsScreen? open;

    private readonly List<(SettingChoice choice, Label value)> choiceLines = new();
    private readonly List<(InputAction action, Button[] slots)> bindLines = new();
    private static readonly PadButton[] padButtons = Enum.GetValues<PadButton>();
    private readonly bool[] padWasHeld = new bool[padButtons.Length];
    private SoundSource? click;
    private bool built;
    private InputAction? waitingAction;
    private int waitingSlot;
    private long waitingSince;
    private long closedOnFrame = -1;
    private int refocusFrames;

    /// <summary>True while the screen takes Escape: open, or closed by Escape in this same frame.</summary>
    public static bool HoldsEscape(Runtime runtime) =>
        open is { } s && (s.Object.ActiveInHierarchy || s.closedOnFrame == runtime.Time.FrameCount);

    protected override void OnCreate() => click = GetComponent<SoundSource>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(open, this)) open = null;
        // Left mid-prompt (a scene change): the next screen's menus take keys again.
        if (waitingAction is not null) Runtime.Interface.Navigation.Suspended = false;
    }

    public void Open()
    {
        // Rows must exist before ShowGeneral, which fills in their captions through the lists
        // Build creates.
        Build();
        open = this;
        Object.SetActive(true);
        ShowGeneral();
    }

    public void Close()
    {
        // Drops a pending rebind first, or the screen would reopen still waiting for a key. The
        // static reference stays set, because HoldsEscape reads closedOnFrame through it for the
        // rest of this frame.
        CancelRebind();
        closedOnFrame = Runtime.Time.FrameCount;
        Object.SetActive(false);
        click?.Play();
    }

    public void ShowGeneral() => ShowPage(Page.General);

    public void ShowAccessibility() => ShowPage(Page.Accessibility);

    public void ShowControls() => ShowPage(Page.Controls);

    private enum Page { General, Accessibility, Controls }

    public void ResetBindings()
    {
        Runtime.Input.Mapping.ResetToDefaults();
        RefreshBindings();
        click?.Play();
    }

    /// <summary>Empties the slot being rebound.</summary>
    public void ClearBinding()
    {
        // Does nothing unless a rebind is waiting. The mapping is cleared before CancelRebind,
        // which forgets the action that the call needs.
        if (waitingAction is null) return;
        Runtime.Input.Mapping.Clear(waitingAction, waitingSlot);
        CancelRebind();
        RefreshBindings();
    }

    public void CancelRebind()
    {
        if (waitingAction is not null) Runtime.Interface.Navigation.Suspended = false;
        waitingAction = null;
        rebindDialog?.SetActive(false);
    }

    /// <summary>Waits for the next key (key slots) or pad button (pad slot) to bind to the action's slot.</summary>
    public void BeginRebind(InputAction action, int slot)
    {
        waitingAction = action;
        waitingSlot = slot;
        // Clicks and Return come before the frame's count moves on: that next frame still carries the press.
        waitingSince = Runtime.Time.FrameCount + 1;
        // The prompt takes the next key itself, arrows and Return included.
        Runtime.Interface.Navigation.Suspended = true;
        ReadPad(Runtime.Input.Gamepad);
        if (rebindText != null)
            rebindText.Text = slot == InputAction.PadSlot
                ? $"PRESS A PAD BUTTON FOR\n{action.Label}"
                : $"PRESS A KEY FOR\n{action.Label}";
        if (rebindMessage != null) rebindMessage.Text = "";
        rebindDialog?.SetActive(true);
        click?.Play();
    }

    /// <summary>The binding lines' actions in order (tests and the hints read what the player sees).</summary>
    public IReadOnlyList<(InputAction action, Button[] slots)> BindLines => bindLines;

    public IReadOnlyList<(SettingChoice choice, Label value)> ChoiceLines => choiceLines;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (refocusFrames > 0)
        {
            // A new interface scale lays the lines out anew: the one just changed is brought back into view.
            refocusFrames--;
            var navigation = Runtime.Interface.Navigation;
            if (navigation.Focused is { } focused) navigation.Focus(focused);
        }
        if (waitingAction is null)
        {
            if (input.GetKeyDown("Escape")) Close();
            return;
        }
        // The frame that opened the prompt may still carry the press that opened it.
        if (Runtime.Time.FrameCount <= waitingSince)
        {
            ReadPad(input.Gamepad);
            return;
        }
        if (input.GetKeyDown("Escape"))
        {
            CancelRebind();
            return;
        }
        InputBinding? offered = null;
        if (input.TryGetAnyKeyDown(out var key) && KeyboardKeys.IsKnown(key)) offered = InputBinding.ForKey(key);
        else if (NewPadButton(input.Gamepad) is { } button) offered = InputBinding.ForPadButton(button);
        ReadPad(input.Gamepad);
        if (offered is { } b) Offer(b);
    }

    /// <summary>Binds what the player pressed, or says why not and keeps waiting.</summary>
    public BindResult Offer(InputBinding binding)
    {
        var action = waitingAction;
        // With no rebind waiting, the mapping is left untouched.
        if (action is null) return BindResult.WrongSlot;
        // The conflict message below relies on TryBind setting the other action whenever it
        // returns Conflict.
        var result = Runtime.Input.Mapping.TryBind(action, waitingSlot, binding, out var conflict);
        string message = result switch
        {
            BindResult.Conflict => $"{binding.DisplayName} IS ALREADY USED FOR {conflict!.Label}",
            BindResult.Reserved => $"{binding.DisplayName} IS KEPT FOR THE GAME WINDOW",
            BindResult.WrongSlot => waitingSlot == InputAction.PadSlot ? "THIS SLOT TAKES A PAD BUTTON" : "THIS SLOT TAKES A KEY",
            _ => "",
        };
        // Only a successful bind ends the wait; after a refusal waitingAction stays set, so the
        // next press is tried as well.
        if (result == BindResult.Bound)
        {
            CancelRebind();
            RefreshBindings();
            click?.Play();
        }
        else if (rebindMessage != null)
        {
            rebindMessage.Text = message;
        }
        return result;
    }

    private void ShowPage(Page page)
    {
        generalPage?.SetActive(page == Page.General);
        accessPage?.SetActive(page == Page.Accessibility);
        controlsPage?.SetActive(page == Page.Controls);
        resetButton?.SetActive(page == Page.Controls);
        footnote?.SetActive(page != Page.Controls);
        if (generalTab != null) generalTab.Color = page == Page.General ? TabOn : TabOff;
        if (accessTab != null) accessTab.Color = page == Page.Accessibility ? TabOn : TabOff;
        if (controlsTab != null) controlsTab.Color = page == Page.Controls ? TabOn : TabOff;
        if (page == Page.Controls) RefreshBindings();
        else RefreshChoices();
    }

    private void Build()
    {
        if (built) return;
        built = true;
        if (versionLabel != null) versionLabel.Text = "Version " + BuildVersion.Text;
        if (placesText != null)
        {
            var dir = Runtime.Settings.FilePath is { } file ? Path.GetDirectoryName(file) : null;
            placesText.Text = dir is null ? "DATA FOLDER: none (this run keeps its settings in memory)" : string.Join("\n", DataFolder.Places(dir));
        }
        // Sound and display on the left, graphics and controls on the right.
        PlaceSections(SettingChoices.Build(Runtime), generalList, placesText?.Object, versionLabel?.Object);
        PlaceSections(SettingChoices.BuildAccessibility(Runtime), accessList, difficultyNote);

        if (bindList is null) return;
        var actions = Runtime.Input.Mapping.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var row = Place(bindTemplate, bindList);
            if (row?.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = new Vector2(0f, i * bindRowHeight);
            if (row is null) continue;
            SetText(row, "Name", action.Label);
            var slots = new Button[InputAction.SlotCount];
            for (int s = 0; s < InputAction.SlotCount; s++)
            {
                int slot = s;
                var button = row.Transform.Find("Slot" + s)?.Object.GetComponent<Button>();
                if (button is null) continue;
                slots[s] = button;
                button.Clicked += () => BeginRebind(action, slot);
            }
            bindLines.Add((action, slots));
        }
    }

    // The first two sections and their notes make the first column, the others the second.
    private void PlaceSections(List<(string heading, List<SettingChoice> lines)> sections, ColumnFlow? list, params SceneObject?[] notes)
    {
        if (list is null) return;
        var parent = list.Transform;
        for (int s = 0; s < sections.Count; s++)
        {
            if (s == 2) EndFirstColumn(list, notes);
            if (headingTemplate != null && Place(headingTemplate, parent) is { } heading) SetText(heading, "", sections[s].heading);
            foreach (var choice in sections[s].lines)
            {
                var row = Place(rowTemplate, parent);
                if (row is null) continue;
                SetText(row, "Name", choice.Label);
                var value = row.Transform.Find("Value")?.Object.GetComponent<Label>();
                if (value is not null) choiceLines.Add((choice, value));
                OnClick(row, "Prev", () => StepChoice(choice, -1));
                OnClick(row, "Next", () => StepChoice(choice, +1));
            }
        }
        if (sections.Count <= 2) EndFirstColumn(list, notes);
    }

    private static void EndFirstColumn(ColumnFlow list, SceneObject?[] notes)
    {
        foreach (var note in notes) note?.Transform.SetParent(list.Transform, false);
        list.SplitAt = list.Transform.ChildCount;
    }

    private void StepChoice(SettingChoice choice, int direction)
    {
        choice.Step(direction);
        refocusFrames = 2;
        click?.Play();
        RefreshChoices();
    }

    private void RefreshChoices()
    {
        var window = Runtime.Device.Window;
        // The size line is recognised by its label text, so renaming that choice would make it
        // pass CUSTOM instead of the live window size.
        foreach (var (choice, value) in choiceLines)
            value.Text = choice.Caption(choice.Label == "WINDOW SIZE" ? $"{window.Width} x {window.Height}" : "CUSTOM");
    }

    private void RefreshBindings()
    {
        var mapping = Runtime.Input.Mapping;
        foreach (var (action, slots) in bindLines)
            for (int s = 0; s < slots.Length; s++)
            {
                var button = slots[s];
                if (button is null) continue;
                var binding = action.GetSlot(s);
                // Conflict outranks the other colours and adds a mark to the name: a clashing W
                // reads "W !", an empty slot "-".
                bool conflict = mapping.FindConflict(action, s) is not null;
                SetText(button.Object, "Text", binding is { } b ? (conflict ? b.DisplayName + " !" : b.DisplayName) : "-");
                if (button.Object.GetComponent<Picture>() is { } picture)
                    picture.Color = conflict ? ConflictColor : binding is null ? EmptySlotColor : SlotColor;
            }
    }

    private SceneObject? Place(SceneObject? template, Transform parent)
    {
        if (template is null) return null;
        var copy = Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity, parent);
        copy.SetActive(true);
        if (copy.GetComponent<UIRect>() is { } rect) rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        return copy;
    }

    private static void SetText(SceneObject row, string path, string text)
    {
        // An empty path means the row itself, as for headings; a missing child or label is skipped
        // silently.
        var target = path.Length == 0 ? row : row.Transform.Find(path)?.Object;
        if (target?.GetComponent<Label>() is { } label) label.Text = text;
    }

    private static void OnClick(SceneObject row, string path, Action action)
    {
        if (row.Transform.Find(path)?.Object.GetComponent<Button>() is { } button) button.Clicked += action;
    }

    private PadButton? NewPadButton(GamepadState pad)
    {
        // Returns the first new press in enum order, so of two buttons pressed together one is
        // dropped once ReadPad runs.
        foreach (var b in padButtons)
            if (pad.GetButton(b) && !padWasHeld[(int)b]) return b;
        return null;
    }

    private void ReadPad(GamepadState pad)
    {
        foreach (var b in padButtons)
            padWasHeld[(int)b] = pad.GetButton(b);
    }
}
