using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Settings;

namespace Sortie.Game.Effects;

/// <summary>
/// A storm's lightning: at random intervals the level's light flares twice in quick succession,
/// a white veil over the screen flickers with it, a bolt shows somewhere around <see cref="around"/>,
/// and the thunder follows a moment later. Game time, so a paused game holds the storm too; its
/// own seeded generator, so the strikes of other hazards draw the same numbers with or without it.
/// </summary>
// Public field names are the scene data's, as the level designer writes them.
public sealed class LightningFlashes : Component
{
    /// <summary>Flash pattern, seconds from the start of a flash: on, off, on, off.</summary>
    public const float FirstFlareEnd = 0.07f;
    public const float SecondFlareStart = 0.14f;
    public const float FlashEnd = 0.28f;

    public Light? light;
    public CanvasGroup? veil;
    public SoundSource? thunder;

    /// <summary>Shown during a flash, moved to a random point <see cref="boltDistance"/> from <see cref="around"/>.</summary>
    public SceneObject? bolt;
    public Transform? around;
    public float boltDistance = 120f;

    public float flashIntensity = 2.6f;
    public Color flashAmbient = new(0.78f, 0.82f, 0.95f);
    public float veilAlpha = 0.35f;
    public float firstDelay = 2.5f;
    public float minInterval = 4f;
    public float maxInterval = 10f;
    public float thunderDelay = 0.9f;
    public int seed = 7;

    private Random random = new(7);
    private float baseIntensity;
    private Color baseAmbient;
    private bool captured;
    private float untilNext;
    private float flashAge = -1f;
    private float thunderIn = -1f;
    private bool reduced;

    /// <summary>Flashes begun since the object was enabled.</summary>
    public int Flashes { get; private set; }

    /// <summary>The light is flared at this moment.</summary>
    public bool Flared => flashAge >= 0f && (flashAge < FirstFlareEnd || (flashAge >= SecondFlareStart && flashAge < FlashEnd));

    protected override void OnEnable()
    {
        random = new Random(seed);
        untilNext = firstDelay;
        flashAge = -1f;
        thunderIn = -1f;
        Flashes = 0;
    }

    protected override void OnDisable()
    {
        flashAge = -1f;
        Apply(false);
        bolt?.SetActive(false);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        reduced = Accessibility.ReduceFlashing(Runtime);
        if (thunderIn >= 0f)
        {
            thunderIn -= dt;
            if (thunderIn < 0f) thunder?.Play();
        }
        if (flashAge >= 0f)
        {
            flashAge += dt;
            if (flashAge >= FlashEnd)
            {
                flashAge = -1f;
                bolt?.SetActive(false);
                untilNext = minInterval + random.NextSingle() * MathF.Max(0f, maxInterval - minInterval);
            }
            // Reduced, the double flare becomes one soft glow: no strobe.
            Apply(reduced ? flashAge >= 0f : Flared);
            return;
        }
        untilNext -= dt;
        if (untilNext > 0f) return;
        Begin();
    }

    private void Begin()
    {
        Flashes++;
        flashAge = 0f;
        thunderIn = thunderDelay * (0.5f + random.NextSingle());
        if (bolt != null)
        {
            float angle = random.NextSingle() * MathF.Tau;
            var centre = around?.Position ?? Transform.Position;
            var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * boltDistance;
            bolt.Transform.Position = new Vector3(at.X, bolt.Transform.Position.Y, at.Z);
            bolt.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            bolt.SetActive(true);
        }
        Apply(true);
    }

    private void Apply(bool flared)
    {
        if (light != null)
        {
            if (!captured)
            {
                baseIntensity = light.Intensity;
                baseAmbient = light.AmbientColor;
                captured = true;
            }
            const float k = Accessibility.ReducedFlash;
            light.Intensity = !flared ? baseIntensity : reduced ? baseIntensity + (flashIntensity - baseIntensity) * k : flashIntensity;
            light.AmbientColor = !flared ? baseAmbient : reduced ? Color.Lerp(baseAmbient, flashAmbient, k) : flashAmbient;
        }
        if (veil != null) veil.Alpha = flared && !reduced ? veilAlpha : 0f;
    }
}
