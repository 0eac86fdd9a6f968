/*
 * Builds the objects of one load from parsed YAML in two phases. The first walks files and
 * entries, creates objects and components, records ids and checks field names; the second, the
 * scope's Resolve, sets field values once the objects they may name exist. BuildBody hands each
 * list item to BuildEntry, which picks Plain, Instance or Include, and these recurse. An include
 * shares its includer's scope, while a prefab gets one of its own. Parsed files, paths and
 * templates are cached for the load, and one budget limits it. After most problems building goes
 * on, so one load can report many.
 */
using System.Numerics;
using System.Reflection;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Content;

/// <summary>
/// One load: builds the objects of a file (with its includes and prefab instances) and collects
/// every problem. Used by one thread at a time; what it shares with other loads (parsed prefabs,
/// type tables) is immutable or thread-safe.
/// </summary>
internal sealed class SceneBuild
{
    private readonly SceneLoader loader;
    private readonly List<ContentError> errors = new();
    private readonly HashSet<ContentError> seenErrors = new();
    /// <summary>
    /// Keyed by full path. A null entry records a read that gave no file, so the same path is not
    /// read again in this load.
    /// </summary>
    private readonly Dictionary<string, ParsedFile?> files = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the prefab's real path. Null means that the build is under way and has no root yet,
    /// or that it failed.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The including file is part of the key because the loader resolves the path from it, so equal
    /// text in two files may name two targets.
    /// </summary>
    private readonly Dictionary<(string From, string Path), string?> includePaths = new();
    private readonly Dictionary<string, string?> prefabPaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> realFolders = new(StringComparer.Ordinal);
    private readonly ValueReader values;
    /// <summary>
    /// Asked before files, prefab instances, includes and objects are built. Once it is spent,
    /// BuildEntry builds nothing more and Error drops new messages.
    /// </summary>
    private readonly ExpansionBudget budget;

    public SceneBuild(SceneLoader loader)
    {
        this.loader = loader;
        // Both helpers receive the build before it is complete, so their constructors must not
        // call Error, which reads the budget field.
        values = new ValueReader(this);
        budget = new ExpansionBudget(this);
    }

    public SceneLoader Loader => loader;
    public ComponentTypeRegistry Types => loader.Types;

    /// <summary>Every problem, each once, in file and line order.</summary>
    public IReadOnlyList<ContentError> Errors =>
        errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();

    public void Error(ContentError e)
    {
        // Past the budget the load is refused by one line; what was left unbuilt is no further news.
        if (budget.Spent) return;
        // Repeats are normal: a file's parse errors are added by GetFile and again by BuildPrefab,
        // and a prefab used ten times offers the same bad key ten times.
        if (seenErrors.Add(e)) errors.Add(e);
    }

    public void Error(YamlNode at, string message) => Error(at.Error(message));

    // ---- Files ----

    /// <summary>Builds a scene (or level) file: its objects become roots.</summary>
    public List<SceneObject> BuildScene(ParsedFile file, IProgress<float>? progress)
    {
        // Parse errors go in before the budget check, since a spent budget makes Error drop
        // whatever follows.
        AddParseErrors(file);
        progress?.Report(0.1f);
        var roots = new List<SceneObject>();
        var scope = new BuildScope(null);
        if (!budget.FitsFile(file))
            return roots;
        BuildBody(file, null, roots, scope, new FileChain(file.FullPath, file.DisplayName, null), progress);
        progress?.Report(0.9f);
        // The objects of the file and of the includes built with it exist by now, so a field of
        // the first object may name an id given by the last.
        scope.Resolve();
        foreach (var r in roots)
            r.InitHierarchyFlag(true);
        progress?.Report(1f);
        return roots;
    }

