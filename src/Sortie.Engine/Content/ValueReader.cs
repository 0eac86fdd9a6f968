/*
 * Converts parsed YAML nodes into .NET values that fit a declared type. Assign reads a value and
 * sets it on an object's member, and TryReadField reads one under a field name; both go through
 * TryRead, which picks a reader by type and is entered again for list elements and the fields of
 * nested data. A false result means that the problem has gone to the build's errors, so callers
 * only pass the failure on. The name of the field being read is instance state, saved and restored
 * around each read, so two threads cannot share one reader.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Turns YAML values into field values of a declared type. Every failure is reported as an error
/// at the value and the field is left as it was. References to objects are read by
/// <see cref="ReferenceReader"/>, method bindings by <see cref="BindingReader"/>.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Allows a sign but no spaces, separators or decimal point: "-5" parses, while "1,000" and
    /// "5.0" do not.
    /// </summary>
    internal const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    /// <summary>
    /// Also allows a decimal point, an exponent and surrounding spaces, so "1e3" reads as 1000.
    /// </summary>
    internal const NumberStyles FloatStyle = NumberStyles.Float;
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    private readonly SceneBuild build;
    private readonly ReferenceReader references;
    private readonly BindingReader bindings;

    private static readonly object boxedTrue = true, boxedFalse = false;
    private readonly BoxCache<float> floats = new();
    private readonly BoxCache<Vector2> vector2s = new();
    private readonly BoxCache<Vector3> vector3s = new();
    private readonly BoxCache<Quaternion> rotations = new();
    private readonly BoxCache<Core.Color> colors = new();

    // The field being read, for messages about a number inside its value: put together only for a message.
    private FieldName field;

    private readonly record struct FieldName(string? Owner, string Name)
    {
        /// <summary>
        /// A default FieldName has a null Name despite its declared type, and that is the state
        /// while no field is being read. Owner "Door" and name "Speed" give "Door.Speed".
        /// </summary>
        public string Text => Owner is null ? Name ?? "" : Owner + "." + Name;
        public bool IsEmpty => Owner is null && string.IsNullOrEmpty(Name);
    }

    public ValueReader(SceneBuild build)
    {
        this.build = build;
        references = new ReferenceReader(build);
        // Comes last because it takes the reference reader and this reader, whose other fields are
        // set by now.
        bindings = new BindingReader(build, this, references);
    }

    /// <summary>
    /// The value is read completely before the member is touched, so one bad element in a list
    /// leaves the whole member as it was.
    /// </summary>
    public void Assign(object target, SceneMember member, YamlNode value, BuildScope scope)
    {
        if (!TryReadField(value, member.Type, scope, new FieldName(target.GetType().Name, member.Name), out var result))
            return;
        try
        {
            member.Set(target, result);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException)
        {
            // Reflection wraps what a property setter throws in a TargetInvocationException, so
            // the useful message is the inner one; an ArgumentException for an unsuitable value
            // usually has none.
            build.Error(value, $"setting {target.GetType().Name}.{member.Name} failed: {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary><see cref="TryRead"/> for the named field, which messages about its numbers name.</summary>
    public bool TryReadField(YamlNode v, Type t, BuildScope scope, string fieldName, out object? value) =>
        TryReadField(v, t, scope, new FieldName(null, fieldName), out value);

    private bool TryReadField(YamlNode v, Type t, BuildScope scope, FieldName fieldName, out object? value)
    {
        // Fields nest: once a field inside nested data has been read, messages must name the
        // enclosing field again, even if the read threw.
        var outer = field;
        field = fieldName;
        try
        {
            return TryRead(v, t, scope, out value);
        }
        finally
        {
            field = outer;
        }
    }

    /// <summary>
    /// The order of the tests matters. Colours are structs and must be caught before the general
    /// data case, lists come before the null test so that null gives an empty list, and assets come
    /// before data because both are written as maps. A true result with a null value means that
    /// null is to be assigned.
    /// </summary>
    public bool TryRead(YamlNode v, Type t, BuildScope scope, out object? value)
    {
        // Nesting is bounded by the reader; this is the guard should a bound be missed.
        System.Runtime.CompilerServices.RuntimeHelpers.EnsureSufficientExecutionStack();
        value = null;
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (v.IsNull) return true;
            // A boxed int? that has a value is just a boxed int, so a value read as the inner type
            // can be assigned to the nullable field unchanged.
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
            return bindings.TryRead(v, scope, out value);
        if (ReferenceReader.IsObjectReference(t))
            return references.TryRead(v, t, scope, out value);
        if (ElementType(t) is { } element)
            return TryList(v, t, element, scope, out value);
        if (v.IsNull)
        {
            // Null clears a field of a class or interface type; a plain struct cannot hold it, and
            // its nullable form has already returned above.
            if (!t.IsValueType) return true;
            return Expected(v, t);
        }
        if (IsAsset(v, t))
            return TryAsset(v, t, out value);
        if (IsData(t))
            return TryData(v, t, scope, out value);
        // The type alone did not mark this interface as an object reference; the leading '@' of
        // the text does.
        if (t.IsInterface && v.IsScalar && v.Value.StartsWith('@'))
            return references.TryRead(v, t, scope, out value);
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
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) value = boxedTrue;
                else if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) value = boxedFalse;
                else return Expected(v, t);
                return true;
            }
            if (t == typeof(float) || t == typeof(double))
            {
                // A float is parsed as a double first, so that 1e39 is seen as too large and
                // refused instead of being narrowed to infinity. A double field accepts the same
                // text.
                if (!double.TryParse(s, FloatStyle, invariant, out double d)) return Expected(v, t);
                if (!Finite(v, d, t == typeof(float))) return false;
                value = t == typeof(float) ? floats.Box((float)d) : d;
                return true;
            }
            if (t == typeof(decimal))
            {
                // A decimal that is too large makes TryParse return false, so it is reported as
                // "expected a number" and not as out of range.
                if (!decimal.TryParse(s, FloatStyle, invariant, out decimal m)) return Expected(v, t);
                value = m;
                return true;
            }
            if (t == typeof(char))
            {
                // Length counts UTF-16 units, so a character that needs a surrogate pair is
                // refused.
                if (s.Length != 1) return Expected(v, t);
                value = s[0];
                return true;
            }
            // Handled apart from the other integers because the upper half of its range does not
            // fit the long used below.
            if (t == typeof(ulong))
            {
                if (!ulong.TryParse(s, IntegerStyle, invariant, out ulong u)) return Expected(v, t);
                value = u;
                return true;
            }
            if (!long.TryParse(s, IntegerStyle, invariant, out long l))
                return Expected(v, t);
            // Narrows with a range check: 300 for a byte field throws OverflowException and
            // becomes "300 is out of range for Byte". A number too big even for long has already
            // failed to parse.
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
            // Reached for primitives that Convert cannot produce, such as nint.
            return Expected(v, t);
        }
    }

    private bool TryEnum(YamlNode v, Type t, out object? value)
    {
        value = null;
        var names = EnumNames.Of(t);
        if (names.Flags && v.IsSequence)
        {
            // Bits are gathered as ulong, wide enough for every underlying type, and ToObject
            // brings them back to the enum's own. Names worth 1 and 4 give 5, and an empty list
            // gives 0. A bad name is reported at its own item.
            ulong bits = 0;
            foreach (var item in v.Items)
            {
                if (!item.IsScalar || item.IsNull || !names.TryCombine(item.Value, out ulong one)) return Expected(item, t);
                bits |= one;
            }
            value = Enum.ToObject(t, bits);
            return true;
        }
        if (!v.IsScalar || v.IsNull)
            return Expected(v, t);
        if (!names.Flags)
        {
            if (!names.TryBoxed(v.Value, out value)) return Expected(v, t);
            return true;
        }
        if (!names.TryCombine(v.Value, out ulong combined))
            return Expected(v, t);
        value = Enum.ToObject(t, combined);
        return true;
    }

    private bool TryVector(YamlNode v, Type t, out object? value)
    {
        value = null;
        // A rotation is written as three Euler angles, not as the four components of the
        // quaternion.
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) || t == typeof(Quaternion) ? 3 : 4;
        Span<float> c = stackalloc float[4];
        // A number that is not finite or too large has its own error by now; a second one about
        // the shape of the list would only mislead.
        if (!TryFloats(v, n, n, c, out _, out bool reported))
            return reported ? false : Expected(v, t);
        // Vector3 and Quaternion both have n = 3, so the guarded Quaternion arm has to stand
        // before the default arm.
        value = n switch
        {
            2 => vector2s.Box(new Vector2(c[0], c[1])),
            4 => new Vector4(c[0], c[1], c[2], c[3]),
            _ when t == typeof(Quaternion) => rotations.Box(EulerMath.FromEuler(c[0], c[1], c[2])),
            _ => vector3s.Box(new Vector3(c[0], c[1], c[2])),
        };
        return true;
    }

    private bool TryColor(YamlNode v, out object? value)
    {
        value = null;
        // Text with '#' that is not a valid colour falls through to the list reading, which
        // refuses a scalar, and so ends in the general "expected a colour" error.
        if (v.IsScalar && !v.IsNull && v.Value.StartsWith('#') && Core.Color.TryParseHex(v.Value, out var hex))
        {
            value = colors.Box(hex);
            return true;
        }
        Span<float> c = stackalloc float[4];
        if (!TryFloats(v, 3, 4, c, out int count, out bool reported))
            return reported ? false : Expected(v, typeof(Core.Color));
        // Three numbers mean an opaque colour, with alpha 1.
        value = colors.Box(new Core.Color(c[0], c[1], c[2], count == 4 ? c[3] : 1f));
        return true;
    }

    /// <summary>False when the list does not fit; <paramref name="reported"/> when that was already an error of its own.</summary>
    private bool TryFloats(YamlNode v, int min, int max, Span<float> into, out int count, out bool reported)
    {
        // On success this is how many numbers were stored, which lets a caller tell optional
        // trailing ones apart; after a failure the span may be partly filled and must not be used.
        count = 0;
        reported = false;
        if (!v.IsSequence || v.Items.Count < min || v.Items.Count > max)
            return false;
        foreach (var item in v.Items)
        {
            if (!item.IsScalar || !double.TryParse(item.Value, FloatStyle, invariant, out double d))
                return false;
            if (!Finite(item, d, single: true))
            {
                reported = true;
                return false;
            }
            into[count++] = (float)d;
        }
        return true;
    }

    /// <summary>
    /// NaN and the infinities (and numbers a float cannot hold) are refused here: no component
    /// guards every field against them, and one in a position reaches the physics world.
    /// </summary>
    private bool Finite(YamlNode at, double d, bool single)
    {
        // Text such as 1e400 parses as infinity and is refused for doubles too; the limit of
        // float.MaxValue applies only when the value will be narrowed.
        if (double.IsFinite(d) && (!single || Math.Abs(d) <= float.MaxValue))
            return true;
        var name = field.IsEmpty ? "" : field.Text + ": ";
        build.Error(at, double.IsNaN(d) || double.IsInfinity(d)
            ? $"{name}{Diagnostics.LogText.Preview(at.Value, 40)} is not a finite number"
            : $"{name}{Diagnostics.LogText.Preview(at.Value, 40)} is out of range for a float (at most {float.MaxValue.ToString(invariant)})");
        return false;
    }

    // ---- Lists ----

    private static Type? ElementType(Type t)
    {
        // Only one-dimensional arrays count as lists, since the values come as one flat sequence.
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (!t.IsGenericType)
            return null;
        var def = t.GetGenericTypeDefinition();
        // List<T> implements all of these interfaces, so one concrete type serves them all. Sets
        // and dictionaries are not read as lists.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    private bool TryList(YamlNode v, Type t, Type element, BuildScope scope, out object? value)
    {
        value = null;
        // An empty list rather than null: components index their lists without checking.
        if (!v.IsNull && !v.IsSequence)
            return Expected(v, t);
        var items = v.Items;
        bool ok = true;
        IList result = t.IsArray
            ? Array.CreateInstance(element, items.Count)
            : NewList(element, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            // A bad element does not end the loop, so one pass reports all of them. For [1, x, 3]
            // as int[] the result is false and the array holds 1, 0, 3; a List<int> would hold 1,
            // 3. The caller must drop either.
            if (!TryRead(items[i], element, scope, out var item))
            {
                ok = false;
                continue;
            }
            // An array has a fixed length and throws on Add, so it is filled by index.
            if (t.IsArray) result[i] = item;
            else result.Add(item);
        }
        value = result;
        return ok;
    }

    // A constructor called with an argument through reflection builds its invoker again on every call; a delegate per element type does not.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<int, IList>> listFactories = new();

    /// <summary>
    /// Looked up with NonPublic, so making ListOf public without changing the flags would leave
    /// this null.
    /// </summary>
    private static readonly MethodInfo listOf = typeof(ValueReader).GetMethod(nameof(ListOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The delegates are static and shared by all readers; each element type goes through
    /// reflection once, barring a race between threads.
    /// </summary>
    private static IList NewList(Type element, int capacity) =>
        listFactories.GetOrAdd(element, static e => listOf.MakeGenericMethod(e).CreateDelegate<Func<int, IList>>())(capacity);

    /// <summary>
    /// The list needs its exact element type, because a List&lt;object&gt; could not be assigned to
    /// a List&lt;float&gt; field.
    /// </summary>
    private static IList ListOf<T>(int capacity) => new List<T>(capacity);

    // ---- Assets and nested data ----

    private bool IsAsset(YamlNode v, Type t)
    {
        // An asset is written as a map with a single key, its kind, and the asset's name as value.
        if (!v.IsMapping || v.Entries.Count != 1)
            return false;
        var kind = v.Entries[0].Key.Value;
        // A data type may also be written with just one field, so here the key must be a known
        // kind and not a member of the type. For other types any single key counts as an asset,
        // which lets TryAsset report an unknown kind by name.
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
            // Providers may throw anything; it is caught here so that the error points at the
            // asset's name and the rest of the file is still read.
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
        // Checked before assignment, so that the message can name both the kind and the field's
        // type.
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
        // The dot matters: "System.Numerics" is excluded, but a namespace like "Systematic" is
        // not. Types such as DateTime and Guid therefore are not read as maps.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
            return false;
        // A class must carry the attribute itself, not inherit it, and have the public
        // parameterless constructor that TryData calls; a struct needs neither.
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
            // The instance stays an object throughout: a struct lives in its box, and reflection
            // sets the members inside that box, while unboxing it to a variable would lose them.
            // Fields not named in the map keep what the constructor gave them.
            data = Activator.CreateInstance(t)!;
        }
        catch (TargetInvocationException e)
        {
            build.Error(v, $"cannot create {TypeName(t)}: {e.InnerException?.Message}");
            return false;
        }
        // Bad fields do not stop the loop, so all are reported. Names grow with depth: inside
        // "Door.Settings", the member Speed is reported as "Door.Settings.Speed".
        bool ok = true;
        foreach (var (key, val) in v.Entries)
        {
            // Names match by exact case, so "speed" does not find Speed.
            var member = SceneMember.Find(t, key.Value);
            if (member is null)
            {
                build.Error(key, $"{TypeName(t)} has no field '{key.Value}'");
                ok = false;
                continue;
            }
            // Already resolving: references inside the data can be looked up now.
            if (!TryReadField(val, member.Type, scope, new FieldName(field.IsEmpty ? null : field.Text, member.Name), out var fieldValue))
            {
                ok = false;
                continue;
            }
            member.Set(data, fieldValue);
        }
        // Handed out even when some fields failed, so only the returned flag tells whether it is
        // complete.
        value = data;
        return ok;
    }

    // ---- Messages ----

    private bool Expected(YamlNode v, Type t)
    {
        // The result is false in every case, so that readers can report and fail in one return
        // statement.
        build.Error(v, $"expected {Describe(t)}, got {v.Describe()}");
        return false;
    }

    private static string Describe(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(char)) return "one character";
        // Must follow bool, float, double and char, which are primitives too and would otherwise
        // be described as integers.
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

    internal static string TypeName(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(int)) return "int";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            // The runtime name of a generic type ends in a backtick and a count, as in List`1; the
            // cut and the recursion make it "List<float>".
            var name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }
        return t.Name;
    }
}
