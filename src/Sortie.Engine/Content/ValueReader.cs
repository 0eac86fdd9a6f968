using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Turns YAML values into field values of a declared type. Every failure is reported as an error
/// at the value and the field is left as it was.
/// </summary>
internal sealed class ValueReader
{
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    private const NumberStyles FloatStyle = NumberStyles.Float;
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    private readonly SceneBuild build;

    public ValueReader(SceneBuild build) => this.build = build;

    public void Assign(object target, SceneMember member, YamlNode value, BuildScope scope)
    {
        if (!TryRead(value, member.Type, scope, out var result))
            return;
        try
        {
            member.Set(target, result);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            build.Error(value, $"setting {target.GetType().Name}.{member.Name} failed: {(e.InnerException ?? e).Message}");
        }
    }

    public bool TryRead(YamlNode v, Type t, BuildScope scope, out object? value)
    {
        value = null;
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (v.IsNull) return true;
            t = inner;
        }
        if (t == typeof(string))
        {
            if (v.IsNull) return true;
            if (v.IsScalar)
            {
                value = v.Value;
                return true;
            }
            return Expected(v, t);
        }
        if (t.IsPrimitive || t == typeof(decimal))
            return TryNumberOrBool(v, t, out value);
        if (t.IsEnum)
            return TryEnum(v, t, out value);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
            return TryVector(v, t, out value);
        if (t == typeof(Core.Color))
            return TryColor(v, out value);
        if (t == typeof(MethodBinding))
            return TryBinding(v, scope, out value);
        if (IsObjectReference(t))
            return TryReference(v, t, scope, out value);
        if (ElementType(t) is { } element)
            return TryList(v, t, element, scope, out value);
        if (v.IsNull)
        {
            if (!t.IsValueType) return true;
            return Expected(v, t);
        }
        if (IsAsset(v, t))
            return TryAsset(v, t, out value);
        if (IsData(t))
            return TryData(v, t, scope, out value);
        if (t.IsInterface && v.IsScalar && v.Value.StartsWith('@'))
            return TryReference(v, t, scope, out value);
        build.Error(v, $"a field of type {TypeName(t)} cannot be set from scene data");
        return false;
    }

    // ---- Scalars ----

    private bool TryNumberOrBool(YamlNode v, Type t, out object? value)
    {
        value = null;
        if (!v.IsScalar || v.IsNull)
            return Expected(v, t);
        var s = v.Value;
        try
        {
            if (t == typeof(bool))
            {
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) value = true;
                else if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) value = false;
                else return Expected(v, t);
                return true;
            }
            if (t == typeof(float) || t == typeof(double))
            {
                if (!double.TryParse(s, FloatStyle, invariant, out double d)) return Expected(v, t);
                value = t == typeof(float) ? (object)(float)d : d;
                return true;
            }
            if (t == typeof(decimal))
            {
                if (!decimal.TryParse(s, FloatStyle, invariant, out decimal m)) return Expected(v, t);
                value = m;
                return true;
            }
            if (t == typeof(char))
            {
                if (s.Length != 1) return Expected(v, t);
                value = s[0];
                return true;
            }
            if (t == typeof(ulong))
            {
                if (!ulong.TryParse(s, IntegerStyle, invariant, out ulong u)) return Expected(v, t);
                value = u;
                return true;
            }
            if (!long.TryParse(s, IntegerStyle, invariant, out long l))
                return Expected(v, t);
            value = Convert.ChangeType(l, t, invariant);
            return true;
        }
        catch (OverflowException)
        {
            build.Error(v, $"{s} is out of range for {TypeName(t)}");
            return false;
        }
        catch (InvalidCastException)
        {
            return Expected(v, t);
        }
    }

    private bool TryEnum(YamlNode v, Type t, out object? value)
    {
        value = null;
        bool flags = t.IsDefined(typeof(FlagsAttribute));
        if (flags && v.IsSequence)
        {
            ulong bits = 0;
            foreach (var item in v.Items)
            {
                if (!TryEnum(item, t, out var one)) return false;
                bits |= Convert.ToUInt64(one, invariant);
            }
            value = Enum.ToObject(t, bits);
            return true;
        }
        if (!v.IsScalar || v.IsNull)
            return Expected(v, t);
        var names = flags ? v.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [v.Value];
        ulong combined = 0;
        foreach (var name in names)
        {
            if (!Enum.GetNames(t).Contains(name, StringComparer.Ordinal))
                return Expected(v, t);
            combined |= Convert.ToUInt64(Enum.Parse(t, name), invariant);
        }
        value = Enum.ToObject(t, combined);
        return true;
    }

    private bool TryVector(YamlNode v, Type t, out object? value)
    {
        value = null;
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) || t == typeof(Quaternion) ? 3 : 4;
        Span<float> c = stackalloc float[4];
        if (!TryFloats(v, n, n, c, out _))
            return Expected(v, t);
        value = n switch
        {
            2 => new Vector2(c[0], c[1]),
            4 => new Vector4(c[0], c[1], c[2], c[3]),
            _ when t == typeof(Quaternion) => EulerMath.FromEuler(c[0], c[1], c[2]),
            _ => new Vector3(c[0], c[1], c[2]),
        };
        return true;
    }

    private bool TryColor(YamlNode v, out object? value)
    {
        value = null;
        if (v.IsScalar && !v.IsNull && v.Value.StartsWith('#') && Core.Color.TryParseHex(v.Value, out var hex))
        {
            value = hex;
            return true;
        }
        Span<float> c = stackalloc float[4];
        if (!TryFloats(v, 3, 4, c, out int count))
            return Expected(v, typeof(Core.Color));
        value = new Core.Color(c[0], c[1], c[2], count == 4 ? c[3] : 1f);
        return true;
    }

    private static bool TryFloats(YamlNode v, int min, int max, Span<float> into, out int count)
    {
        count = 0;
        if (!v.IsSequence || v.Items.Count < min || v.Items.Count > max)
            return false;
        foreach (var item in v.Items)
        {
            if (!item.IsScalar || !float.TryParse(item.Value, FloatStyle, invariant, out float f))
                return false;
            into[count++] = f;
        }
        return true;
    }

    // ---- Lists ----

    private static Type? ElementType(Type t)
    {
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (!t.IsGenericType)
            return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    private bool TryList(YamlNode v, Type t, Type element, BuildScope scope, out object? value)
    {
        value = null;
        // An empty list rather than null: components index their lists without checking.
        var items = v.IsNull ? [] : v.IsSequence ? v.Items : null;
        if (items is null)
            return Expected(v, t);
        bool ok = true;
        IList result = t.IsArray
            ? Array.CreateInstance(element, items.Count)
            : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Count)!;
        for (int i = 0; i < items.Count; i++)
        {
            if (!TryRead(items[i], element, scope, out var item))
            {
                ok = false;
                continue;
            }
            if (t.IsArray) result[i] = item;
            else result.Add(item);
        }
        value = result;
        return ok;
    }

    // ---- References and templates ----

    private static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(EngineObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private bool TryReference(YamlNode v, Type t, BuildScope scope, out object? value)
    {
        value = null;
        if (v.IsNull)
            return true;
        if (v.IsMapping && v.Entries.Count == 1 && v.Entries[0].Key.Value == "prefab")
            return TryTemplate(v.Entries[0].Value, t, out value);
        if (!v.IsScalar || !v.Value.StartsWith('@'))
        {
            build.Error(v, $"expected a reference (\"@id\", \"@id/child\", \"@id:Type\"), a template ({{ prefab: Name }}) or null for {TypeName(t)}, got {v.Describe()}");
            return false;
        }
        if (!TryResolve(v, scope, out var obj, out var component))
            return false;
        return Fit(v, obj, component, t, out value);
    }

    /// <summary>Finds the object (and the named component) of "@id", "@id/child/path", "@id:Type" or "@id/path:Type".</summary>
    public bool TryResolve(YamlNode v, BuildScope scope, out SceneObject obj, out Component? component)
    {
        obj = null!;
        component = null;
        var text = v.Value.AsSpan(1);
        int colon = text.IndexOf(':');
        var typeName = colon >= 0 ? text[(colon + 1)..].ToString() : null;
        if (colon >= 0) text = text[..colon];
        int slash = text.IndexOf('/');
        var id = (slash >= 0 ? text[..slash] : text).ToString();
        var path = slash >= 0 ? text[(slash + 1)..].ToString() : null;
        if (id.Length == 0 || typeName is { Length: 0 } || path is { Length: 0 })
        {
            build.Error(v, $"malformed reference '{v.Value}' (\"@id\", \"@id/child/path\", \"@id:Type\")");
            return false;
        }
        var found = scope.Find(id);
        if (found is null)
        {
            build.Error(v, $"no object with id '{id}'");
            return false;
        }
        if (path is not null)
        {
            var child = found.Transform.Find(path);
            if (child is null)
            {
                build.Error(v, $"'{found.Name}' (@{id}) has no child '{path}'");
                return false;
            }
            found = child.Object;
        }
        obj = found;
        if (typeName is null)
            return true;
        if (!build.Types.TryFind(typeName, out var type, out var why))
        {
            build.Error(v, why);
            return false;
        }
        component = found.GetComponent(type);
        if (component is null)
        {
            build.Error(v, $"'{found.Name}' has no {type.Name}");
            return false;
        }
        return true;
    }

    /// <summary>The object itself, its transform, or its first component of the field's type.</summary>
    private bool Fit(YamlNode v, SceneObject obj, Component? component, Type t, out object? value)
    {
        value = null;
        if (component is not null)
        {
            if (t.IsInstanceOfType(component))
            {
                value = component;
                return true;
            }
            build.Error(v, $"a {component.GetType().Name} does not fit a field of type {TypeName(t)}");
            return false;
        }
        if (t == typeof(SceneObject) || t == typeof(EngineObject))
            value = obj;
        else if (t == typeof(Transform))
            value = obj.Transform;
        else
        {
            value = obj.GetComponent(t);
            if (value is null)
            {
                build.Error(v, $"'{obj.Name}' has no {TypeName(t)}");
                return false;
            }
        }
        return true;
    }

    private bool TryTemplate(YamlNode nameNode, Type t, out object? value)
    {
        value = null;
        var root = build.Template(nameNode);
        return root is not null && Fit(nameNode, root, null, t, out value);
    }

    // ---- Method bindings ----

    private bool TryBinding(YamlNode v, BuildScope scope, out object? value)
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
        if (!TryResolve(targetNode, scope, out var obj, out var target))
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
            if (!TryRead(argNode, ps[0].ParameterType, scope, out arg))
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
        if (long.TryParse(v.Value, IntegerStyle, invariant, out _)) return typeof(int);
        if (double.TryParse(v.Value, FloatStyle, invariant, out _)) return typeof(float);
        if (v.Value is "true" or "false") return typeof(bool);
        return typeof(string);
    }

    // ---- Assets and nested data ----

    private bool IsAsset(YamlNode v, Type t)
    {
        if (!v.IsMapping || v.Entries.Count != 1)
            return false;
        var kind = v.Entries[0].Key.Value;
        if (IsData(t))
            return build.Loader.Assets.HasKind(kind) && SceneMember.Find(t, kind) is null;
        return true;
    }

    private bool TryAsset(YamlNode v, Type t, out object? value)
    {
        value = null;
        var (kindNode, nameNode) = (v.Entries[0].Key, v.Entries[0].Value);
        var kind = kindNode.Value;
        if (!build.Loader.Assets.HasKind(kind))
        {
            build.Error(kindNode, $"unknown asset kind '{kind}'");
            return false;
        }
        if (!nameNode.IsScalar || nameNode.IsNull)
        {
            build.Error(nameNode, $"expected the name of a {kind}");
            return false;
        }
        object? asset;
        try
        {
            asset = build.Loader.Assets.Resolve(kind, nameNode.Value);
        }
        catch (Exception e)
        {
            build.Error(nameNode, $"{kind} '{nameNode.Value}' failed to load: {e.Message}");
            return false;
        }
        if (asset is null)
        {
            build.Error(nameNode, $"unknown {kind} '{nameNode.Value}'");
            return false;
        }
        if (!t.IsInstanceOfType(asset))
        {
            build.Error(nameNode, $"a {kind} ({asset.GetType().Name}) does not fit a field of type {TypeName(t)}");
            return false;
        }
        value = asset;
        return true;
    }

    /// <summary>Structs and [Serializable] classes of our own are written as maps of their fields.</summary>
    private static bool IsData(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsAbstract || t.IsInterface || typeof(EngineObject).IsAssignableFrom(t))
            return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
            return false;
        return t.IsValueType || (t.IsDefined(typeof(SerializableAttribute), inherit: false) && t.GetConstructor(Type.EmptyTypes) is not null);
    }

    private bool TryData(YamlNode v, Type t, BuildScope scope, out object? value)
    {
        value = null;
        if (!v.IsMapping)
            return Expected(v, t);
        object data;
        try
        {
            data = Activator.CreateInstance(t)!;
        }
        catch (TargetInvocationException e)
        {
            build.Error(v, $"cannot create {TypeName(t)}: {e.InnerException?.Message}");
            return false;
        }
        bool ok = true;
        foreach (var (key, val) in v.Entries)
        {
            var member = SceneMember.Find(t, key.Value);
            if (member is null)
            {
                build.Error(key, $"{TypeName(t)} has no field '{key.Value}'");
                ok = false;
                continue;
            }
            // Already resolving: references inside the data can be looked up now.
            if (!TryRead(val, member.Type, scope, out var fieldValue))
            {
                ok = false;
                continue;
            }
            member.Set(data, fieldValue);
        }
        value = data;
        return ok;
    }

    // ---- Messages ----

    private bool Expected(YamlNode v, Type t)
    {
        build.Error(v, $"expected {Describe(t)}, got {v.Describe()}");
        return false;
    }

    private static string Describe(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(char)) return "one character";
        if (t.IsPrimitive) return $"an integer ({TypeName(t)})";
        if (t == typeof(string)) return "text";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler degrees [x, y, z]";
        if (t == typeof(Core.Color)) return "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1)";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (ElementType(t) is not null) return $"a list ({TypeName(t)})";
        if (t.IsValueType) return $"a value of {TypeName(t)}";
        return $"a map of the fields of {TypeName(t)}";
    }

    private static string TypeName(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(int)) return "int";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }
        return t.Name;
    }
}
