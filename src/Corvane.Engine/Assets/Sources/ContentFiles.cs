using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Assets.Sources;

/// <summary>What reading a content file gave: the value, or null when nothing could be made, and every fault found.</summary>
public sealed record ContentResult<T>(T? Value, IReadOnlyList<ContentError> Errors) where T : class
{
    public bool Succeeded => Value is not null && Errors.Count == 0;
}

/// <summary>The kinds of content file that <see cref="ContentFiles.Check"/> reads.</summary>
public enum ContentFileKind
{
    Template,
    Scene,
    DataAsset,
}

/// <summary>
/// Reads and writes the JSON forms of templates, scenes and data assets (docs/content.md). A read goes on past a
/// fault to report every one, with its file, place and cause; only malformed JSON stops it. Writing gives the same
/// bytes for the same objects: ids are numbered in hierarchy order and members are sorted.
/// </summary>
public static class ContentFiles
{
    private static readonly JsonWriterOptions writerOptions = new() { Indented = true, IndentSize = 2 };

    /// <summary>
    /// A template from a ".prefab" file: its objects are made as templates, outside every scene. With faults, the
    /// template is still made from what could be read.
    /// </summary>
    public static ContentResult<Template> ReadTemplate(ReadOnlySpan<byte> json, string file, IAssetResolver? assets = null)
    {
        var errors = new ContentErrors(file);
        if (ContentParser.Parse(json, errors) is not { } root)
            return new ContentResult<Template>(null, errors.All);
        var reader = new HierarchyReader(errors, assets, asTemplate: true);
        if (!reader.ExpectObject(root, "a template {\"root\": object}", "root"))
            return new ContentResult<Template>(null, errors.All);
        if (root.Member("root") is not { } top)
        {
            errors.Add(root, "a template needs \"root\", its top object");
            return new ContentResult<Template>(null, errors.All);
        }

        var made = reader.ReadObject(top, null);
        reader.ReadFields();
        if (made is null)
            return new ContentResult<Template>(null, errors.All);
        return new ContentResult<Template>(new Template(NameOf(file), made), errors.All);
    }

    /// <summary>
    /// Builds a scene file's objects in the active scene, as a scene source does while the scene loads. The faults
    /// come back; the objects that could be read are made either way.
    /// </summary>
    public static IReadOnlyList<ContentError> ReadScene(ReadOnlySpan<byte> json, string file, IAssetResolver? assets = null) =>
        ReadSceneObjects(json, file, assets, asTemplates: false, null);

    /// <summary>A data asset, enabled once its fields are filled; null when the file names no data asset type.</summary>
    public static ContentResult<DataAsset> ReadDataAsset(ReadOnlySpan<byte> json, string file, IAssetResolver? assets = null) =>
        ReadDataAsset(json, file, assets, enable: true);

    /// <summary>
    /// Every fault that reading the file would find (unknown types and fields, values of the wrong kind, ids that
    /// name nothing) without keeping anything: what is made is destroyed again, and no hook runs. The packer checks
    /// sources with it.
    /// </summary>
    public static IReadOnlyList<ContentError> Check(ReadOnlySpan<byte> json, string file, ContentFileKind kind,
        IAssetResolver? assets = null)
    {
        switch (kind)
        {
            case ContentFileKind.Template:
                var template = ReadTemplate(json, file, assets);
                EngineObject.DestroyImmediate(template.Value);
                return template.Errors;
            case ContentFileKind.Scene:
                var roots = new List<SceneObject>();
                var errors = ReadSceneObjects(json, file, assets, asTemplates: true, roots);
                foreach (var root in roots)
                    EngineObject.DestroyImmediate(root);
                return errors;
            default:
                var asset = ReadDataAsset(json, file, assets, enable: false);
                EngineObject.DestroyImmediate(asset.Value);
                return asset.Errors;
        }
    }

