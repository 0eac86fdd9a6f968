using Sortie.Engine.Core;
using Sortie.Engine.Device;
using Sortie.Engine.Storage;

namespace Sortie.Game.Settings;

/// <summary>
/// The player's choices kept in the saved settings (whole numbers under "Settings.*"; the window's
/// size and fullscreen are kept by the window itself), and how they reach the engine. A missing or
/// out-of-range value reads as its default.
/// </summary>
public static class PlayerSettings
{
    public const string MasterVolume = "Settings.MasterVolume";
    public const string MusicVolume = "Settings.MusicVolume";
    public const string EffectsVolume = "Settings.EffectsVolume";
    public const string VSync = "Settings.VSync";
    public const string Shadows = "Settings.Shadows";
    public const string ShadowMapSize = "Settings.ShadowMapSize";
    public const string Antialiasing = "Settings.Antialiasing";
    public const string DrawDistance = "Settings.DrawDistance";
    public const string RenderScale = "Settings.RenderScale";
    public const string MouseSensitivity = "Settings.MouseSensitivity";
    public const string PadSensitivity = "Settings.PadSensitivity";
    public const string InvertPitch = "Settings.InvertPitch";
    public const string Difficulty = "Settings.Difficulty";
    public const string InterfaceScale = "Settings.InterfaceScale";
    public const string CaptionSize = "Settings.CaptionSize";
    public const string CameraShake = "Settings.CameraShake";
    public const string SafePalette = "Settings.SafePalette";
    public const string ThrottleToggle = "Settings.ThrottleToggle";
    public const string FireToggle = "Settings.FireToggle";
    public const string ReduceFlashing = "Settings.ReduceFlashing";

    public static readonly int[] InterfaceScales = [75, 100, 125, 150, 175, 200];
    public static readonly int[] CaptionSizes = [100, 125, 150, 200];

    // Read from frame callbacks (accessibility, difficulty): an array written at the call would be made on every read.
    private static readonly int[] OnOff = [0, 1], ThreeSteps = [0, 1, 2];

    /// <summary>The actions that hold-or-toggle turns into toggles.</summary>
    public const string ThrottleAction = "Throttle";
    public const string FireAction = "FireMissile";

    /// <summary>The axis an aeroplane pitches with; inverting the pitch turns it round.</summary>
    public const string PitchAxis = "Vertical1";

    /// <summary>Clips that are music to the sound mix; every other clip is an effect.</summary>
    public static readonly string[] MusicClips = ["synth:win", "synth:lose"];

    private static readonly QualityPreset defaults = QualityPreset.All[QualityPreset.Default];

    /// <summary>Percent of the window's size the 3D view is drawn at.</summary>
    public static readonly int[] RenderScales = [50, 67, 75, 100];

    /// <summary>Reads a setting: its saved value when that is one of <paramref name="allowed"/> (any value when null), else the default.</summary>
    public static int Get(SettingsStore store, string key, int fallback, int[]? allowed = null)
    {
        if (!store.HasKey(key) || store.GetString(key) is not null) return fallback;
        int v = store.GetInt(key);
        return allowed is null || Array.IndexOf(allowed, v) >= 0 ? v : fallback;
    }

    public static int DefaultOf(string key) => key switch
    {
        MasterVolume => 80,
        MusicVolume => 70,
        EffectsVolume => 100,
        VSync => 1,
        Shadows => (int)defaults.Shadows,
        ShadowMapSize => defaults.ShadowMapSize,
        Antialiasing => defaults.Antialiasing ? 1 : 0,
        DrawDistance => defaults.DrawDistance,
        RenderScale => defaults.RenderScale,
        MouseSensitivity or PadSensitivity => 100,
        Difficulty => (int)Settings.Difficulty.Normal,
        InterfaceScale or CaptionSize => 100,
        CameraShake => 1,
        _ => 0,
    };

    public static int Read(SettingsStore store, string key, int[]? allowed = null) =>
        key == RenderScale ? ReadRenderScale(store) : Get(store, key, DefaultOf(key), allowed);

    /// <summary>
    /// The player's render scale; without one saved, that of the preset the other graphics choices match, so
    /// settings saved before there was a scale keep their preset's look.
    /// </summary>
    private static int ReadRenderScale(SettingsStore store)
    {
        int preset = QualityPreset.Match((ShadowQuality)Get(store, Shadows, DefaultOf(Shadows), ThreeSteps),
            Get(store, ShadowMapSize, DefaultOf(ShadowMapSize)), Get(store, Antialiasing, DefaultOf(Antialiasing)) != 0,
            Get(store, DrawDistance, DefaultOf(DrawDistance)));
        return Get(store, RenderScale, preset >= 0 ? QualityPreset.All[preset].RenderScale : DefaultOf(RenderScale), RenderScales);
    }

    public static Difficulty ReadDifficulty(SettingsStore store) => (Difficulty)Read(store, Difficulty, ThreeSteps);

    /// <summary>Puts every saved choice into effect: sound mix, graphics, sensitivities, pitch.</summary>
    public static void Apply(Runtime runtime)
    {
        var store = runtime.Settings;
        var device = runtime.Device;
        var mix = device.Audio;
        foreach (var clip in MusicClips) mix.MarkAsMusic(clip);
        mix.Master = Percent(store, MasterVolume);
        mix.Music = Percent(store, MusicVolume);
        mix.Effects = Percent(store, EffectsVolume);

        var g = device.Graphics;
        g.VSync = Read(store, VSync) != 0;
        g.Shadows = (ShadowQuality)Read(store, Shadows, ThreeSteps);
        g.ShadowMapSize = Read(store, ShadowMapSize, [512, 1024, 2048, 4096]);
        g.Antialiasing = Read(store, Antialiasing, OnOff) != 0;
        g.DrawDistance = Read(store, DrawDistance, [250, 400, 700, 1000, 1500]);
        g.RenderScale = Read(store, RenderScale) / 100f;

        var input = runtime.Input;
        input.OnScreenSensitivity = Percent(store, MouseSensitivity, 400);
        input.Mapping.PadSensitivity = Percent(store, PadSensitivity, 400);
        if (input.Mapping.FindAxis(PitchAxis) is { } pitch) pitch.Inverted = Read(store, InvertPitch, OnOff) == 1;
        if (input.Mapping.Find(ThrottleAction) is { } throttle) throttle.Toggles = IsOn(store, ThrottleToggle);
        if (input.Mapping.Find(FireAction) is { } fire) fire.Toggles = IsOn(store, FireToggle);

        runtime.Interface.Scale = Read(store, InterfaceScale, InterfaceScales) / 100f;
        runtime.Interface.CaptionScale = Read(store, CaptionSize, CaptionSizes) / 100f;
    }

    /// <summary>An on/off setting is on.</summary>
    public static bool IsOn(SettingsStore store, string key) => Read(store, key, OnOff) == 1;

    private static float Percent(SettingsStore store, string key, int max = 100) =>
        Math.Clamp(Read(store, key), 0, max) / 100f;
}
