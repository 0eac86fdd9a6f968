using System.Collections;
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Packages.Tweening;

namespace Sortie.Game.Effects;

/// <summary>
/// Animates its target once, when it first runs: up to three tweens (move, rotate, scale) that
/// start together and share one time, delay, curve and loop mode, and a sound with the first.
/// </summary>
public sealed class TweenEffectGenerator : Component
{
    /// <summary>The object animated; its own object when not set.</summary>
    public SceneObject? target;
    public TweenEffect effectType1;
    public TweenEffect effectType2;
    public TweenEffect effectType3;
    public Vector3 movePosition;
    public Vector3 scaleVector;

    /// <summary>The rotate-to key <see cref="angleRotaion"/> is passed under ("x", "y" or "z").</summary>
    public string angle = "";
    public float angleRotaion;
    public float speed;
    public float time;
    public float delay;
    public LoopType looptype;
    public EaseType easeType;
    public bool isLocal;

    /// <summary>Runs the tweens in real time, for interface shown while the game clock is frozen (pause and result dialogs).</summary>
    public bool ignoreTimeScale;

    protected override void OnStart()
    {
        if (target == null) target = Object;
        if (effectType1 != TweenEffect.None)
        {
            Begin(effectType1);
            if (GetComponent<SoundSource>() is { } sound)
                StartRoutine(PlayAfterDelay(sound));
        }
        if (IsSecondarySlot(effectType2)) Begin(effectType2);
        if (IsSecondarySlot(effectType3)) Begin(effectType3);
    }

    // Moving from a point only makes sense as the first thing an element does.
    private static bool IsSecondarySlot(TweenEffect effect) =>
        effect is TweenEffect.MoveTo or TweenEffect.RotateTo or TweenEffect.ScaleTo;

    private void Begin(TweenEffect effect)
    {
        var obj = target!;
        switch (effect)
        {
            case TweenEffect.MoveTo: Tween.MoveTo(obj, MoveTable()); break;
            case TweenEffect.MoveFrom: Tween.MoveFrom(obj, MoveTable()); break;
            case TweenEffect.RotateTo: Tween.RotateTo(obj, RotateTable()); break;
            case TweenEffect.ScaleTo: Tween.ScaleTo(obj, ScaleTable()); break;
        }
    }

    private Hashtable MoveTable() => WithClock(Tween.Hash(
        "position", movePosition, "time", time, "easeType", easeType, "loopType", looptype, "delay", delay, "isLocal", isLocal));

    private Hashtable RotateTable() => WithClock(Tween.Hash(
        angle, angleRotaion, "time", time, "speed", speed, "easeType", easeType, "loopType", looptype, "delay", delay, "isLocal", isLocal));

    private Hashtable ScaleTable() => WithClock(Tween.Hash(
        "scale", scaleVector, "time", time, "easeType", easeType, "loopType", looptype, "delay", delay, "isLocal", isLocal));

    private Hashtable WithClock(Hashtable table)
    {
        if (ignoreTimeScale) table[Tween.IgnoreTimeScaleKey] = true;
        return table;
    }

    private IEnumerator PlayAfterDelay(SoundSource sound)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        sound.Play();
    }
}