    private static ContentResult<DataAsset> ReadDataAsset(ReadOnlySpan<byte> json, string file, IAssetResolver? assets,
        bool enable)
    {
        var errors = new ContentErrors(file);
        if (ContentParser.Parse(json, errors) is not { } root)
            return new ContentResult<DataAsset>(null, errors.All);
        var context = new ReadContext(errors, assets, null);
        var reader = new HierarchyReader(errors, assets, asTemplate: true);
        if (!reader.ExpectObject(root, "a data asset {\"type\": name, \"fields\": {...}}", "type", "fields"))
            return new ContentResult<DataAsset>(null, errors.All);
        var description = reader.FindType(root.Member("type"), root, StoredTypeKind.Asset);
        if (description is null)
            return new ContentResult<DataAsset>(null, errors.All);
        if (!typeof(DataAsset).IsAssignableFrom(description.Type) || description.Create() is not DataAsset asset)
        {
            errors.Add(root.Member("type")!, $"{description.Type.Name} is not a data asset type that content can make");
            return new ContentResult<DataAsset>(null, errors.All);
        }

        asset.Name = NameOf(file);
        if (root.Member("fields") is { } fields)
            description.ReadBoxed(asset, fields, context);
        else
            description.CompleteBoxed(asset);
        if (enable)
            asset.Enable();
        return new ContentResult<DataAsset>(asset, errors.All);
    }

    /// <summary>The ".prefab" form of a hierarchy, with <paramref name="root"/> at its top.</summary>
    public static byte[] WriteTemplate(SceneObject root, IAssetResolver? assets = null) =>
        Write(assets, [root], (writer, objects) =>
        {
            writer.Json.WritePropertyName("root");
            WriteObject(writer, objects[0]);
        });

    /// <summary>The scene form of a loaded scene's root objects, in order.</summary>
    public static byte[] WriteScene(Scene scene, IAssetResolver? assets = null) =>
        Write(assets, scene.GetRootObjects().FindAll(IsSaved), (writer, objects) =>
        {
            writer.Json.WriteStartArray("objects");
            foreach (var obj in objects)
                WriteObject(writer, obj);
            writer.Json.WriteEndArray();
        });

