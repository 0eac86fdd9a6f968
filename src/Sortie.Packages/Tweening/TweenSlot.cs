using System.Numerics;

namespace Sortie.Packages.Tweening;

/// <summary>One running tween. A struct so a runner's slots are copied, not shared, when its object is spawned.</summary>
internal struct TweenSlot
{
    public bool Active;
    public Vector3 From;
    public Vector3 To;
    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public EaseType Ease;
    public LoopType Loop;
    public bool IsLocal;
    public bool RealTime;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false while still waiting out the delay.</summary>
    public bool Advance(float dt, out Vector3 value)
    {
        value = default;
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return false;
            // The part of the frame after the delay already counts towards the tween.
            dt = -DelayLeft;
            DelayLeft = 0f;
        }

        if (Duration <= 0f)
        {
            value = To;
            Active = false;
            return true;
        }

        Elapsed += dt;
        float t;
        switch (Loop)
        {
            case LoopType.Loop:
                Elapsed %= Duration;
                t = Elapsed / Duration;
                break;
            case LoopType.PingPong:
                Elapsed %= 2f * Duration;
                t = Elapsed / Duration;
                if (t > 1f) t = 2f - t;
                break;
            default:
                if (Elapsed >= Duration)
                {
                    Active = false;
                    value = To;
                    return true;
                }
                t = Elapsed / Duration;
                break;
        }
        value = From + (To - From) * Easing.Evaluate(Ease, t);
        return true;
    }
}
