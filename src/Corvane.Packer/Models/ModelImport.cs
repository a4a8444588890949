using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Device;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Meshes;
using SharpGLTF.Schema2;

namespace Corvane.Packer.Models;

/// <summary>One entry that a model file makes in its bundle.</summary>
public sealed record ModelEntry(string Path, string Kind, string TypeName, byte[] Bytes);

/// <summary>
/// Turns a glTF model (".gltf" or ".glb", docs/packing.md, "Models") into bundle entries: a template at the model's
/// own path, whose objects are its nodes with mesh renderers, and beside it, below the model's path as a folder, a
/// mesh for each mesh, a material for each material, a texture for each picture and a clip for each animation. The
/// model's files are read only from inside the sources.
/// </summary>
public static class ModelImport
{
    /// <summary>The entries, or a fault as the message of a <see cref="ModelException"/>.</summary>
    /// <param name="sources">The folder of sources, outside which nothing is read.</param>
    /// <param name="path">The model's path in the sources, with '/' between folders.</param>
    /// <exception cref="ModelException">The file cannot be read as a model.</exception>
    public static List<ModelEntry> Import(string sources, string path)
    {
        var model = Load(sources, path);
        var entryPath = path.ToLowerInvariant();
        return new Builder(model, entryPath, BareName(path)).Build();
    }

