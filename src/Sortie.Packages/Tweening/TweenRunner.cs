using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Packages.Tweening;

/// <summary>
/// Runs the tweens of its object, one per <see cref="TweenKind"/>, each frame in game time (so they
/// stand still while the time scale is 0 or the object is inactive), or in real time when started
/// with "ignoreTimeScale". Added by <see cref="Tween"/>;
/// it stays on the object once its tweens are over.
/// </summary>
public sealed class TweenRunner : Component
{
    // Three fixed slots rather than a list: starting a tween reuses them, and frames allocate nothing.
    private TweenSlot move;
    private TweenSlot rotate;
    private TweenSlot scale;

    /// <summary>True while a tween of this kind runs or waits out its delay.</summary>
    public bool IsRunning(TweenKind kind) => Slot(kind).Active;

    /// <summary>True while any tween runs.</summary>
    public bool IsBusy => move.Active || rotate.Active || scale.Active;

    /// <summary>Stops the tween of one kind where it is.</summary>
    public void Stop(TweenKind kind) => Slot(kind).Active = false;

    public void StopAll()
    {
        move.Active = false;
        rotate.Active = false;
        scale.Active = false;
    }

    internal void Begin(TweenKind kind, Vector3 from, Vector3 to, float duration, float delay, EaseType ease, LoopType loop, bool isLocal, bool realTime = false)
    {
        ref var s = ref Slot(kind);
        s.Active = true;
        s.From = from;
        s.To = to;
        s.Duration = float.IsFinite(duration) ? duration : 0f;
        s.DelayLeft = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        s.Elapsed = 0f;
        s.Ease = ease;
        s.Loop = loop;
        s.IsLocal = isLocal;
        s.RealTime = realTime;
    }

    /// <summary>The value a running tween of this kind comes to rest at, in its own space.</summary>
    internal bool TryGetRest(TweenKind kind, bool isLocal, out Vector3 rest)
    {
        ref var s = ref Slot(kind);
        rest = s.To;
        return s.Active && s.IsLocal == isLocal;
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDelta, real = Time.UnscaledDelta;
        Step(TweenKind.Move, ref move, dt, real);
        Step(TweenKind.Rotate, ref rotate, dt, real);
        Step(TweenKind.Scale, ref scale, dt, real);
    }

    private void Step(TweenKind kind, ref TweenSlot s, float dt, float real)
    {
        float step = s.RealTime ? real : dt;
        if (s.Active && step > 0f && s.Advance(step, out var value))
            Apply(Transform, kind, s.IsLocal, value);
    }

    internal static Vector3 Read(Transform t, TweenKind kind, bool isLocal) => kind switch
    {
        TweenKind.Move => isLocal ? t.LocalPosition : t.Position,
        TweenKind.Rotate => isLocal ? t.LocalEulerAngles : t.EulerAngles,
        _ => t.LocalScale,
    };

    internal static void Apply(Transform t, TweenKind kind, bool isLocal, Vector3 value)
    {
        switch (kind)
        {
            case TweenKind.Move:
                if (isLocal) t.LocalPosition = value;
                else t.Position = value;
                break;
            case TweenKind.Rotate:
                if (isLocal) t.LocalEulerAngles = value;
                else t.EulerAngles = value;
                break;
            default:
                // World scale cannot be set directly; scale tweens always work on the local scale.
                t.LocalScale = value;
                break;
        }
    }

    private ref TweenSlot Slot(TweenKind kind)
    {
        switch (kind)
        {
            case TweenKind.Move: return ref move;
            case TweenKind.Rotate: return ref rotate;
            default: return ref scale;
        }
    }
}
