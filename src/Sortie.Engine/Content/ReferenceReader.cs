/*
 * Turns the YAML value of a reference field into the live object, transform or component it names.
 * TryRead sorts the value into null, a prefab template or '@' text; the text goes through
 * TryResolve, which looks the id up in the scope and walks to a child, and Fit then matches the
 * result to the field's type. Templates come from SceneBuild and pass through the same Fit. An id
 * is found only once its object is built, so reads must wait until then. Problems go to the
 * build's error list and the read returns false.
 */
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>Reads references to scene objects, their children and components, and prefab templates.</summary>
internal sealed class ReferenceReader
{
    private readonly SceneBuild build;

    public ReferenceReader(SceneBuild build) => this.build = build;

    public static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(EngineObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>A reference ("@id", "@id/child", "@id:Type"), a template (<c>{ prefab: Name }</c>) or null for a field of type <paramref name="t"/>.</summary>
    public bool TryRead(YamlNode v, Type t, BuildScope scope, out object? value)
    {
        value = null;
        // Null counts as a successful read: the field is to be set to null and no error is
        // written.
        if (v.IsNull)
            return true;
        if (v.IsMapping && v.Entries.Count == 1 && v.Entries[0].Key.Value == "prefab")
            return TryTemplate(v.Entries[0].Value, t, out value);
        if (!v.IsScalar || !v.Value.StartsWith('@'))
        {
            build.Error(v, $"expected a reference (\"@id\", \"@id/child\", \"@id:Type\"), a template ({{ prefab: Name }}) or null for {ValueReader.TypeName(t)}, got {v.Describe()}");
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
        var id = slash >= 0 ? text[..slash] : text;
        var path = slash >= 0 ? text[(slash + 1)..].ToString() : null;
        if (id.Length == 0 || typeName is { Length: 0 } || path is { Length: 0 })
        {
            build.Error(v, $"malformed reference '{v.Value}' (\"@id\", \"@id/child/path\", \"@id:Type\")");
            return false;
        }
        var found = scope.Find(id);
        if (found is null)
        {
            build.Error(v, $"no object with id '{id.ToString()}'");
            return false;
        }
        if (path is not null)
        {
            var child = found.Transform.Find(path);
            if (child is null)
            {
                build.Error(v, $"'{found.Name}' (@{id.ToString()}) has no child '{path}'");
                return false;
            }
            found = child.Object;
        }
        // Set before the type lookup, so obj may be filled even when the result is false; use it
        // only on true.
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
            // A component named with ':Type' must itself fit the field; there is no fallback to
            // its object.
            if (t.IsInstanceOfType(component))
            {
                value = component;
                return true;
            }
            build.Error(v, $"a {component.GetType().Name} does not fit a field of type {ValueReader.TypeName(t)}");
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
                build.Error(v, $"'{obj.Name}' has no {ValueReader.TypeName(t)}");
                return false;
            }
        }
        return true;
    }

    private bool TryTemplate(YamlNode nameNode, Type t, out object? value)
    {
        value = null;
        // Null also comes back for a prefab that failed earlier in this load; the read then fails
        // without a message of its own.
        var root = build.Template(nameNode);
        return root is not null && Fit(nameNode, root, null, t, out value);
    }
}