    /// <summary>
    /// Builds an include left for later (see <see cref="DeferredInclude"/>) into the scope of the scene
    /// that held it, so its references reach the scene's ids and later includes see its own.
    /// </summary>
    public List<SceneObject> BuildDeferred(string fullPath, BuildScope scope, FileChain includer)
    {
        var roots = new List<SceneObject>();
        var file = GetFile(fullPath, prefab: false);
        if (file is null)
        {
            // The file was only checked for existence when it was deferred and may be gone by now.
            // No node names it here, so the error stands at the start of the missing file itself.
            Error(new ContentError(loader.DisplayName(fullPath), 1, 1, "file not found"));
            return roots;
        }
        if (!budget.FitsFile(file))
            return roots;
        // The chain goes on from the file that held the include, so the cycle and nesting checks
        // see the whole path from the scene down.
        BuildBody(file, null, roots, scope, new FileChain(fullPath, file.DisplayName, includer), null);
        scope.Resolve();
        foreach (var r in roots)
            r.InitHierarchyFlag(true);
        return roots;
    }

    /// <summary>
    /// Builds a prefab file: exactly one root object, its references resolved in its own scope.
    /// Inside another scope (an instance) that happens when the outer scope resolves, before the
    /// outer scope's overrides, so nothing resolves until every template it may name can be built.
    /// </summary>
    public SceneObject? BuildPrefab(ParsedFile file, FileChain? outerPrefabs, BuildScope? outerScope = null, Action<SceneObject>? beforeResolve = null)
    {
        AddParseErrors(file);
        // With an outer scope this check is skipped, because Instance has already put the file to
        // the budget.
        if (outerScope is null && !budget.FitsFile(file))
            return null;
        var chain = new FileChain(file.FullPath, file.DisplayName, outerPrefabs);
        // Two chains part here. The scope carries the chain of prefabs, used to find prefab
        // cycles, while includes inside the prefab start a chain of their own at its file. The
        // nesting check for includes adds both depths.
        var scope = new BuildScope(chain);
        var built = new List<SceneObject>(1);
        BuildBody(file, null, built, scope, new FileChain(file.FullPath, file.DisplayName, null), null);
        if (built.Count != 1)
        {
            // With two or more list items the error points at the second, the first one too many;
            // otherwise at the file's top node, or at 1:1 when the file is empty. A prefab with
            // three roots is still built from its first; only zero roots gives null.
            var at = file.Root?.Get("objects") is { IsSequence: true, Items.Count: > 1 } list ? list.Items[1] : file.Root;
            Error(at?.Error($"a prefab holds exactly one root object, this one has {built.Count}")
                  ?? new ContentError(file.DisplayName, 1, 1, "a prefab holds exactly one root object, this one has none"));
            if (built.Count == 0)
                return null;
        }
        var root = built[0];
        if (outerScope is not null)
        {
            outerScope.Defer(scope.Resolve);
            return root;
        }
        // At this point the root exists and none of the deferred field values has been read yet,
        // which is what Template needs to register it in time.
        beforeResolve?.Invoke(root);
        scope.Resolve();
        root.InitHierarchyFlag(true);
        return root;
    }

    /// <summary>A template for <c>{ prefab: Name }</c>: built once per load and shared, never put in a scene.</summary>
    public SceneObject? Template(YamlNode nameNode)
    {
        if (!TryPrefabFile(nameNode, null, out var path, out var file))
            return null;
        if (templates.TryGetValue(path, out var cached))
            return cached;
        // Marks the prefab as started. If the budget refuses it or it has no root, the null stays,
        // and later requests fail at once instead of building it again.
        templates[path] = null;
        if (!budget.FitsPrefab(nameNode, file, 1))
            return null;
        // Registered before its fields resolve, so a template may refer to itself (a missile that spawns missiles).
        return BuildPrefab(file, null, beforeResolve: root => templates[path] = root);
    }

    private void AddParseErrors(ParsedFile file)
    {
        foreach (var e in file.Errors)
            Error(e);
    }

    private ParsedFile? GetFile(string fullPath, bool prefab)
    {
        if (files.TryGetValue(fullPath, out var known))
            return known;
        var file = prefab ? loader.ReadPrefab(fullPath) : loader.ReadFile(fullPath);
        files[fullPath] = file;
        if (file is not null) AddParseErrors(file);
        return file;
    }

