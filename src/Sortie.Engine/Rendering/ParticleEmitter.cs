using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// Emits particles from its object's position into a cone around its forward axis (spray, smoke,
/// explosions, muzzle flashes). Particles live in world space, so moving the emitter leaves a
/// trail. The simulation runs in game time (frozen while the time scale is 0) and draws its random
/// numbers from the runtime's seeded source, so a run repeats exactly.
/// </summary>
public sealed class ParticleEmitter : Component, IRegistered
{
    private const float GravityAcceleration = 9.81f;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 20f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Start speed along the emission direction, units per second.</summary>
    public float Speed = 3f;

    /// <summary>Fraction 0..1 by which a particle's start speed may fall short of <see cref="Speed"/>.</summary>
    public float SpeedVariation;

    /// <summary>Half-angle in degrees of the emission cone around forward; 180 sends particles every way.</summary>
    public float Spread = 15f;

    /// <summary>Particles start anywhere inside a sphere of this radius around the emitter.</summary>
    public float Radius;

    public float StartSize = 0.4f;
    public float EndSize = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of world gravity pulling particles down; negative values make smoke rise.</summary>
    public float Gravity;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    /// <summary>Emits for as long as it plays; otherwise for <see cref="Duration"/> seconds.</summary>
    public bool Looping = true;
    public float Duration = 1f;

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnStart = true;

    public int MaxParticles = 200;

    /// <summary>Most particles one emitter holds whatever <see cref="MaxParticles"/> asks: its buffer is allocated whole.</summary>
    public const int MaxParticlesLimit = 10_000;

    /// <summary>Drawn by adding light (flames, flashes) instead of blending over.</summary>
    public bool Additive;

    [KeptOnReuse] private Particle[] particles = [];
    private int count;
    private bool playing;
    private float elapsed;
    private float emitDebt;
    private int registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => registryIndex;
        set => registryIndex = value;
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a non-looping emitter also stops by itself once its last particle has died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing and still within its emission time.</summary>
    public bool IsEmitting => playing && (Looping || elapsed < Duration);

    public int ParticleCount => count;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts (or restarts) emitting; the burst goes out at once.</summary>
    public void Play()
    {
        playing = true;
        elapsed = 0f;
        emitDebt = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; particles already out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        if (Object?.Runtime is null) return;
        EnsureCapacity();
        var random = Runtime.EffectsRandom;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * EulerMath.Deg2Rad);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            // Uniform over the spherical cap around +Z.
            float cosTheta = 1f - random.NextSingle() * (1f - cosSpread);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = random.NextSingle() * MathF.Tau;
            var local = new Vector3(MathF.Cos(phi) * sinTheta, MathF.Sin(phi) * sinTheta, cosTheta);
            var dir = Vector3.Transform(local, rotation);
            float s = Speed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * random.NextSingle());
            var offset = Radius > 0f ? RandomInUnitSphere(random) * Radius : Vector3.Zero;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * s,
                Age = 0f,
                Lifetime = MathF.Max(Lifetime, 1e-3f),
            };
        }
    }

    /// <summary>Size of a particle at a fraction 0..1 of its life.</summary>
    public float SizeAt(float lifeFraction) => StartSize + (EndSize - StartSize) * lifeFraction;

    public Color ColorAt(float lifeFraction) => Color.Lerp(StartColor, EndColor, lifeFraction);

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Runtime).Emitters.Add(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime).Emitters.Remove(this);
        playing = false;
        count = 0;
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    // The buffer is made whole as the emitter is created, so a level's emitters make theirs as it loads.
    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnCopied()
    {
        particles = [];
        OnReused();
    }

    protected internal override void PrepareAhead(Runtime runtime)
    {
        EnsureCapacity();
        RenderWorld.Of(runtime).Emitters.Reserve();
    }

    // A reused copy keeps its buffer (the size it asks for is checked again as it emits).
    protected internal override void OnReused()
    {
        count = 0;
        playing = false;
        registryIndex = -1;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var pull = new Vector3(0f, -GravityAcceleration * Gravity, 0f);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + pull * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!playing) return;
        bool emitting = Looping || elapsed < Duration;
        float emitTime = Looping ? dt : MathF.Max(0f, MathF.Min(dt, Duration - elapsed));
        elapsed += dt;
        if (emitting && Rate > 0f)
        {
            emitDebt += Rate * emitTime;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
        if (!Looping && elapsed >= Duration && count == 0)
            playing = false;
    }

    private void EnsureCapacity()
    {
        int cap = Math.Clamp(MaxParticles, 1, MaxParticlesLimit);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private static Vector3 RandomInUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
