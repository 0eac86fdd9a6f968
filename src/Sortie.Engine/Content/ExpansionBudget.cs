namespace Sortie.Engine.Content;

/// <summary>
/// What one load may build: objects and includes in all. A small file can expand without bound
/// through includes or prefab instances that each name the next several times over, so before an
/// include, an instance or a template is built its expanded size is worked out (once per file) and
/// the entry is refused when it would pass the budget. Plain objects count as they are built.
/// </summary>
internal sealed class ExpansionBudget
{
    /// <summary>Most objects one load builds (a scene with every level it includes, or one prefab).</summary>
    public const long MaxObjects = 50_000;

    /// <summary>Most include entries one load follows.</summary>
    public const long MaxIncludes = 2_000;

    /// <summary>
    /// Most YAML values (scalars, lists, maps) one load walks, counting a file again each time it is
    /// included or instanced: a long list or a file of broken entries costs work without being objects.
    /// </summary>
    public const long MaxValues = 2_000_000;

    private readonly SceneBuild build;
    private readonly Dictionary<string, Size> sizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> measuring = new(StringComparer.Ordinal);

    public ExpansionBudget(SceneBuild build) => this.build = build;

    public long Objects { get; private set; }
    public long Includes { get; private set; }
    public long Values { get; private set; }

    /// <summary>Set once the budget was passed: nothing more is built in this load.</summary>
    public bool Spent { get; private set; }

    private readonly record struct Size(long Objects, long Includes, long Values = 0)
    {
        public static Size operator +(Size a, Size b) => new(Add(a.Objects, b.Objects), Add(a.Includes, b.Includes), Add(a.Values, b.Values));

        public bool Passes(Size used) =>
            used.Objects + Objects > MaxObjects || used.Includes + Includes > MaxIncludes || used.Values + Values > MaxValues;
    }

    private Size Used => new(Objects, Includes, Values);

    private static readonly string Limits = $"past what one load may build ({MaxObjects} objects, {MaxIncludes} includes, {MaxValues} YAML values)";

    /// <summary>Counts the values of a file body as it is built.</summary>
    public void CountValues(ParsedFile file) => Values = Add(Values, file.Nodes);

    // Saturating: a size past the budget only needs to stay past it.
    private static long Add(long a, long b) => Math.Min(a + b, long.MaxValue / 4);

    /// <summary>Counts one plain object (or an entry that is none); false (with the error, once) when it passes the budget.</summary>
    public bool TakeObject(YamlNode at)
    {
        if (Spent) return false;
        if (Objects + 1 > MaxObjects)
            return Refuse(at, $"more than {MaxObjects} objects in one load; the rest is not built");
        Objects++;
        return true;
    }

    /// <summary>Whether the file an include names fits what is left; counts the include itself.</summary>
    public bool TakeInclude(YamlNode at, ParsedFile file, int depth)
    {
        if (Spent) return false;
        var size = Measure(file, depth) + new Size(0, 1);
        if (size.Passes(Used))
            return Refuse(at, $"including {LogTextOf(at)} would build {Describe(size, Used)}, {Limits}");
        Includes++;
        return true;
    }

    /// <summary>Whether an instance (or template) of the prefab fits what is left.</summary>
    public bool FitsPrefab(YamlNode at, ParsedFile file, int depth)
    {
        if (Spent) return false;
        var size = Measure(file, depth);
        if (size.Passes(Used))
            return Refuse(at, $"prefab {LogTextOf(at)} would build {Describe(size, Used)}, {Limits}");
        return true;
    }

    /// <summary>
    /// Whether a whole file fits before any of it is built; if not, the entry where the running count
    /// passes the budget is reported (an include or an instance itself, a plain object's child that does).
    /// </summary>
    public bool FitsFile(ParsedFile file)
    {
        if (Spent) return false;
        var size = Measure(file, 0);
        if (!size.Passes(Used))
            return true;
        if (file.Root?.Get("objects") is not { IsSequence: true } objects)
            return true;
        var (at, passing, itself, passingBefore) = Passing(objects, file, Used);
        return Refuse(at ?? objects, passing is { } entry
            ? $"{entry} would build {Describe(itself, passingBefore)}, {Limits}"
            : $"{file.DisplayName} would build {Describe(size, Used)}, {Limits}");
    }

