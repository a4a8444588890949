using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Assets.Sources;

/// <summary>
/// What reading one content file needs: where its faults go, how outer references resolve, and the file's own ids for
/// inner references.
/// </summary>
public sealed class ReadContext
{
    private readonly Dictionary<long, EngineObject>? ids;

    internal ReadContext(ContentErrors errors, IAssetResolver? assets, Dictionary<long, EngineObject>? ids)
    {
        Errors = errors;
        Assets = assets;
        this.ids = ids;
    }

    public ContentErrors Errors { get; }

    public IAssetResolver? Assets { get; }

    public void Error(ContentNode at, string message) => Errors.Add(at, message);

    /// <summary>Reports that a value is not what a field of <paramref name="expected"/> takes.</summary>
    public void Mismatch(ContentNode at, string expected) =>
        Errors.Add(at, $"expected {expected}, found {at.Describe()}");

    /// <summary>
    /// Reads a reference: <c>null</c>, <c>{"ref": id}</c> for an object or component of the same file, or
    /// <c>{"asset": path}</c>, with <c>"path"</c> for an object below a template's root, or, for a shader,
    /// <c>{"shader": name}</c>. An outer asset or a shader that is missing reads as null; an id that names nothing, or
    /// a target of the wrong type, is a fault.
    /// </summary>
    public bool TryReadReference(ContentNode node, Type type, out EngineObject? value)
    {
        value = null;
        if (node.IsNull)
            return true;
        if (!node.IsObject)
        {
            Mismatch(node, "a reference: null, {\"ref\": id} or {\"asset\": path}");
            return false;
        }

        if (node.Member("ref") is { } id)
            return TryReadInner(node, id, type, out value);
        if (node.Member("asset") is { } path)
            return TryReadOuter(node, path, type, out value);
        if (node.Member("shader") is { } shader)
            return TryReadShader(node, shader, type, out value);
        Error(node, "a reference needs \"ref\" (an id of this file) or \"asset\" (a path)");
        return false;
    }

    /// <summary>A shader by its name, as <see cref="Shader.Find"/> finds it: shipped, or from an open bundle.</summary>
    private bool TryReadShader(ContentNode node, ContentNode name, Type type, out EngineObject? value)
    {
        value = null;
        if (!type.IsAssignableFrom(typeof(Shader)))
        {
            Error(node, $"{{\"shader\": name}} names a shader, which is not a {type.Name}");
            return false;
        }

        if (name.Kind != ContentNodeKind.String || name.Text.Length == 0 || node.Count != 1)
        {
            Mismatch(node, "a shader by its name: {\"shader\": \"Corvane/Lit\"}");
            return false;
        }

        value = Shader.Find(name.Text);
        return true;
    }

    /// <summary>
    /// Makes a found object fit the wanted type: an object stands for its component of that type, and a component for
    /// its object.
    /// </summary>
    internal static EngineObject? Fit(EngineObject found, Type type)
    {
        if (found is Template template && !type.IsInstanceOfType(found))
            found = template.Root;
        if (type.IsInstanceOfType(found))
            return found;
        if (found is SceneObject obj && typeof(Component).IsAssignableFrom(type))
            return obj.Get(type);
        if (found is Component component && type == typeof(SceneObject))
            return component.Owner;
        return null;
    }

    private bool TryReadInner(ContentNode node, ContentNode id, Type type, out EngineObject? value)
    {
        value = null;
        if (!long.TryParse(id.Text, System.Globalization.CultureInfo.InvariantCulture, out var key)
            || id.Kind != ContentNodeKind.Number)
        {
            Mismatch(id, "a whole-number id");
            return false;
        }

        if (ids is null)
        {
            Error(id, "only scenes and templates hold objects that \"ref\" can name");
            return false;
        }

        if (!ids.TryGetValue(key, out var found))
        {
            Error(id, $"no object or component of this file has the id {key}");
            return false;
        }

        value = Fit(found, type);
        if (value is not null)
            return true;
        Error(node, $"the id {key} names {Describe(found)}, which is not a {type.Name}");
        return false;
    }

    private bool TryReadOuter(ContentNode node, ContentNode path, Type type, out EngineObject? value)
    {
        value = null;
        if (path.Kind != ContentNodeKind.String || path.Text.Length == 0)
        {
            Mismatch(path, "an asset path");
            return false;
        }

        var below = node.Member("path");
        if (below is not null && below.Kind != ContentNodeKind.String)
        {
            Mismatch(below, "a path below the template's root, such as \"Body/Hand\"");
            return false;
        }

        // Objects and components of another file live in a template; the template stands for its root.
        var inTemplate = below is not null || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);
        var asks = inTemplate ? typeof(Template) : type;
        var found = Assets?.Resolve(path.Text, asks);
        if (found is null)
            return true;
        if (below is not null)
        {
            var root = (found as Template)?.Root ?? found as SceneObject ?? (found as Component)?.Owner;
            if (root?.Transform.Find(below.Text) is not { } target)
            {
                Error(below, $"\"{path.Text}\" has no object at \"{below.Text}\"");
                return false;
            }

            found = target.SceneObject;
        }

        value = Fit(found, type);
        if (value is not null)
            return true;
        Error(node, $"\"{path.Text}\" is {Describe(found)}, which is not a {type.Name}");
        return false;
    }

    private static string Describe(EngineObject found) => found switch
    {
        SceneObject obj => $"the object \"{obj.Name}\"",
        Component component => $"a {component.GetType().Name} of \"{component.Name}\"",
        _ => $"a {found.GetType().Name}",
    };
}
