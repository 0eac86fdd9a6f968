using System.Collections.Concurrent;
using System.Globalization;

namespace Sortie.Engine.Content;

/// <summary>
/// The names of an enum type, looked up once: reading an enum field by reflection every time
/// (its attributes, its name list, a parse) cost more than the rest of the field.
/// </summary>
internal sealed class EnumNames
{
    private static readonly ConcurrentDictionary<Type, EnumNames> cache = new();

    private readonly Dictionary<string, (ulong Bits, object Boxed)> byName = new(StringComparer.Ordinal);

    private EnumNames(Type t)
    {
        Flags = Attribute.IsDefined(t, typeof(FlagsAttribute));
        foreach (var name in Enum.GetNames(t))
        {
            var boxed = Enum.Parse(t, name);
            byName[name] = (Convert.ToUInt64(boxed, CultureInfo.InvariantCulture), boxed);
        }
    }

    public static EnumNames Of(Type t) => cache.GetOrAdd(t, static t => new EnumNames(t));

    public bool Flags { get; }

    /// <summary>The value of one name, boxed once per type and shared (a boxed enum is never changed in place).</summary>
    public bool TryBoxed(string name, out object? value)
    {
        bool found = byName.TryGetValue(name, out var e);
        value = found ? e.Boxed : null;
        return found;
    }

    /// <summary>The bits of a comma-separated list of names (flags).</summary>
    public bool TryCombine(string names, out ulong bits)
    {
        bits = 0;
        var lookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (var range in names.AsSpan().Split(','))
        {
            var name = names.AsSpan(range).Trim();
            if (name.IsEmpty) continue;
            if (!lookup.TryGetValue(name, out var e)) return false;
            bits |= e.Bits;
        }
        return true;
    }
}