    /// <summary>The first entry of <paramref name="list"/> at which the running count passes the budget, and what it is.</summary>
    private (YamlNode? At, string? What, Size Itself, Size Before) Passing(YamlNode list, ParsedFile file, Size before)
    {
        var running = before;
        foreach (var entry in list.Items)
        {
            var one = MeasureEntries(YamlNode.Sequence(file.DisplayName, entry.Line, entry.Column, [entry]), file, 0, deferIncludes: false)
                      + new Size(0, 0, ValuesIn(entry));
            var after = running + one;
            if (one.Passes(running))
            {
                if (entry.Get("include") is { } include)
                    return (include, $"including {LogTextOf(include)}", one, running);
                if (entry.Get("prefab") is { } prefab)
                    return (prefab, $"prefab {LogTextOf(prefab)}", one, running);
                if (entry.Get("children") is { IsSequence: true } children && !new Size(1, 0).Passes(running))
                {
                    var inner = Passing(children, file, running + new Size(1, 0, ValuesIn(entry) - ValuesIn(children)));
                    if (inner.At is not null) return inner;
                }
                // Plain objects past the budget: the file's own count says it.
                return (entry, null, one, running);
            }
            running = after;
        }
        return (null, null, default, default);
    }

    private static long ValuesIn(YamlNode node)
    {
        long count = 0;
        var pending = new Stack<YamlNode>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            var n = pending.Pop();
            count++;
            foreach (var item in n.Items) pending.Push(item);
            foreach (var (key, value) in n.Entries)
            {
                pending.Push(key);
                pending.Push(value);
            }
        }
        return count;
    }

    private static string LogTextOf(YamlNode node) => Diagnostics.LogText.Preview(node.Value, 80);

    private bool Refuse(YamlNode at, string message)
    {
        build.Error(at, message);
        Spent = true;
        return false;
    }

    /// <summary>What <paramref name="s"/> builds; its YAML values are named when they are what passes the budget.</summary>
    private static string Describe(Size s, Size used)
    {
        string objects = s.Objects >= MaxObjects * 1000 ? $"over {MaxObjects * 1000} objects" : $"{s.Objects} objects";
        if (s.Includes > 1)
            objects += $" through {(s.Includes >= MaxIncludes * 1000 ? $"over {MaxIncludes * 1000}" : s.Includes)} includes";
        if (used.Values + s.Values > MaxValues)
            objects += $" ({(s.Values >= MaxValues * 1000 ? $"over {MaxValues * 1000}" : s.Values)} YAML values)";
        return objects;
    }

    /// <summary>
    /// Objects and includes a file builds with everything it includes and instances. A file already
    /// being measured counts as nothing here; the build reports the cycle. Past the nesting limit
    /// nothing is counted either, since nothing will be built there.
    /// </summary>
    private Size Measure(ParsedFile file, int depth)
    {
        if (sizes.TryGetValue(file.FullPath, out var known))
            return known;
        if (depth >= ContentFiles.MaxNesting || !measuring.Add(file.FullPath))
            return default;
        var size = new Size(0, 0, file.Nodes);
        if (file.Root?.Get("objects") is { IsSequence: true } objects)
            size += MeasureEntries(objects, file, depth, deferIncludes: false);
        measuring.Remove(file.FullPath);
        sizes[file.FullPath] = size;
        return size;
    }

    private Size MeasureEntries(YamlNode list, ParsedFile file, int depth, bool deferIncludes)
    {
        var total = default(Size);
        var pending = new Stack<(YamlNode List, bool Defer)>();
        pending.Push((list, deferIncludes));
        while (pending.Count > 0 && total.Objects < MaxObjects * 1000)
        {
            var (items, defer) = pending.Pop();
            foreach (var entry in items.Items)
            {
                // An entry that is no object still costs its error each time the file is built.
                if (!entry.IsMapping)
                {
                    total += new Size(1, 0);
                    continue;
                }
                if (entry.Get("include") is { } include)
                {
                    if (defer)
                        total += new Size(1, 0);
                    else if (include.IsScalar && build.IncludedFile(include.Value, file.FullPath) is { } included)
                        total += Measure(included, depth + 1) + new Size(0, 1);
                    continue;
                }
                if (entry.Get("prefab") is { } prefab)
                {
                    if (prefab.IsScalar && build.PrefabFile(prefab.Value) is { } instanced)
                        total += Measure(instanced, depth + 1);
                }
                else
                    total += new Size(1, 0);
                if (entry.Get("children") is { IsSequence: true } children)
                    pending.Push((children, entry.Get("prefab") is null && DefersIncludes(entry)));
            }
        }
        return total;
    }

    private bool DefersIncludes(YamlNode entry) =>
        build.Loader.DeferIncludes && entry.Get("deferIncludes") is { IsScalar: true } flag && flag.Value.Equals("true", StringComparison.OrdinalIgnoreCase);
}