    /// <summary>The parsed file an include names from <paramref name="includingFile"/>; null when it cannot be included (the build says why).</summary>
    public ParsedFile? IncludedFile(string path, string includingFile) =>
        IncludeRealPath(path, includingFile, out _) is { } real ? GetFile(real, prefab: false) : null;

    /// <summary>The parsed prefab a name stands for; null when there is none (the build says why).</summary>
    public ParsedFile? PrefabFile(string name) =>
        PrefabRealPath(name, out _) is { } real ? GetFile(real, prefab: true) : null;

    private string? IncludeRealPath(string path, string includingFile, out string problem)
    {
        problem = "";
        // Only a success is taken from the cache. A known failure asks the loader again, because
        // the caller needs the problem text and that is not stored.
        if (includePaths.TryGetValue((includingFile, path), out var known) && known is not null)
            return known;
        var real = loader.IncludePath(path, includingFile, out problem, realFolders);
        includePaths[(includingFile, path)] = real;
        return real;
    }

    private string? PrefabRealPath(string name, out string problem)
    {
        problem = "";
        // As with includes, a failed name is looked up again to get its problem text.
        if (prefabPaths.TryGetValue(name, out var known) && known is not null)
            return known;
        var real = loader.PrefabRealPath(name, out problem, realFolders);
        prefabPaths[name] = real;
        return real;
    }

    private bool TryPrefabFile(YamlNode nameNode, FileChain? outer, out string path, out ParsedFile file)
    {
        path = "";
        file = null!;
        if (!nameNode.IsScalar || nameNode.IsNull || nameNode.Value.Length == 0)
        {
            Error(nameNode, "expected a prefab name");
            return false;
        }
        if (PrefabRealPath(nameNode.Value, out var problem) is not { } real)
        {
            Error(nameNode, $"prefab '{LogText.Preview(nameNode.Value)}': {problem}");
            return false;
        }
        path = real;
        // The chain holds the prefab files being built around this one. It is tested before the
        // depth, so A in B in A is reported as a cycle and not as deep nesting. Template passes no
        // chain: a template whose field names itself is legal and ends at the template cache.
        if (outer is not null && outer.Contains(path))
        {
            Error(nameNode, $"prefab cycle: {outer.DescribeCycle(path)}");
            return false;
        }
        if (outer is not null && outer.Depth >= ContentFiles.MaxNesting)
        {
            Error(nameNode, $"prefabs nested deeper than {ContentFiles.MaxNesting} files");
            return false;
        }
        var found = GetFile(path, prefab: true);
        if (found is null)
        {
            Error(nameNode, $"prefab '{nameNode.Value}' not found ({loader.DisplayName(path)})");
            return false;
        }
        // Unreadable (a pipe, too large): the reason is already an error of the file's own.
        if (found.Root is null && found.Errors.Count > 0)
            return false;
        // An empty file gets here too, with no root and no errors; BuildPrefab then reports that
        // it holds no object.
        file = found;
        return true;
    }

    private void BuildBody(ParsedFile file, Transform? parent, List<SceneObject>? roots, BuildScope scope, FileChain chain, IProgress<float>? progress)
    {
        // Called for each build, not each parse: a file included three times is parsed once but
        // counted here three times.
        budget.CountValues(file);
        var root = file.Root;
        if (root is null || root.IsNull)
            return;
        if (!root.IsMapping)
        {
            Error(root, "a content file is a map with 'format' and 'objects'");
            return;
        }
        // The list is only noted in the loop and built after it, so the keys may stand in either
        // order. A wrong format is reported but the objects are still built, and a missing
        // 'format' passes without a message.
        YamlNode? objects = null;
        foreach (var (key, value) in root.Entries)
        {
            switch (key.Value)
            {
                case "format":
                    if (!value.IsScalar || value.Value != "1")
                        Error(value, $"unsupported format {value.Describe()} (this loader reads format 1)");
                    break;
                case "objects":
                    objects = value;
                    break;
                default:
                    Error(key, $"unknown key '{key.Value}' (a content file has 'format' and 'objects')");
                    break;
            }
        }
        if (objects is null || objects.IsNull)
            return;
        if (!objects.IsSequence)
        {
            Error(objects, "'objects' is a list of objects");
            return;
        }
        var items = objects.Items;
        for (int i = 0; i < items.Count; i++)
        {
            BuildEntry(items[i], parent, roots, scope, chain);
            // Maps the finished items to the range 0.1 to 0.9: with four items the reports are
            // 0.3, 0.5, 0.7 and 0.9. Min holds back a rounding excess. Included files and prefabs
            // pass null, so only the top file moves the progress.
            progress?.Report(MathF.Min(0.9f, 0.1f + 0.8f * (i + 1) / items.Count));
        }
    }

