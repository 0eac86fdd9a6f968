using System.Globalization;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>Reads method bindings <c>{ target: "@id:Type", method: Name, arg: value }</c>.</summary>
internal sealed class BindingReader
{
    private readonly SceneBuild build;
    private readonly ValueReader values;
    private readonly ReferenceReader references;

    public BindingReader(SceneBuild build, ValueReader values, ReferenceReader references)
    {
        this.build = build;
        this.values = values;
        this.references = references;
    }

    public bool TryRead(YamlNode v, BuildScope scope, out object? value)
    {
        value = null;
        if (v.IsNull)
            return true;
        if (!v.IsMapping)
        {
            build.Error(v, $"expected a binding {{ target: \"@id:Type\", method: Name, arg: value }}, got {v.Describe()}");
            return false;
        }
        YamlNode? targetNode = null, methodNode = null, argNode = null;
        bool ok = true;
        foreach (var (key, val) in v.Entries)
        {
            switch (key.Value)
            {
                case "target": targetNode = val; break;
                case "method": methodNode = val; break;
                case "arg": argNode = val; break;
                default:
                    build.Error(key, $"unknown key '{key.Value}' on a binding (it has target, method, arg)");
                    ok = false;
                    break;
            }
        }
        if (targetNode is null || methodNode is null)
        {
            build.Error(v, "a binding needs 'target' and 'method'");
            return false;
        }
        if (!methodNode.IsScalar || methodNode.IsNull)
        {
            build.Error(methodNode, "expected a method name");
            return false;
        }
        if (!targetNode.IsScalar || !targetNode.Value.StartsWith('@'))
        {
            build.Error(targetNode, $"expected a reference to the target (\"@id:Type\"), got {targetNode.Describe()}");
            return false;
        }
        if (!references.TryResolve(targetNode, scope, out var obj, out var target))
            return false;

        var method = methodNode.Value;
        var argType = argNode is null ? null : NaturalType(argNode);
        MethodInfo? m = null;
        if (target is not null)
            m = MethodBinding.Resolve(target.GetType(), method, argType);
        else
        {
            // "@id" alone: the first component of the object that has the method.
            foreach (var c in obj.Components)
                if ((m = MethodBinding.Resolve(c.GetType(), method, argType)) is not null)
                {
                    target = c;
                    break;
                }
        }
        if (m is null || target is null)
        {
            build.Error(methodNode, target is not null
                ? $"{target.GetType().Name} has no public method '{method}' with at most one parameter"
                : $"'{obj.Name}' has no component with a public method '{method}' of at most one parameter");
            return false;
        }
        object? arg = null;
        if (argNode is not null)
        {
            if (m.GetParameters().Length == 0 && OneParameterOverload(target.GetType(), method) is { } overload)
                m = overload;
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                build.Error(argNode, $"{target.GetType().Name}.{method} takes no argument");
                return false;
            }
            if (!values.TryRead(argNode, ps[0].ParameterType, scope, out arg))
                return false;
        }
        value = new MethodBinding(target, method, arg, hasArgument: argNode is not null);
        return ok;
    }

    private static MethodInfo? OneParameterOverload(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == 1)
                return m;
        return null;
    }

    /// <summary>The type a binding argument reads as before the method is known.</summary>
    private static Type? NaturalType(YamlNode v)
    {
        if (v.IsNull) return null;
        if (!v.IsScalar || !v.Plain) return v.IsScalar ? typeof(string) : typeof(object);
        if (long.TryParse(v.Value, ValueReader.IntegerStyle, CultureInfo.InvariantCulture, out _)) return typeof(int);
        if (double.TryParse(v.Value, ValueReader.FloatStyle, CultureInfo.InvariantCulture, out _)) return typeof(float);
        if (v.Value is "true" or "false") return typeof(bool);
        return typeof(string);
    }
}
