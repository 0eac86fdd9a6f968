/*
 * Guards against static state leaking from one session into the next. By reflection it lists the
 * writable static fields of three assemblies, drops those named in leftAlone, and for each of the
 * rest stores a different value, runs the session's ResetClassState and compares. MutableStatics
 * finds the fields, Name builds the key that leftAlone uses, and TrySetOther picks the different
 * value. A new static field therefore has to be put back by the reset or listed with a reason.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.ClassState;

/// <summary>
/// The reset the game registers puts every class-wide field of the engine, the packages and the game
/// back as at launch, so no test sees what another left; a field it leaves alone is listed here with why.
/// </summary>
public sealed class ClassWideStateTests
{
    /// <summary>
    /// Each type here only serves to reach its assembly; any other type of the same assembly would
    /// do.
    /// </summary>
    private static readonly Assembly[] shipped =
    [
        typeof(Runtime).Assembly, typeof(Sortie.Packages.Vehicles.CarController).Assembly, typeof(SortieGame).Assembly,
    ];

    // Fields the reset leaves alone, by design.
    private static readonly Dictionary<string, string> leftAlone = new()
    {
        ["Sortie.Engine.Core.Runtime.current"] = "thread-static: each thread's last-driven runtime; hosts forget it on their own thread",
        ["Sortie.Engine.Core.GameDescription.registered"] = "what the game and test assemblies register before the first session; sessions build their own registries from it",
        ["Sortie.Engine.Diagnostics.Log.file"] = "the log file, opened and closed by the session that writes it",
        ["Sortie.Engine.Diagnostics.Log.<EchoToStandardError>k__BackingField"] = "the process's choice of output, made once by its entry point",
        ["Sortie.Engine.Diagnostics.Log.UncapturedError"] = "the test runner's watch on stray error lines, subscribed once per process",
        ["Sortie.Engine.Diagnostics.Log.linesWritten"] = "a count of the process's lines that only grows: measuring tools compare it before and after a frame",
    };

    [Fact]
    public void EveryMutableClassWideFieldIsPutBackByTheResetOrSaysWhyNot()
    {
        using var host = new HeadlessHost();
        var reset = host.Session.Options.ResetClassState!;
        var fields = MutableStatics().Where(f => !leftAlone.ContainsKey(Name(f))).ToList();
        // Both lists are fixed before anything is changed, so index i means the same field in
        // each. The values are those found after the host has been built.
        var atLaunch = fields.Select(f => f.GetValue(null)).ToList();

        var notReset = new List<string>();
        for (int i = 0; i < fields.Count; i++)
        {
            if (!TrySetOther(fields[i], atLaunch[i])) { notReset.Add($"{Name(fields[i])} (cannot be changed by the test: list it)"); continue; }
            reset();
            // Equals falls back to reference equality for a class that does not override it, so
            // such a field must get the same instance back, not a new one with equal contents.
            if (!Equals(fields[i].GetValue(null), atLaunch[i])) notReset.Add(Name(fields[i]));
            // Put back by hand even when the reset failed, so one failure does not spread to later
            // fields or tests.
            fields[i].SetValue(null, atLaunch[i]);
        }

        Assert.True(notReset.Count == 0, "Not put back by the reset: " + string.Join(", ", notReset));
        // Keeps the exception list current: a key whose field was renamed, removed or made
        // readonly fails here.
        Assert.Empty(leftAlone.Keys.Except(MutableStatics().Select(Name)));
    }

    /// <summary>
    /// Constants and readonly fields cannot be reassigned, and statics of an open generic type
    /// cannot be read without type arguments. The compiler-generated filter looks at the type and
    /// not the field, so backing fields of static auto-properties stay in, which is why leftAlone
    /// has a k__BackingField key.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        shipped.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    /// <summary>
    /// Compiles a lambda with the delegate's own parameter types that returns the default of its
    /// return type, so a null delegate field of any such signature can be given a value.
    /// </summary>
    private static Delegate DoNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        return System.Linq.Expressions.Expression.Lambda(delegateType, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static bool TrySetOther(FieldInfo f, object? now)
    {
        var type = f.FieldType;
        object? other = type switch
        {
            _ when type == typeof(bool) => !(bool)now!,
            _ when type == typeof(int) => (int)now! + 1,
            _ when type == typeof(double) => (double)now! + 1,
            _ when type == typeof(float) => (float)now! + 1,
            _ when type == typeof(string) => now + "changed",
            _ when typeof(Delegate).IsAssignableFrom(type) && now is null => DoNothing(type),
            _ when now is null && type.IsClass && !type.IsAbstract => RuntimeHelpers.GetUninitializedObject(type),
            _ when now is not null && type.IsClass => null,
            _ => null,
        };
        // Writing null over null changes nothing, and the reset would then seem to work without
        // being tried; the caller reports the field instead.
        if (other is null && now is null) return false;
        f.SetValue(null, other);
        return true;
    }
}