    private static ModelRoot Load(string sources, string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)?.Replace('\\', '/') ?? "";
        var context = ReadContext.Create(name =>
        {
            var relative = folder.Length > 0 ? folder + "/" + Uri.UnescapeDataString(name) : Uri.UnescapeDataString(name);
            var full = ContainedPath.Resolve(sources, relative)
                       ?? throw new ModelException($"\"{name}\" lies outside the sources");
            if (!File.Exists(full))
                throw new ModelException($"\"{name}\" is not a file of the sources");
            return new ArraySegment<byte>(File.ReadAllBytes(full));
        });
        try
        {
            return context.ReadSchema2(System.IO.Path.GetFileName(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours, raised while the library read a file, may reach here wrapped in its own.
            for (var inner = e; inner is not null; inner = inner.InnerException)
            {
                if (inner is ModelException ours)
                    throw ours;
            }

            throw new ModelException(e.Message.Split('\n')[0].Trim());
        }
    }

    private static string BareName(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        return name.Length > 0 ? name : "model";
    }

    /// <summary>Makes the entries of one model; names below the model's path are unique and safe as entry names.</summary>
    private sealed class Builder(ModelRoot model, string entryPath, string name)
    {
        private readonly List<ModelEntry> entries = [];
        private readonly HashSet<string> taken = new(StringComparer.Ordinal);
        private readonly Dictionary<(int Mesh, int Skin), string> meshes = [];
        private readonly Dictionary<int, string> materials = [];
        private readonly Dictionary<int, string?> textures = [];
        private readonly Dictionary<Node, int> ids = [];
        private readonly Dictionary<Node, string> paths = [];
        private int nextId = 1;

        public List<ModelEntry> Build()
        {
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            var roots = scene?.VisualChildren.ToList() ?? [];
            var template = new MemoryStream();
            using (var json = new Utf8JsonWriter(template, new JsonWriterOptions { Indented = true }))
            {
                NumberNodes(roots, "");
                json.WriteStartObject();
                json.WritePropertyName("root");
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteNumber("id", nextId++);
                json.WriteStartArray("children");
                foreach (var root in roots)
                    WriteNode(json, root);
                json.WriteEndArray();
                json.WriteEndObject();
                json.WriteEndObject();
            }

            entries.Insert(0, new ModelEntry(entryPath, "template", nameof(Template), template.ToArray()));
            foreach (var animation in model.LogicalAnimations)
            {
                var path = Unique(animation.Name, "clip", animation.LogicalIndex, ".anim");
                var clip = ClipConversion.Convert(animation, BareName(path), paths);
                entries.Add(new ModelEntry(path, AnimationDecoders.Clip, nameof(AnimationClip), AnimationClipFormat.Write(clip)));
            }

            return entries;
        }

        /// <summary>
        /// Every node gets its id first, so that a skin may name bones anywhere in the tree, and its path below the
        /// model's root, which clips name it by.
        /// </summary>
        private void NumberNodes(IEnumerable<Node> nodes, string parentPath)
        {
            foreach (var node in nodes)
            {
                ids[node] = nextId++;
                var path = parentPath.Length > 0 ? parentPath + "/" + ClipConversion.NodeName(node) : ClipConversion.NodeName(node);
                paths[node] = path;
                NumberNodes(node.VisualChildren, path);
            }
        }

        private void WriteNode(Utf8JsonWriter json, Node node)
        {
            var local = node.LocalTransform;
            if (!local.TryDecompose(out var transform))
                throw new ModelException($"node \"{node.Name}\" has a matrix that is no scale, rotation and translation");
            json.WriteStartObject();
            json.WriteString("name", ClipConversion.NodeName(node));
            json.WriteNumber("id", ids[node]);
            WriteNumbers(json, "position", Handedness.Point(transform.Translation));
            var rotation = Handedness.Rotation(transform.Rotation);
            WriteNumbers(json, "rotation", rotation.X, rotation.Y, rotation.Z, rotation.W);
            WriteNumbers(json, "scale", transform.Scale);
            if (node.Mesh is { } mesh)
                WriteRenderer(json, node, mesh);
            json.WriteStartArray("children");
            foreach (var child in node.VisualChildren)
                WriteNode(json, child);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        private void WriteRenderer(Utf8JsonWriter json, Node node, SharpGLTF.Schema2.Mesh mesh)
        {
            var skin = node.Skin;
            var meshPath = MeshEntry(mesh, skin);
            json.WriteStartArray("components");
            if (skin is null)
            {
                json.WriteStartObject();
                json.WriteString("type", "MeshFilter");
                json.WriteStartObject("fields");
                WriteAsset(json, "mesh", meshPath);
                json.WriteEndObject();
                json.WriteEndObject();
            }

            json.WriteStartObject();
            json.WriteString("type", skin is null ? "MeshRenderer" : "SkinnedMeshRenderer");
            json.WriteStartObject("fields");
            json.WriteStartArray("materials");
            foreach (var primitive in mesh.Primitives)
            {
                if (primitive.Material is { } material)
                    WriteAsset(json, null, MaterialEntry(material));
                else
                    WriteAsset(json, null, StockDefault);
            }

            json.WriteEndArray();
            if (skin is not null)
            {
                WriteAsset(json, "sharedMesh", meshPath);
                json.WriteStartArray("bones");
                foreach (var joint in skin.Joints)
                {
                    if (ids.TryGetValue(joint, out var id))
                        WriteReference(json, null, id);
                    else
                        json.WriteNullValue();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndArray();
        }

        /// <summary>Primitives with no material draw with the engine's plain lit one.</summary>
        private static string StockDefault => StockAssets.Folder + "lit.mat";

        private string MeshEntry(SharpGLTF.Schema2.Mesh mesh, Skin? skin)
        {
            var key = (mesh.LogicalIndex, skin?.LogicalIndex ?? -1);
            if (meshes.TryGetValue(key, out var known))
                return known;
            var path = Unique(mesh.Name, "mesh", mesh.LogicalIndex, ".mesh");
            var converted = MeshConversion.Convert(mesh, BareName(path), skin);
            entries.Add(new ModelEntry(path, GraphicsDecoders.Mesh, "Mesh", MeshFormat.Write(converted)));
            meshes[key] = path;
            return path;
        }

        /// <summary>
        /// The material as one of our stock lit surface: base colour and texture; a cut-out below the alpha cutoff
        /// for masked materials; blending in the transparent queue for blended ones; no culling when two-sided;
        /// and the emissive colour.
        /// </summary>
        private string MaterialEntry(SharpGLTF.Schema2.Material material)
        {
            if (materials.TryGetValue(material.LogicalIndex, out var known))
                return known;
            var path = Unique(material.Name, "material", material.LogicalIndex, ".mat");
            materials[material.LogicalIndex] = path;

            var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("shader", "Corvane/Lit");
                var keywords = new List<string>();
                var emission = material.FindChannel("Emissive") is { } emissive ? emissive.Color : Vector4.Zero;
                if (material.Alpha == AlphaMode.MASK)
                    keywords.Add("_ALPHATEST_ON");
                if (emission.X > 0f || emission.Y > 0f || emission.Z > 0f)
                    keywords.Add("_EMISSION");
                if (material.Alpha == AlphaMode.BLEND)
                    json.WriteNumber("queue", 3000);
                json.WriteStartArray("keywords");
                foreach (var keyword in keywords)
                    json.WriteStringValue(keyword);
                json.WriteEndArray();

                json.WriteStartObject("properties");
                var baseColor = material.FindChannel("BaseColor");
                WriteNumbers(json, "_Color", baseColor?.Color ?? Vector4.One);
                if (baseColor?.Texture is { } texture && TextureEntry(texture) is { } texturePath)
                    WriteAsset(json, "_MainTex", texturePath);
                if (material.Alpha == AlphaMode.MASK)
                    json.WriteNumber("_Cutoff", material.AlphaCutoff);
                if (material.Alpha == AlphaMode.BLEND)
                {
                    json.WriteNumber("_SrcBlend", 5);
                    json.WriteNumber("_DstBlend", 10);
                    json.WriteNumber("_ZWrite", 0);
                }

                if (material.DoubleSided)
                    json.WriteNumber("_Cull", 0);
                if (keywords.Contains("_EMISSION"))
                    WriteNumbers(json, "_EmissionColor", emission.X, emission.Y, emission.Z, 1f);
                json.WriteEndObject();
                json.WriteEndObject();
            }

            entries.Add(new ModelEntry(path, GraphicsDecoders.Material, "Material", stream.ToArray()));
            return path;
        }

        /// <summary>PNG and JPEG pictures only, the forms the engine decodes; others are a fault.</summary>
        private string? TextureEntry(Texture texture)
        {
            if (textures.TryGetValue(texture.LogicalIndex, out var known))
                return known;
            var image = texture.PrimaryImage;
            var content = image?.Content ?? default;
            if (image is null || content.IsEmpty)
                return textures[texture.LogicalIndex] = null;
            if (!content.IsPng && !content.IsJpg)
                throw new ModelException($"picture {image.LogicalIndex} is {content.MimeType}; only PNG and JPEG are read");

            var path = Unique(image.Name ?? texture.Name, "texture", texture.LogicalIndex, content.IsPng ? ".png" : ".jpg");
            entries.Add(new ModelEntry(path, GraphicsDecoders.Texture, "Texture2D", content.Content.ToArray()));
            return textures[texture.LogicalIndex] = path;
        }

        /// <summary>"MODEL/NAME.EXT" in lower case, with only letters, digits, '-' and '_' kept of the name.</summary>
        private string Unique(string? given, string kind, int index, string extension)
        {
            var clean = new StringBuilder();
            foreach (var c in (given ?? "").ToLowerInvariant())
                clean.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
            var stem = clean.Length > 0 ? clean.ToString() : kind + index.ToString(CultureInfo.InvariantCulture);
            var candidate = stem;
            for (var n = 2; !taken.Add(candidate + extension); n++)
                candidate = stem + "_" + n.ToString(CultureInfo.InvariantCulture);
            return entryPath + "/" + candidate + extension;
        }

        private static void WriteAsset(Utf8JsonWriter json, string? property, string path)
        {
            if (property is not null)
                json.WritePropertyName(property);
            json.WriteStartObject();
            json.WriteString("asset", path);
            json.WriteEndObject();
        }

        private static void WriteReference(Utf8JsonWriter json, string? property, int id)
        {
            if (property is not null)
                json.WritePropertyName(property);
            json.WriteStartObject();
            json.WriteNumber("ref", id);
            json.WriteEndObject();
        }

        private static void WriteNumbers(Utf8JsonWriter json, string property, Vector3 value) =>
            WriteNumbers(json, property, value.X, value.Y, value.Z);

        private static void WriteNumbers(Utf8JsonWriter json, string property, Vector4 value) =>
            WriteNumbers(json, property, value.X, value.Y, value.Z, value.W);

        private static void WriteNumbers(Utf8JsonWriter json, string property, params ReadOnlySpan<float> values)
        {
            json.WriteStartArray(property);
            foreach (var value in values)
                json.WriteNumberValue(value);
            json.WriteEndArray();
        }
    }
}

/// <summary>A model file that cannot be read; the message says why.</summary>
public sealed class ModelException(string message) : Exception(message);