    // ---- Objects ----

    private void BuildEntry(YamlNode node, Transform? parent, List<SceneObject>? roots, BuildScope scope, FileChain chain)
    {
        // Nesting is bounded by the reader and the include limit; this is the guard should a bound be missed.
        System.Runtime.CompilerServices.RuntimeHelpers.EnsureSufficientExecutionStack();
        if (budget.Spent)
            return;
        if (!node.IsMapping)
        {
            // A bad item is charged like an object, and its error is written only if the budget
            // takes it.
            if (budget.TakeObject(node))
                Error(node, $"expected an object (a map), got {node.Describe()}");
            return;
        }
        // 'include' wins over 'prefab': an entry with both is treated as an include, and
        // IncludeTarget then reports 'prefab' as an unknown key.
        if (node.Get("include") is { } include)
            Include(node, include, parent, roots, scope, chain);
        else if (node.Get("prefab") is { } prefab)
            Instance(node, prefab, parent, roots, scope, chain);
        else
            Plain(node, parent, roots, scope, chain);
    }

    private static void Place(SceneObject obj, Transform? parent, List<SceneObject>? roots)
    {
        // Position, rotation and scale in a file are relative to the parent, so the local values
        // must survive the change of parent. An object without a parent goes to the roots list.
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else roots?.Add(obj);
    }

    private void Plain(YamlNode node, Transform? parent, List<SceneObject>? roots, BuildScope scope, FileChain chain)
    {
        if (!budget.TakeObject(node))
            return;
        var obj = new SceneObject();
        // A missing name is an error, but the object is still built so that problems inside it
        // show up in the same load.
        if (node.Get("name") is null)
            Error(node, "an object needs a 'name'");
        Place(obj, parent, roots);
        bool deferIncludes = false;
        // Read ahead of the loop because 'children' may come before 'deferIncludes' in the file.
        // The loader's own switch must be on as well; without it the includes are built at once.
        if (node.Get("deferIncludes") is { } defer && values.TryRead(defer, typeof(bool), scope, out var deferValue))
            deferIncludes = (bool)deferValue! && loader.DeferIncludes;
        foreach (var (key, value) in node.Entries)
        {
            switch (key.Value)
            {
                case "components":
                    Components(obj, value, scope);
                    break;
                case "children":
                    Children(obj, value, scope, chain, deferIncludes);
                    break;
                case "deferIncludes":
                    break;
                default:
                    if (!ObjectKey(obj, key, value, scope))
                        Error(key, $"unknown key '{key.Value}' on an object");
                    break;
            }
        }
    }

