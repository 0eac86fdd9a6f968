/*
 * Builds the rows of the two settings pages as SettingChoice objects whose delegates read the
 * store or the window each time they are asked. No row keeps a copy of its value, so picking a
 * preset shows at once in the rows for shadows, draw distance and the rest. Most rows write
 * through Save, which stores one number and then has PlayerSettings.Apply read the store again;
 * the preset row goes through ChoosePreset, and the two window rows ask the window directly and
 * store nothing here.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Device;

namespace Sortie.Game.Settings;

/// <summary>The settings screen's lines, in two columns under their headings; every change is saved and applied at once.</summary>
public static class SettingChoices
{
    /// <summary>
    /// Keep the smallest size first: SizesThatFit falls back to the first entry when nothing fits.
    /// </summary>
    public static readonly (int w, int h)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    private static readonly int[] volumes = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    private static readonly int[] sensitivities = [50, 60, 70, 80, 90, 100, 120, 140, 160, 180, 200];
    /// <summary>
    /// Keep these and the distances below in step with the lists in PlayerSettings.Apply. A value
    /// offered only here would be saved and shown, yet Apply would put the default into effect.
    /// </summary>
    private static readonly int[] mapSizes = [512, 1024, 2048, 4096];
    private static readonly int[] distances = [250, 400, 700, 1000, 1500];

    /// <summary>Heading, then its lines; a null choice list ends a column.</summary>
    public static List<(string heading, List<SettingChoice> lines)> Build(Runtime runtime)
    {
        var store = runtime.Settings;
        var window = runtime.Device.Window;
        // Captions, index and choice of the window size row all use this one array, so an index
        // means the same size in each for as long as the rows live.
        var sizes = SizesThatFit(window);

        // Reads without a list of allowed values, so a saved number that is not a step stays
        // visible as "other": a volume of 85 gives index -1, and SettingChoice.Step then goes to
        // the first or last value.
        SettingChoice Levels(string label, string key, int[] values, string unit) => new(label,
            Array.ConvertAll(values, v => v + unit),
            () => Array.IndexOf(values, PlayerSettings.Read(store, key)),
            i => Save(runtime, key, values[i]));
        SettingChoice OnOff(string label, string key, string onCaption = "ON") => new(label, ["OFF", onCaption],
            () => PlayerSettings.Read(store, key) != 0 ? 1 : 0,
            i => Save(runtime, key, i));

        var sound = new List<SettingChoice>
        {
            Levels("MASTER VOLUME", PlayerSettings.MasterVolume, volumes, "%"),
            Levels("MUSIC VOLUME", PlayerSettings.MusicVolume, volumes, "%"),
            Levels("EFFECTS VOLUME", PlayerSettings.EffectsVolume, volumes, "%"),
        };
        var display = new List<SettingChoice>
        {
            new("FULLSCREEN", ["OFF", "ON"], () => window.Fullscreen ? 1 : 0, i => window.RequestFullscreen(i == 1)),
            new("WINDOW SIZE", Array.ConvertAll(sizes, s => $"{s.w} x {s.h}"),
                () => Array.IndexOf(sizes, (window.Width, window.Height)),
                i =>
                {
                    window.RequestFullscreen(false);
                    window.RequestSize(sizes[i].w, sizes[i].h);
                }),
            OnOff("VSYNC", PlayerSettings.VSync),
        };
        // The preset row has no key of its own; its index is worked out from five settings.
        // Shadows LOW, map 1024, no anti-aliasing and distance 400 with no saved scale read as
        // scale 75, which matches LOW, index 1. Changing the distance to 700 matches nothing and
        // gives -1.
        var graphics = new List<SettingChoice>
        {
            new("QUALITY PRESET", Array.ConvertAll(QualityPreset.All, p => p.Name),
                () => QualityPreset.Match((ShadowQuality)PlayerSettings.Read(store, PlayerSettings.Shadows),
                    PlayerSettings.Read(store, PlayerSettings.ShadowMapSize), PlayerSettings.Read(store, PlayerSettings.Antialiasing) != 0,
                    PlayerSettings.Read(store, PlayerSettings.DrawDistance), PlayerSettings.Read(store, PlayerSettings.RenderScale)),
                i => ChoosePreset(runtime, QualityPreset.All[i])),
            new("SHADOWS", ["OFF", "LOW", "HIGH"], () => PlayerSettings.Read(store, PlayerSettings.Shadows, [0, 1, 2]),
                i => Save(runtime, PlayerSettings.Shadows, i)),
            Levels("SHADOW MAP", PlayerSettings.ShadowMapSize, mapSizes, ""),
            OnOff("ANTI-ALIASING", PlayerSettings.Antialiasing, "ON (RESTART)"),
            Levels("DRAW DISTANCE", PlayerSettings.DrawDistance, distances, " M"),
            Levels("RENDER SCALE", PlayerSettings.RenderScale, PlayerSettings.RenderScales, "%"),
        };
        var controls = new List<SettingChoice>
        {
            Levels("MOUSE SENSITIVITY", PlayerSettings.MouseSensitivity, sensitivities, "%"),
            Levels("PAD SENSITIVITY", PlayerSettings.PadSensitivity, sensitivities, "%"),
            OnOff("INVERT PLANE PITCH", PlayerSettings.InvertPitch),
        };
        return [("SOUND", sound), ("DISPLAY", display), ("GRAPHICS", graphics), ("CONTROLS", controls)];
    }

    /// <summary>The accessibility page's lines: difficulty and view on the left, colours and buttons on the right.</summary>
    public static List<(string heading, List<SettingChoice> lines)> BuildAccessibility(Runtime runtime)
    {
        var store = runtime.Settings;
        // Passes its values as the allowed list, unlike the rows in Build, so a saved number off
        // the list reads as the default: an interface scale of 110 reads as 100 and shows index 1.
        SettingChoice Levels(string label, string key, int[] values) => new(label,
            Array.ConvertAll(values, v => v + "%"),
            () => Array.IndexOf(values, PlayerSettings.Read(store, key, values)),
            i => Save(runtime, key, values[i]));
        SettingChoice Two(string label, string key, string off, string on) => new(label, [off, on],
            () => PlayerSettings.IsOn(store, key) ? 1 : 0,
            i => Save(runtime, key, i));

        // The index is saved as the Difficulty number itself, so the captions must keep the enum's
        // order.
        var challenge = new List<SettingChoice>
        {
            new("DIFFICULTY", ["EASY", "NORMAL", "HARD"], () => (int)PlayerSettings.ReadDifficulty(store),
                i => Save(runtime, PlayerSettings.Difficulty, i)),
        };
        var view = new List<SettingChoice>
        {
            Levels("INTERFACE SCALE", PlayerSettings.InterfaceScale, PlayerSettings.InterfaceScales),
            Levels("CAPTION SIZE", PlayerSettings.CaptionSize, PlayerSettings.CaptionSizes),
            Two("CAMERA SHAKE", PlayerSettings.CameraShake, "OFF", "ON"),
            Two("REDUCE FLASHING", PlayerSettings.ReduceFlashing, "OFF", "ON"),
        };
        var colours = new List<SettingChoice>
        {
            Two("MARKER COLOURS", PlayerSettings.SafePalette, "STANDARD", "COLOUR-BLIND SAFE"),
        };
        var buttons = new List<SettingChoice>
        {
            Two("THROTTLE", PlayerSettings.ThrottleToggle, "HOLD", "TOGGLE"),
            Two("FIRE", PlayerSettings.FireToggle, "HOLD", "TOGGLE"),
        };
        return [("CHALLENGE", challenge), ("VIEW", view), ("COLOURS", colours), ("BUTTONS", buttons)];
    }

    /// <summary>The window sizes offered: those that fit on the monitor, and at least the smallest.</summary>
    public static (int w, int h)[] SizesThatFit(WindowSettings window)
    {
        var fit = Array.FindAll(WindowSizes, s => window.Fits(s.w, s.h));
        // One size is always offered, so the row never has an empty caption list.
        return fit.Length > 0 ? fit : [WindowSizes[0]];
    }

    public static void ChoosePreset(Runtime runtime, QualityPreset p)
    {
        var store = runtime.Settings;
        // All five keys are written before the single Apply. Leaving out the scale would let an
        // earlier saved one stand, and the preset row would no longer match.
        store.SetInt(PlayerSettings.Shadows, (int)p.Shadows);
        store.SetInt(PlayerSettings.ShadowMapSize, p.ShadowMapSize);
        store.SetInt(PlayerSettings.Antialiasing, p.Antialiasing ? 1 : 0);
        store.SetInt(PlayerSettings.DrawDistance, p.DrawDistance);
        store.SetInt(PlayerSettings.RenderScale, p.RenderScale);
        PlayerSettings.Apply(runtime);
    }

    private static void Save(Runtime runtime, string key, int value)
    {
        // Store first, since Apply takes its values from the store.
        runtime.Settings.SetInt(key, value);
        PlayerSettings.Apply(runtime);
    }
}
