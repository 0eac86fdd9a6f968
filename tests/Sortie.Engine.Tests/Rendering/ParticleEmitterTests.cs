/*
 * Checks how a ParticleEmitter emits, ages, moves and clears its particles. Emitter builds a host
 * with a chosen random seed, configures the emitter and only then adds it to the runtime, since
 * adding it starts it. Run advances that host in frames of 1/60 s, after which the tests read the
 * particle count, the playing state or single particles. The last test needs no host, because size
 * and colour follow from the emitter's properties alone.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Rendering;

public class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// Keeps the hosts a test creates so that Dispose can release them together; xUnit makes a new
    /// instance of the class for each test.
    /// </summary>
    private readonly FrameHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    private const float Step = 1f / 60f;

    private (FrameHost host, ParticleEmitter fx) Emitter(Action<ParticleEmitter> setup, int seed = 7)
    {
        var host = hosts.New(seed);
        var o = new SceneObject("fx");
        var fx = o.AddComponent<ParticleEmitter>();
        // Must run before the object is added, because the initial burst and PlayOnStart take
        // effect on adding.
        setup(fx);
        host.Runtime.Add(o);
        return (host, fx);
    }

    private static void Run(FrameHost host, float seconds)
    {
        // Rounds rather than truncates, so a division that lands just under a whole number does
        // not lose a frame: 0.45 s is 27 frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++) host.Frame(Step);
    }

    [Fact]
    public void ExtremeRatesAndBuffersStayWithinTheLimit()
    {
        // A buffer of int.MaxValue particles was allocated whole: out of memory at start.
        var (host, fx) = Emitter(f => { f.MaxParticles = int.MaxValue; f.Burst = int.MaxValue; f.Rate = float.MaxValue; f.Lifetime = float.MaxValue; });
        Run(host, 0.5f);
        Assert.Equal(ParticleEmitter.MaxParticlesLimit, fx.ParticleCount);

        // The opposite extreme: a negative capacity and the smallest positive rate and duration
        // must neither throw nor give more than one particle.
        var (rt2, tiny) = Emitter(f => { f.MaxParticles = int.MinValue; f.Rate = float.Epsilon; f.Duration = float.Epsilon; f.Looping = false; });
        Run(rt2, 0.5f);
        Assert.InRange(tiny.ParticleCount, 0, 1);
    }

    [Fact]
    public void RateAndBurstEmitTheirCountsAndParticlesDieAtTheirLifetime()
    {
        var (host, fx) = Emitter(f => { f.Rate = 30; f.Burst = 5; f.Lifetime = 10; });
        // The burst is already there before the first frame.
        Assert.Equal(5, fx.ParticleCount);
        Run(host, 1f);
        // 5 from the burst and 30 from the rate make 35. Adding up fractions over 60 frames may
        // leave the last one just short, so 34 also passes.
        Assert.InRange(fx.ParticleCount, 34, 35);

        var (rt2, burst) = Emitter(f => { f.Rate = 0; f.Burst = 12; f.Lifetime = 0.5f; f.Looping = false; f.Duration = 0; });
        Run(rt2, 0.45f);
        Assert.Equal(12, burst.ParticleCount);
        // Nothing more will be emitted, yet the emitter counts as playing while particles from its
        // burst are alive.
        Assert.True(burst.IsPlaying);
        Run(rt2, 0.1f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void StopEndsEmissionAtOnceWhileLiveParticlesFadeOut()
    {
        var (host, fx) = Emitter(f => { f.Rate = 60; f.Lifetime = 0.5f; f.PlayOnStart = false; });
        Run(host, 0.5f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Run(host, 0.3f);
        int live = fx.ParticleCount;
        fx.Stop();
        Assert.False(fx.IsPlaying);
        host.Frame(Step);
        // The count may fall as old particles expire but must not rise, which would mean emission
        // went on after Stop.
        Assert.True(fx.ParticleCount > 0 && fx.ParticleCount <= live);
        // Together with the frame above, this exceeds the 0.5 s lifetime, so even the youngest
        // particle is gone.
        Run(host, 0.5f);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Run(host, 0.2f);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyInsideTheConeAndFallWithGravity()
    {
        var (host, fx) = Emitter(f => { f.Rate = 0; f.Burst = 50; f.Speed = 4; f.Spread = 10; f.Lifetime = 5; });
        fx.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The burst made on adding used the old rotation. It is cleared and played again so that
        // the particles leave along the turned axis, +X instead of +Z.
        fx.Stop(clear: true);
        fx.Play();
        host.Frame(Step);
        foreach (var p in fx.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // A particle may lean at most 10 degrees from the axis; the extra 0.01 absorbs
            // rounding.
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(10.01f * EulerMath.Deg2Rad), $"{dir} outside the cone");
        }

        var (rt2, falling) = Emitter(f => { f.Rate = 0; f.Burst = 1; f.Speed = 0; f.Gravity = 1; f.Lifetime = 5; });
        Run(rt2, 1f);
        // Compared in whole metres because stepping is not exact: the formula gives −4.905, while
        // 60 steps give about −4.82 or −4.99 depending on whether position or velocity is updated
        // first.
        Assert.Equal(-9.81f * 0.5f, falling.Particles[0].Position.Y, 0);
        Assert.Equal(-9.81f, falling.Particles[0].Velocity.Y, 1);
    }

    [Fact]
    public void SameSeedRepeatsTheSameParticlesAndTheCapHolds()
    {
        // Builds a new host each time, so equal seeds start from equal random states.
        Vector3[] Positions(int seed)
        {
            var (host, fx) = Emitter(f => { f.Rate = 100; f.Spread = 180; f.Radius = 1; f.SpeedVariation = 0.5f; f.Lifetime = 3; }, seed);
            Run(host, 0.5f);
            var list = new Vector3[fx.ParticleCount];
            for (int i = 0; i < list.Length; i++) list[i] = fx.Particles[i].Position;
            return list;
        }
        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));

        var (rt2, capped) = Emitter(f => { f.Rate = 1000; f.MaxParticles = 25; f.Lifetime = 10; });
        Run(rt2, 1f);
        // A second at this rate would emit 1000 particles, and none expire within it, so the cap
        // alone holds the count at 25.
        Assert.Equal(25, capped.ParticleCount);
    }

    [Fact]
    public void FrozenTimeFreezesParticlesAndDeactivationClearsThem()
    {
        var (host, fx) = Emitter(f => { f.Rate = 30; f.Lifetime = 0.2f; });
        Run(host, 0.1f);
        int count = fx.ParticleCount;
        host.Runtime.Time.Scale = 0;
        // A whole second is five times the lifetime, so an unchanged count shows that both ageing
        // and emission stopped.
        Run(host, 1f);
        Assert.Equal(count, fx.ParticleCount);

        fx.Object.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        host.Runtime.Time.Scale = 1;
        // Reactivating starts the emitter again without a call to Play.
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0.4f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(1f, 0.1f, 0f)]
    public void SizeAndColourFollowLife(float life, float size, float alpha)
    {
        var fx = new ParticleEmitter { StartSize = 0.4f, EndSize = 0.1f, StartColor = Color.White, EndColor = Color.White.WithAlpha(0) };
        // Life runs from 0 to 1 and blends linearly: at 0.5 the size is 0.4 + (0.1 − 0.4) × 0.5 =
        // 0.25.
        Assert.Equal(size, fx.SizeAt(life), 4);
        Assert.Equal(alpha, fx.ColorAt(life).A, 4);
    }
}
