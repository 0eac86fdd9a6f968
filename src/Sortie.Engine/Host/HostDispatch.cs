using System.Collections.Concurrent;
using System.Reflection;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Host;

/// <summary>
/// Delivers a host message to the components of a scene object: only to public methods that carry
/// <see cref="HostCallableAttribute"/> themselves (an unmarked override of a marked method is not
/// reachable) and take one string. Lookups are cached per type for names that exist on the type,
/// never for names a host merely asked for, so the cache is bounded by the code. Main thread only.
/// </summary>
internal sealed class HostDispatch
{
    private sealed record Target(MethodInfo? Method, string? Problem);

    private static readonly ConcurrentDictionary<(Type, string), Target> targets = new();

    // A message's handlers may add or remove components; delivery walks this copy.
    private readonly List<Component> receivers = new();
    private readonly object?[] arguments = new object?[1];

    /// <summary>Entries in the class-wide lookup cache (for tests of its bound).</summary>
    internal static int CachedLookups => targets.Count;

    public void Deliver(Runtime rt, string objectName, string method, string argument)
    {
        var obj = rt.Find(objectName);
        if (obj is null)
        {
            Log.Error($"Host message {LogText.Preview(method)} for unknown scene object '{LogText.Preview(objectName)}'", "host unknown object");
            return;
        }
        string? problem = null;
        bool delivered = false;
        receivers.Clear();
        receivers.AddRange(obj.Components);
        foreach (var c in receivers)
        {
            if (c.IsDestroyed) continue;
            var target = Find(c.GetType(), method);
            if (target is null) continue;
            if (target.Method is null)
            {
                problem ??= target.Problem;
                continue;
            }
            delivered = true;
            try
            {
                arguments[0] = argument;
                target.Method.Invoke(c, arguments);
            }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Log.Error($"Host message {objectName}.{method}: {inner.GetType().FullName}: {LogText.Preview(inner.Message)}");
            }
            finally
            {
                arguments[0] = null;
            }
        }
        receivers.Clear();
        if (!delivered)
            Log.Error(problem is null
                ? $"Host message for '{objectName}': no component has a method {LogText.Preview(method)}"
                : $"Host message for '{objectName}': {problem}", "host no method");
    }

    private static Target? Find(Type type, string name)
    {
        if (targets.TryGetValue((type, name), out var known))
            return known;
        var found = Resolve(type, name);
        if (found is not null)
            targets.TryAdd((type, name), found);
        return found;
    }

    private static Target? Resolve(Type type, string name)
    {
        Target? found = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            bool marked = m.IsDefined(typeof(HostCallableAttribute), inherit: false);
            var ps = m.GetParameters();
            bool oneString = ps.Length == 1 && ps[0].ParameterType == typeof(string) && !m.IsGenericMethodDefinition;
            if (marked && oneString) return new Target(m, null);
            found ??= new Target(null, marked
                ? $"{type.Name}.{name} must take one string to be host-callable"
                : $"{type.Name}.{name} is not host-callable");
        }
        return found;
    }
}
