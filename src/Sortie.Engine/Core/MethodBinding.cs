using System.Reflection;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>
/// A call bound in scene data: a public method of a component, by name, with at most one
/// argument. Scene loading checks the method exists; a bound argument, when given, is passed;
/// otherwise an event value (a slider's value) is passed to a one-parameter method.
/// </summary>
[Serializable]
public sealed class MethodBinding
{
    private MethodInfo? method;

    public MethodBinding(Component target, string methodName, object? argument = null, bool hasArgument = false)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
        HasArgument = hasArgument || argument is not null;
    }

    public Component Target { get; internal set; }

    public string MethodName { get; }
    public object? Argument { get; }
    public bool HasArgument { get; }

    /// <summary>The public instance methods of <paramref name="type"/> named <paramref name="name"/> with at most one parameter.</summary>
    public static MethodInfo? Resolve(Type type, string name, Type? argumentType)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1) continue;
            if (argumentType is null && ps.Length == 0) return m;
            if (argumentType is not null && ps.Length == 1 && IsConvertible(argumentType, ps[0].ParameterType)) return m;
            best ??= m;
        }
        return best;
    }

    private static bool IsConvertible(Type from, Type to) =>
        to.IsAssignableFrom(from) || (IsNumber(from) && IsNumber(to));

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    /// <summary>Calls the method with the bound argument, or with <paramref name="eventValue"/> when none is bound.</summary>
    public void Invoke(object? eventValue = null)
    {
        var value = HasArgument ? Argument : eventValue;
        if (!Ready(value?.GetType())) return;
        if (parameters!.Length == 0 && Call(noArgument)) return;
        try
        {
            method!.Invoke(Target, parameters.Length == 0 ? null : [Convert(value, parameters[0].ParameterType)]);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{Target}.{MethodName}: {e.InnerException}");
        }
    }

    /// <summary>
    /// As <see cref="Invoke(object?)"/> for a value that changes every frame (a slider held by a key):
    /// a method taking a float or nothing is called without boxing the value or building arguments.
    /// </summary>
    public void Invoke(float eventValue)
    {
        if (HasArgument || !Ready(typeof(float)))
        {
            if (HasArgument) Invoke((object?)null);
            return;
        }
        if (parameters!.Length == 0 ? Call(noArgument) : Call(floatArgument, eventValue)) return;
        Invoke((object?)eventValue);
    }

    private Action? noArgument;
    private Action<float>? floatArgument;
    private ParameterInfo[]? parameters;

    /// <summary>Resolves the method once; false (with the error) when there is no target or no such method.</summary>
    private bool Ready(Type? valueType)
    {
        if (Target == null)
        {
            Log.Error($"Binding {MethodName}: its target is missing");
            return false;
        }
        method ??= Resolve(Target.GetType(), MethodName, valueType);
        if (method is null)
        {
            Log.Error($"Binding: {Target.GetType().Name} has no public method '{MethodName}'");
            return false;
        }
        parameters ??= method.GetParameters();
        var made = (Delegate?)noArgument ?? floatArgument;
        if (made is null ? parameters.Length == 0 || parameters[0].ParameterType == typeof(float) : !ReferenceEquals(made.Target, Target))
        {
            // A copy re-targets its bindings but not the delegates made for the template: make them again.
            noArgument = parameters.Length == 0 ? method.CreateDelegate<Action>(Target) : null;
            floatArgument = parameters.Length == 1 && parameters[0].ParameterType == typeof(float) ? method.CreateDelegate<Action<float>>(Target) : null;
        }
        return true;
    }

    private bool Call(Action? call)
    {
        if (call is null) return false;
        try { call(); }
        catch (Exception e) { Log.Error($"{Target}.{MethodName}: {e}"); }
        return true;
    }

    private bool Call(Action<float>? call, float value)
    {
        if (call is null) return false;
        try { call(value); }
        catch (Exception e) { Log.Error($"{Target}.{MethodName}: {e}"); }
        return true;
    }

    private static object? Convert(object? value, Type to)
    {
        if (value is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