    private void Instance(YamlNode node, YamlNode prefabName, Transform? parent, List<SceneObject>? roots, BuildScope scope, FileChain chain)
    {
        if (!TryPrefabFile(prefabName, scope.Prefabs, out _, out var file))
            return;
        if (!budget.FitsPrefab(prefabName, file, chain.Depth + (scope.Prefabs?.Depth ?? 0)))
            return;
        // Ids inside the prefab go into a scope of its own, so two instances with the same inner
        // ids do not clash. The keys below use the outer scope, so an id given on the instance is
        // known around it. They run after the prefab's own keys, which lets a name or position
        // here replace the prefab's.
        var obj = BuildPrefab(file, scope.Prefabs, scope);
        if (obj is null)
            return;
        Place(obj, parent, roots);
        foreach (var (key, value) in node.Entries)
        {
            switch (key.Value)
            {
                case "prefab":
                    break;
                case "overrides":
                    Overrides(obj, value, scope);
                    break;
                case "components":
                    Components(obj, value, scope);
                    break;
                case "children":
                    // Includes directly among an instance's children are built at once, as
                    // 'deferIncludes' is not a key an instance accepts.
                    Children(obj, value, scope, chain);
                    break;
                default:
                    if (!ObjectKey(obj, key, value, scope))
                        Error(key, $"unknown key '{key.Value}' on a prefab instance");
                    break;
            }
        }
    }

    private void Include(YamlNode node, YamlNode pathNode, Transform? parent, List<SceneObject>? roots, BuildScope scope, FileChain chain)
    {
        if (IncludeTarget(node, pathNode, scope, chain) is not { } path)
            return;
        var file = GetFile(path, prefab: false);
        if (file is null)
        {
            Error(pathNode, $"included file '{pathNode.Value}' not found ({loader.DisplayName(path)})");
            return;
        }
        if (!budget.TakeInclude(pathNode, file, chain.Depth + (scope.Prefabs?.Depth ?? 0)))
            return;
        // The scope is passed on unchanged, so ids of the included file can be used by the
        // includer and must be unique across both. Including a file that gives an id twice into
        // one scope therefore reports a duplicate.
        BuildBody(file, parent, roots, scope, new FileChain(path, file.DisplayName, chain), null);
    }

    /// <summary>An include left for later: an inactive stand-in named after the file, which builds it on request.</summary>
    private void DeferInclude(YamlNode node, YamlNode pathNode, Transform parent, BuildScope scope, FileChain chain)
    {
        if (IncludeTarget(node, pathNode, scope, chain) is not { } path)
            return;
        // Only existence is tested here. Reading, parsing and the budget check wait for
        // BuildDeferred, so problems inside the file are not among this load's errors.
        if (!File.Exists(path))
        {
            Error(pathNode, $"included file '{pathNode.Value}' not found ({loader.DisplayName(path)})");
            return;
        }
        var standIn = new SceneObject(Path.GetFileNameWithoutExtension(path));
        standIn.SetActive(false);
        Place(standIn, parent, null);
        standIn.AddComponent<DeferredInclude>().Prepare(loader, path, scope, chain);
    }

    /// <summary>The real path an include entry names, or null (with the error) when it cannot be included from here.</summary>
    private string? IncludeTarget(YamlNode node, YamlNode pathNode, BuildScope scope, FileChain chain)
    {
        // Extra keys are reported but do not stop the include.
        foreach (var (key, _) in node.Entries)
            if (key.Value != "include")
                Error(key, $"unknown key '{key.Value}' on an include (it has only 'include')");
        if (!pathNode.IsScalar || pathNode.IsNull || pathNode.Value.Length == 0)
        {
            Error(pathNode, "expected the path of a content file");
            return null;
        }
        var path = IncludeRealPath(pathNode.Value, chain.Path, out var problem);
        if (path is null)
        {
            Error(pathNode, $"cannot include: {problem}");
            return null;
        }
        // The chain begins with the file the build started from, so a scene that includes itself
        // is caught at the first step.
        if (chain.Contains(path))
        {
            Error(pathNode, $"include cycle: {chain.DescribeCycle(path)}");
            return null;
        }
        // Includes and prefabs can nest in one another, so the depths of both chains are added;
        // either one alone would understate the nesting.
        if (chain.Depth + (scope.Prefabs?.Depth ?? 0) >= ContentFiles.MaxNesting)
        {
            Error(pathNode, $"includes and prefabs nested deeper than {ContentFiles.MaxNesting} files");
            return null;
        }
        return path;
    }