    public static byte[] WriteDataAsset(DataAsset asset, IAssetResolver? assets = null)
    {
        var description = StoredTypes.Find(asset.GetType())
                          ?? throw new ArgumentException($"{asset.GetType().Name} has no stored description.", nameof(asset));
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, writerOptions))
        {
            var writer = new ContentWriter(json, assets, null);
            json.WriteStartObject();
            json.WritePropertyName("fields");
            description.WriteBoxed(asset, writer);
            json.WriteString("type", StoredTypes.ContentNameOf(description.Type));
            json.WriteEndObject();
        }

        return WithNewline(buffer);
    }

    /// <summary>The asset's name from its file: the file name without folders or extension.</summary>
    public static string NameOf(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>
    /// A scene file's objects: live ones in the active scene, or templates outside every scene for a check, whose
    /// roots go to <paramref name="roots"/>.
    /// </summary>
    private static IReadOnlyList<ContentError> ReadSceneObjects(ReadOnlySpan<byte> json, string file, IAssetResolver? assets,
        bool asTemplates, List<SceneObject>? roots)
    {
        var errors = new ContentErrors(file);
        if (ContentParser.Parse(json, errors) is not { } root)
            return errors.All;
        var reader = new HierarchyReader(errors, assets, asTemplates);
        if (!reader.ExpectObject(root, "a scene {\"objects\": [object, ...]}", "objects"))
            return errors.All;

        // A scene load holds waking already; a read at any other time must too, so that no hook sees empty fields.
        var hold = asTemplates ? null : World.Current?.HoldWaking();
        try
        {
            if (root.Member("objects") is { } objects)
            {
                if (!objects.IsArray)
                    errors.Add(objects, $"expected a list of objects, found {objects.Describe()}");
                foreach (var item in objects.Items)
                {
                    if (reader.ReadObject(item, null) is { } made)
                        roots?.Add(made);
                }
            }

            reader.ReadFields();
        }
        finally
        {
            hold?.Dispose();
        }

        return errors.All;
    }

    private static byte[] Write(IAssetResolver? assets, List<SceneObject> roots, Action<ContentWriter, List<SceneObject>> body)
    {
        var ids = new Dictionary<EngineObject, long>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots)
            Number(root, ids);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, writerOptions))
        {
            var writer = new ContentWriter(json, assets, ids);
            json.WriteStartObject();
            body(writer, roots);
            json.WriteEndObject();
        }

        return WithNewline(buffer);
    }

    /// <summary>Ids in hierarchy order: each object, then its components, then its children.</summary>
    private static void Number(SceneObject obj, Dictionary<EngineObject, long> ids)
    {
        ids[obj] = ids.Count + 1;
        foreach (var component in obj.Components)
        {
            if (component.GetType() != typeof(Transform) && component.IsLive)
                ids[component] = ids.Count + 1;
        }

        ids.TryAdd(obj.Transform, ids[obj]);
        foreach (var child in obj.Transform.Children)
        {
            if (IsSaved(child.SceneObject))
                Number(child.SceneObject, ids);
        }
    }

    /// <summary>Objects made at run time to be rebuilt, such as helpers flagged never to be saved, are left out.</summary>
    private static bool IsSaved(SceneObject obj) =>
        (obj.HideFlags & (HideFlags.DontSaveInEditor | HideFlags.DontSaveInBuild)) == 0;

    private static void WriteObject(ContentWriter writer, SceneObject obj)
    {
        var json = writer.Json;
        var ids = writer.Ids!;
        var t = obj.Transform;
        json.WriteStartObject();
        json.WriteBoolean("active", obj.ActiveSelf);
        json.WriteStartArray("children");
        foreach (var child in t.Children)
        {
            if (IsSaved(child.SceneObject))
                WriteObject(writer, child.SceneObject);
        }
        json.WriteEndArray();
        json.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            // A plain transform is the object's pose; a special one, such as a rectangle's, is written as a component.
            if (component.GetType() == typeof(Transform) || !component.IsLive)
                continue;
            json.WriteStartObject();
            json.WriteBoolean("enabled", component.Enabled);
            if (StoredTypes.Find(component.GetType()) is { } description)
            {
                json.WritePropertyName("fields");
                description.WriteBoxed(component, writer);
            }

            json.WriteNumber("id", ids[component]);
            json.WriteString("type", StoredTypes.ContentNameOf(component.GetType()));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteNumber("id", ids[obj]);
        json.WriteNumber("layer", obj.Layer);
        json.WriteString("name", obj.Name);
        json.WritePropertyName("position");
        StoredValue.Write(writer, t.LocalPosition);
        json.WritePropertyName("rotation");
        StoredValue.Write(writer, t.LocalRotation);
        json.WritePropertyName("scale");
        StoredValue.Write(writer, t.LocalScale);
        json.WriteString("tag", obj.Tag);
        json.WriteEndObject();
    }

    private static byte[] WithNewline(ArrayBufferWriter<byte> buffer)
    {
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    /// <summary>
    /// Reads the objects of one file in two passes: first every object and component, so that references can name
    /// any of them by id, then the components' fields.
    /// </summary>
    private sealed class HierarchyReader(ContentErrors errors, IAssetResolver? assets, bool asTemplate)
    {
        private static readonly string[] objectMembers =
            ["active", "children", "components", "id", "layer", "name", "position", "rotation", "scale", "tag"];

        private static readonly string[] componentMembers = ["enabled", "fields", "id", "type"];

        private readonly Dictionary<long, EngineObject> ids = [];
        private readonly List<(Component Component, StoredDescription Description, ContentNode? Fields)> pending = [];
        private readonly HashSet<Component> claimed = new(ReferenceEqualityComparer.Instance);
        private ReadContext? context;

        private ReadContext Context => context ??= new ReadContext(errors, assets, ids);

        public bool ExpectObject(ContentNode node, string form, params ReadOnlySpan<string> known)
        {
            if (!node.IsObject)
            {
                errors.Add(node, $"expected {form}, found {node.Describe()}");
                return false;
            }

            foreach (var (key, value) in node.Members)
            {
                if (!known.Contains(key))
                    errors.Add(value, $"unknown member \"{key}\"");
            }

            return true;
        }

        public SceneObject? ReadObject(ContentNode node, SceneObject? parent)
        {
            if (!ExpectObject(node, "an object {\"name\": ..., \"components\": [...]}", objectMembers))
                return null;

            var name = "SceneObject";
            if (node.Member("name") is { } nameNode)
                StoredValue.Read(nameNode, ref name!, Context);
            var obj = asTemplate ? SceneObject.CreateTemplate(name ?? "") : new SceneObject(name ?? "");
            if (parent is not null)
                obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
            Register(node.Member("id"), obj);
            ReadObjectValues(node, obj);

            if (node.Member("components") is { } components)
            {
                if (!components.IsArray)
                    errors.Add(components, $"expected a list of components, found {components.Describe()}");
                foreach (var item in components.Items)
                    ReadComponent(item, obj);
            }

            if (node.Member("children") is { } children)
            {
                if (!children.IsArray)
                    errors.Add(children, $"expected a list of objects, found {children.Describe()}");
                foreach (var child in children.Items)
                    ReadObject(child, obj);
            }

            return obj;
        }

        /// <summary>Fills the fields of every component read, once all of them exist.</summary>
        public void ReadFields()
        {
            foreach (var (component, description, fields) in pending)
            {
                if (fields is null)
                    description.CompleteBoxed(component);
                else
                    description.ReadBoxed(component, fields, Context);
            }

            pending.Clear();
            claimed.Clear();
        }

        /// <summary>A component or asset type by the name content gives it, with the fault reported when none fits.</summary>
        public StoredDescription? FindType(ContentNode? typeNode, ContentNode owner, StoredTypeKind kind)
        {
            if (typeNode is null || typeNode.Kind != ContentNodeKind.String || typeNode.Text.Length == 0)
            {
                errors.Add(typeNode ?? owner, "expected \"type\", the name of a registered type");
                return null;
            }

            var description = StoredTypes.FindByName(typeNode.Text, out var ambiguous);
            if (ambiguous)
            {
                errors.Add(typeNode, $"several types are named {typeNode.Text}: give the full name, with its namespace");
                return null;
            }

            var word = kind == StoredTypeKind.Component ? "component" : "asset";
            if (description is null || description.Kind != kind)
            {
                errors.Add(typeNode, $"unknown {word} type \"{typeNode.Text}\"");
                return null;
            }

            return description;
        }

        private void ReadObjectValues(ContentNode node, SceneObject obj)
        {
            var active = true;
            if (node.Member("active") is { } activeNode)
                StoredValue.Read(activeNode, ref active, Context);
            if (!active)
                obj.SetActive(false);

            var layer = 0;
            if (node.Member("layer") is { } layerNode)
                StoredValue.Read(layerNode, ref layer, Context);
            if (layer is < 0 or >= Layers.Count)
                errors.Add(node.Member("layer")!, $"a layer is a number from 0 to {Layers.Count - 1}");
            else
                obj.Layer = layer;

            if (node.Member("tag") is { } tagNode)
            {
                var tag = obj.Tag;
                StoredValue.Read(tagNode, ref tag!, Context);
                obj.Tag = tag ?? SceneObject.Untagged;
            }

            var t = obj.Transform;
            var position = Vector3.Zero;
            var rotation = Quaternion.Identity;
            var scale = Vector3.One;
            if (node.Member("position") is { } p)
                StoredValue.Read(p, ref position, Context);
            if (node.Member("rotation") is { } r)
                StoredValue.Read(r, ref rotation, Context);
            if (node.Member("scale") is { } s)
                StoredValue.Read(s, ref scale, Context);
            t.SetLocalPose(position, rotation);
            t.LocalScale = scale;
        }

        private void ReadComponent(ContentNode node, SceneObject obj)
        {
            if (!ExpectObject(node, "a component {\"type\": name, \"fields\": {...}}", componentMembers))
                return;
            var typeNode = node.Member("type");
            if (typeNode is { Kind: ContentNodeKind.String, Text: nameof(Transform) })
            {
                errors.Add(typeNode, "the transform is the object's own: give \"position\", \"rotation\" and \"scale\" on the object");
                return;
            }

            var description = FindType(typeNode, node, StoredTypeKind.Component);
            if (description is null)
                return;
            // A component that another one required is there already; a second of its type is added anew.
            var component = ObjectCopier.AddComponent(obj, description.Type, null);
            if (!claimed.Add(component))
            {
                component = description.AddTo(obj) ?? obj.Add(description.Type);
                claimed.Add(component);
            }

            Register(node.Member("id"), component);

            if (node.Member("enabled") is { } enabledNode)
            {
                var enabled = true;
                StoredValue.Read(enabledNode, ref enabled, Context);
                component.Enabled = enabled;
            }

            pending.Add((component, description, node.Member("fields")));
        }

        private void Register(ContentNode? idNode, EngineObject obj)
        {
            if (idNode is null)
                return;
            if (idNode.Kind != ContentNodeKind.Number
                || !long.TryParse(idNode.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                errors.Add(idNode, $"expected a whole-number id, found {idNode.Describe()}");
                return;
            }

            if (!ids.TryAdd(id, obj))
                errors.Add(idNode, $"the id {id} is given twice in this file");
        }
    }
}
