/*
 * Turns a loosely typed table of tween settings into typed fields, then into the one vector a
 * tween runs to or from. Read goes through the table and keeps the entries it recognises, while
 * ToVector fills the same fields directly, with no table to walk. Tween.Start then calls Resolve
 * with the object's current value, and only there do transforms and single components become
 * numbers. A value of the wrong type is logged and replaced by a fallback instead of throwing, so
 * the tween still starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Packages.Tweening;

/// <summary>A parameter table read once, when a tween starts. Keys match in any case; unknown keys are ignored.</summary>
internal struct TweenParameters
{
    public const float DefaultTime = 1f;

    public float Time;
    public float Speed;
    public float Delay;
    public EaseType Ease;
    public LoopType Loop;
    public bool IsLocal;
    public bool IgnoreTimeScale;

    /// <summary>
    /// The vector and the source exclude each other: Read clears one when it stores the other, so
    /// Resolve has a single target to follow.
    /// </summary>
    private bool hasVector;
    private Vector3 vector;
    private Transform? source;
    /// <summary>
    /// Null means the component was not named and keeps its current value, which a plain 0 could
    /// not express.
    /// </summary>
    private float? x, y, z;

    /// <summary>A tween to or from <paramref name="vector"/>, the other settings at their defaults.</summary>
    public static TweenParameters ToVector(Vector3 vector, float time, EaseType ease) =>
        new() { Time = time, Ease = ease, Loop = LoopType.None, vector = vector, hasVector = true };

    public static TweenParameters Read(IDictionary? table, TweenKind kind, string operation)
    {
        var p = new TweenParameters { Time = DefaultTime, Ease = EaseType.Linear, Loop = LoopType.None };
        // With no table, nothing names a target, so Resolve returns the current value unchanged.
        if (table is null) return p;
        // A vector key meant for another kind, such as "scale" on a move, matches nothing below
        // and is skipped without a log.
        string vectorKey = kind switch
        {
            TweenKind.Move => "position",
            TweenKind.Rotate => "rotation",
            _ => "scale",
        };
        // A Hashtable enumerates in no set order, so if "position" and "amount" are both present,
        // either may be the one that is kept.
        foreach (DictionaryEntry entry in table)
        {
            if (entry.Key is not string key) continue;
            var value = entry.Value;
            if (Is(key, "time")) p.Time = Number(value, key, operation, p.Time);
            else if (Is(key, "speed")) p.Speed = Number(value, key, operation, p.Speed);
            else if (Is(key, "delay")) p.Delay = Number(value, key, operation, p.Delay);
            else if (Is(key, "easeType")) p.Ease = ReadEnum(value, key, operation, p.Ease);
            else if (Is(key, "loopType")) p.Loop = ReadEnum(value, key, operation, p.Loop);
            else if (Is(key, "isLocal"))
            {
                if (value is bool b) p.IsLocal = b;
                else Log.Error($"{operation}: '{key}' expects true or false, got '{value}'");
            }
            else if (Is(key, Tween.IgnoreTimeScaleKey))
            {
                if (value is bool b) p.IgnoreTimeScale = b;
                else Log.Error($"{operation}: '{key}' expects true or false, got '{value}'");
            }
            else if (Is(key, "x")) p.x = Number(value, key, operation, 0f);
            else if (Is(key, "y")) p.y = Number(value, key, operation, 0f);
            else if (Is(key, "z")) p.z = Number(value, key, operation, 0f);
            else if (Is(key, vectorKey) || Is(key, "amount"))
            {
                switch (value)
                {
                    case Vector3 v: p.vector = v; p.hasVector = true; p.source = null; break;
                    // Keeps the transform itself; its pose is read in Resolve.
                    case Transform t: p.source = t; p.hasVector = false; break;
                    case SceneObject o: p.source = o.Transform; p.hasVector = false; break;
                    // For other kinds the guard fails and a quaternion ends in the error below.
                    case Quaternion q when kind == TweenKind.Rotate: p.vector = EulerMath.ToEuler(q); p.hasVector = true; p.source = null; break;
                    default: Log.Error($"{operation}: '{key}' expects a vector or a transform, got '{value}'"); break;
                }
            }
        }
        return p;
    }

    /// <summary>The value the table names: a vector, a transform's pose, or <paramref name="current"/> with single components replaced.</summary>
    public readonly Vector3 Resolve(TweenKind kind, Transform target, Vector3 current)
    {
        // A whole vector wins over a transform, and either wins over x, y and z. A source
        // destroyed by now falls through to the components.
        if (hasVector) return vector;
        if (source is not null && !source.Object.IsDestroyed) return FromTransform(kind, source, target, IsLocal);
        // With current (1, 2, 3) and only y given as 5, the result is (1, 5, 3).
        var v = current;
        if (x.HasValue) v.X = x.Value;
        if (y.HasValue) v.Y = y.Value;
        if (z.HasValue) v.Z = z.Value;
        return v;
    }

    /// <summary>
    /// Expresses the source's pose in the space the tween writes to: that of the target's parent
    /// for a local tween, else the world. Without a parent the two are the same. Scale is taken as
    /// local in both cases, as TweenRunner only writes local scale.
    /// </summary>
    private static Vector3 FromTransform(TweenKind kind, Transform source, Transform target, bool isLocal)
    {
        var parent = target.Parent;
        switch (kind)
        {
            case TweenKind.Move:
                return isLocal && parent is not null ? parent.InverseTransformPoint(source.Position) : source.Position;
            case TweenKind.Rotate:
                // World rotation is parent times local, so the parent's inverse goes on the left:
                // a parent turned 90 degrees about Y and a source at 120 give 30.
                return isLocal && parent is not null
                    ? EulerMath.ToEuler(Quaternion.Inverse(parent.Rotation) * source.Rotation)
                    : source.EulerAngles;
            default:
                return source.LocalScale;
        }
    }

    private static bool Is(string key, string name) => string.Equals(key, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A boxed number matches only its exact type, hence a case for each. Text is parsed with the
    /// invariant culture, so "1.5" reads the same under any regional setting.
    /// </summary>
    private static float Number(object? value, string key, string operation, float fallback)
    {
        switch (value)
        {
            case float f: return f;
            case double d: return (float)d;
            case int i: return i;
            case long l: return l;
            case decimal m: return (float)m;
            case short s: return s;
            case byte b: return b;
            case string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): return parsed;
            default:
                Log.Error($"{operation}: '{key}' expects a number, got '{value}'");
                return fallback;
        }
    }

    private static T ReadEnum<T>(object? value, string key, string operation, T fallback) where T : struct, Enum
    {
        switch (value)
        {
            case T e:
                return e;
            case int i when Enum.IsDefined(typeof(T), i):
                return (T)Enum.ToObject(typeof(T), i);
            // TryParse also accepts digits, so "7" would pass as a LoopType without the IsDefined
            // check.
            case string name when Enum.TryParse<T>(name, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed):
                return parsed;
            case Enum other when Enum.TryParse<T>(other.ToString(), ignoreCase: true, out var byName) && Enum.IsDefined(byName):
                // Callers may keep their own mirror of the enum; the names are what count.
                return byName;
        }
        Log.Error($"{operation}: unknown {key} '{value}'");
        return fallback;
    }
}