    private void Children(SceneObject obj, YamlNode list, BuildScope scope, FileChain chain, bool deferIncludes = false)
    {
        if (list.IsNull) return;
        if (!list.IsSequence)
        {
            Error(list, "'children' is a list of objects");
            return;
        }
        foreach (var item in list.Items)
        {
            // The flag covers only the direct items of this list. An include further down follows
            // the flag of the object that holds it.
            if (deferIncludes && item.IsMapping && item.Get("include") is { } include)
                DeferInclude(item, include, obj.Transform, scope, chain);
            else
                BuildEntry(item, obj.Transform, null, scope, chain);
        }
    }

    /// <summary>Applies one of the keys objects, instances and overrides share; false for any other key.</summary>
    private bool ObjectKey(SceneObject obj, YamlNode key, YamlNode value, BuildScope scope)
    {
        // True means that the key is known, not that its value was good: a bad value is reported
        // by whatever reads it, and the object keeps what it had. Good values are set at once and
        // not deferred, so of two entries for one object the later one wins.
        switch (key.Value)
        {
            case "name":
                if (Text(value, "a name") is { } name) obj.Name = name;
                return true;
            case "id":
                Id(obj, value, scope);
                return true;
            case "tag":
                if (Text(value, "a tag") is { } tag) obj.Tag = tag;
                return true;
            case "layer":
                Layer(obj, value);
                return true;
            case "active":
                if (values.TryRead(value, typeof(bool), scope, out var active)) obj.SetActive((bool)active!);
                return true;
            case "position":
                if (values.TryReadField(value, typeof(Vector3), scope, "position", out var p)) obj.Transform.LocalPosition = (Vector3)p!;
                return true;
            case "rotation":
                if (values.TryReadField(value, typeof(Quaternion), scope, "rotation", out var r)) obj.Transform.LocalRotation = (Quaternion)r!;
                return true;
            case "scale":
                if (values.TryReadField(value, typeof(Vector3), scope, "scale", out var s)) obj.Transform.LocalScale = (Vector3)s!;
                return true;
            default:
                return false;
        }
    }

    private string? Text(YamlNode value, string what)
    {
        // Null and empty text are refused, so a bad name or tag leaves the object's current one in
        // place.
        if (value.IsScalar && !value.IsNull && value.Value.Length > 0)
            return value.Value;
        Error(value, $"expected {what}, got {value.Describe()}");
        return null;
    }

    private void Id(SceneObject obj, YamlNode value, BuildScope scope)
    {
        var id = value.IsScalar && !value.IsNull ? value.Value : "";
        if (id.Length == 0 || id.StartsWith('@') || id.AsSpan().IndexOfAny("/: \t") >= 0)
        {
            Error(value, $"an id is a word without '/', ':', spaces or a leading '@', got {value.Describe()}");
            return;
        }
        if (!scope.TryAdd(id, obj, value, out var first))
            Error(value, $"duplicate id '{id}' (first at {first.File}:{first.Line}:{first.Column})");
    }

