using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Packages.Tweening;

/// <summary>
/// Starts tweens on scene objects from key–value tables (see <see cref="Hash"/>). Keys: "time"
/// (seconds, default 1), "speed" (units or degrees per second; when above 0 it decides the
/// duration instead of "time"), "delay", "easeType", "loopType", "isLocal", "ignoreTimeScale", "x", "y", "z" (single
/// components), and "position", "rotation" (Euler degrees) or "scale" (a vector or a transform;
/// "amount" is the same for any kind). A new tween replaces a running one of the same kind on the
/// object. Main thread only.
/// </summary>
public static class Tween
{
    /// <summary>Key that runs a tween in real time, so it plays while the game clock is frozen (interface over a paused game).</summary>
    public const string IgnoreTimeScaleKey = "ignoreTimeScale";

    /// <summary>Builds a parameter table from alternating keys and values. Bad pairs are logged and left out.</summary>
    public static Hashtable Hash(params object?[] keysAndValues)
    {
        var table = new Hashtable(StringComparer.OrdinalIgnoreCase);
        if (keysAndValues is null) return table;
        int pairs = keysAndValues.Length / 2;
        if (keysAndValues.Length % 2 != 0)
            Log.Error($"Tween.Hash: odd number of arguments ({keysAndValues.Length}); '{keysAndValues[^1]}' has no value");
        for (int i = 0; i < pairs; i++)
        {
            var key = keysAndValues[2 * i];
            if (key is not string name || name.Length == 0)
            {
                Log.Error($"Tween.Hash: argument {2 * i} must be a key name, got '{key ?? "null"}'");
                continue;
            }
            table[name] = keysAndValues[2 * i + 1];
        }
        return table;
    }

    /// <summary>Moves from the current position to the given one.</summary>
    public static void MoveTo(SceneObject target, IDictionary args) => Start(target, args, TweenKind.Move, towards: true, nameof(MoveTo));

    /// <summary>Jumps to the given position now and moves back to where the object was.</summary>
    public static void MoveFrom(SceneObject target, IDictionary args) => Start(target, args, TweenKind.Move, towards: false, nameof(MoveFrom));

    /// <summary>Turns from the current rotation to the given Euler angles, the shorter way round on each axis.</summary>
    public static void RotateTo(SceneObject target, IDictionary args) => Start(target, args, TweenKind.Rotate, towards: true, nameof(RotateTo));

    /// <summary>Scales from the current local scale to the given one.</summary>
    public static void ScaleTo(SceneObject target, IDictionary args) => Start(target, args, TweenKind.Scale, towards: true, nameof(ScaleTo));

    /// <summary>Sets the given scale now and scales back to the scale before the call.</summary>
    public static void ScaleFrom(SceneObject target, IDictionary args) => Start(target, args, TweenKind.Scale, towards: false, nameof(ScaleFrom));

    /// <summary>
    /// As <see cref="ScaleFrom(SceneObject, IDictionary)"/> without a table: for a tween started again and again
    /// in play (a bar popped on every hit), where building and reading a table each time would allocate.
    /// </summary>
    public static void ScaleFrom(SceneObject target, Vector3 scale, float time, EaseType ease) =>
        Start(target, TweenParameters.ToVector(scale, time, ease), TweenKind.Scale, towards: false, "Tween." + nameof(ScaleFrom));

    /// <summary>Stops every tween of the object where it is.</summary>
    public static void Stop(SceneObject target)
    {
        if (target) target.GetComponent<TweenRunner>()?.StopAll();
    }

    private static void Start(SceneObject target, IDictionary args, TweenKind kind, bool towards, string operation)
    {
        if (!target)
        {
            Log.Error($"Tween.{operation}: the target object is missing");
            return;
        }
        string named = "Tween." + operation;
        Start(target, TweenParameters.Read(args, kind, named), kind, towards, named);
    }

    private static void Start(SceneObject target, TweenParameters p, TweenKind kind, bool towards, string operation)
    {
        if (!target)
        {
            Log.Error($"{operation}: the target object is missing");
            return;
        }
        var transform = target.Transform;
        var runner = target.GetComponent<TweenRunner>() ?? target.AddComponent<TweenRunner>();
        runner.Enabled = true;

        var current = TweenRunner.Read(transform, kind, p.IsLocal);
        var given = p.Resolve(kind, transform, current);
        Vector3 from, to;
        if (towards)
        {
            from = current;
            to = given;
        }
        else
        {
            // Coming back to a value caught mid-tween would leave the object stuck off its rest
            // (a bar popped twice would stay enlarged), so return to where the old tween was heading.
            to = runner.TryGetRest(kind, p.IsLocal, out var rest) ? rest : current;
            from = given;
            TweenRunner.Apply(transform, kind, p.IsLocal, from);
        }
        if (kind == TweenKind.Rotate)
            to = from + new Vector3(EulerMath.DeltaAngle(from.X, to.X), EulerMath.DeltaAngle(from.Y, to.Y), EulerMath.DeltaAngle(from.Z, to.Z));

        float duration = p.Speed > 0f ? Extent(kind, from, to) / p.Speed : p.Time;
        runner.Begin(kind, from, to, duration, p.Delay, p.Ease, p.Loop, p.IsLocal, p.IgnoreTimeScale);
    }

    private static float Extent(TweenKind kind, Vector3 from, Vector3 to)
    {
        var d = to - from;
        return kind == TweenKind.Rotate
            ? MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)))
            : d.Length();
    }
}