    private void Layer(SceneObject obj, YamlNode value)
    {
        // A number is tried first, so '-1' ends in the range error and not in a name lookup.
        // Digits too large for an int fail the parse and are looked up as a name.
        if (value.IsScalar && int.TryParse(value.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            if (number is >= 0 and < Layers.Count) obj.Layer = number;
            else Error(value, $"a layer is 0-{Layers.Count - 1}, got {number}");
            return;
        }
        int named = value.IsScalar && !value.IsNull ? Layers.FromName(value.Value) : -1;
        if (named >= 0) obj.Layer = named;
        else Error(value, $"unknown layer {value.Describe()}");
    }

    // ---- Components and fields ----

    private void Components(SceneObject obj, YamlNode list, BuildScope scope)
    {
        if (list.IsNull) return;
        if (!list.IsSequence)
        {
            Error(list, "'components' is a list of 'TypeName: { fields }' entries");
            return;
        }
        foreach (var item in list.Items)
        {
            YamlNode typeNode;
            YamlNode? fields = null;
            // An entry has two forms: the bare name 'Light' without fields, or 'Light: { range: 5
            // }', a map with exactly one key. A map with two keys is refused, as either could be
            // the type.
            if (item.IsScalar && !item.IsNull)
                typeNode = item;
            else if (item.IsMapping && item.Entries.Count == 1)
                (typeNode, fields) = (item.Entries[0].Key, item.Entries[0].Value);
            else
            {
                Error(item, "a component entry is 'TypeName: { fields }'");
                continue;
            }
            if (!Types.TryFind(typeNode.Value, out var type, out var why))
            {
                Error(typeNode, why);
                continue;
            }
            Component component;
            try
            {
                // The nonPublic argument lets a component type keep its parameterless constructor
                // private. An exception thrown inside the constructor arrives wrapped, so the
                // message is taken from the inner one.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                Error(typeNode, $"cannot create {type.Name}: {(e.InnerException ?? e).Message}");
                continue;
            }
            // Attached before its fields are checked, so a component with bad fields is still
            // there for overrides and references to find.
            obj.Attach(component);
            Fields(component, fields, scope);
        }
    }

    private void Overrides(SceneObject root, YamlNode list, BuildScope scope)
    {
        if (list.IsNull) return;
        if (!list.IsSequence)
        {
            Error(list, "'overrides' is a list of { path, component, fields } entries");
            return;
        }
        foreach (var item in list.Items)
        {
            if (!item.IsMapping)
            {
                Error(item, "an override is a map { path, component, fields }");
                continue;
            }
            var target = root;
            if (item.Get("path") is { } pathNode && !pathNode.IsNull)
            {
                // The child is looked up now, in the tree as it stands: the prefab's own children,
                // plus those from a 'children' key written before 'overrides'.
                var found = pathNode.IsScalar ? root.Transform.Find(pathNode.Value) : null;
                if (found is null)
                {
                    Error(pathNode, $"'{root.Name}' has no child {pathNode.Describe()}");
                    continue;
                }
                target = found.Object;
            }
            YamlNode? typeNode = item.Get("component");
            YamlNode? fields = item.Get("fields");
            // Applied before the component is checked, so a wrong component name does not hold
            // back a tag or position in the same entry.
            foreach (var (key, value) in item.Entries)
            {
                if (key.Value is "path" or "component" or "fields") continue;
                if (!ObjectKey(target, key, value, scope))
                    Error(key, $"unknown key '{key.Value}' on an override");
            }
            if (typeNode is null)
            {
                if (fields is not null) Error(fields, "'fields' needs a 'component'");
                continue;
            }
            if (!typeNode.IsScalar || typeNode.IsNull)
            {
                Error(typeNode, "expected a component type name");
                continue;
            }
            if (!Types.TryFind(typeNode.Value, out var type, out var why))
            {
                Error(typeNode, why);
                continue;
            }
            var component = target.GetComponent(type);
            if (component is null)
            {
                Error(typeNode, $"'{target.Name}' has no {type.Name}");
                continue;
            }
            // These values are queued after the prefab's own: a prefab with 'rate: 2' and an
            // override with 'rate: 5' ends at 5.
            Fields(component, fields, scope);
        }
    }

    /// <summary>Checks the field names now and sets the values once the scope's objects all exist.</summary>
    public void Fields(object target, YamlNode? fields, BuildScope scope)
    {
        if (fields is null || fields.IsNull) return;
        var type = target.GetType();
        if (!fields.IsMapping)
        {
            Error(fields, $"the fields of {type.Name} are a map, got {fields.Describe()}");
            return;
        }
        foreach (var (key, value) in fields.Entries)
        {
            // Looked up on the runtime type of the target. An unknown name is skipped after its
            // error, and the other fields are still set.
            var member = SceneMember.Find(type, key.Value);
            if (member is null)
            {
                Error(key, $"{type.Name} has no field '{key.Value}'");
                continue;
            }
            // The value is not read here, as it may refer to an object that is not built yet. This
            // build's reader goes along with it for use when the scope resolves.
            scope.DeferAssign(values, target, member, value);
        }
    }
}
