using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Platform;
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
        var fileName = System.IO.Path.GetFileName(path);
        byte[] Read(string name)
        {
            var relative = folder.Length > 0 ? folder + "/" + Uri.UnescapeDataString(name) : Uri.UnescapeDataString(name);
            var full = ContainedPath.Resolve(sources, relative)
                       ?? throw new ModelException($"\"{name}\" lies outside the sources");
            if (!File.Exists(full))
                throw new ModelException($"\"{name}\" is not a file of the sources");
            return File.ReadAllBytes(full);
        }

        var file = File.ReadAllBytes(ContainedPath.Resolve(sources, path)
                                     ?? throw new ModelException($"\"{path}\" lies outside the sources"));
        ModelExtensions.CheckRequired(file);
        var context = ReadContext.Create(name => new ArraySegment<byte>(name == fileName ? file : Read(name)));
        try
        {
            return context.ReadSchema2(fileName);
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
        /// The material as one of our stock surfaces (lit, or unlit for an unlit material): base colour and texture;
        /// a cut-out below the alpha cutoff for masked materials; blending in the transparent queue for blended ones;
        /// no culling, and back faces lit as backs, when two-sided; and the emissive colour, times its strength, with
        /// its texture. Factors are linear in a model file and become gamma-space colours, as the renderer draws.
        /// </summary>
        private string MaterialEntry(SharpGLTF.Schema2.Material material)
        {
            if (materials.TryGetValue(material.LogicalIndex, out var known))
                return known;
            var path = Unique(material.Name, "material", material.LogicalIndex, ".mat");
            materials[material.LogicalIndex] = path;

            var unlit = material.Unlit;
            var emissive = unlit ? null : material.FindChannel("Emissive");
            var emission = emissive is { } e ? EmissiveColor(e) : Vector4.Zero;
            var keywords = new List<string>();
            if (material.Alpha == AlphaMode.MASK)
                keywords.Add("_ALPHATEST_ON");
            if (emission.X > 0f || emission.Y > 0f || emission.Z > 0f)
                keywords.Add("_EMISSION");
            if (material.DoubleSided && !unlit)
                keywords.Add("_DOUBLE_SIDED");

            var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteString("shader", unlit ? "Corvane/Unlit" : "Corvane/Lit");
                if (material.Alpha == AlphaMode.BLEND)
                    json.WriteNumber("queue", 3000);
                json.WriteStartArray("keywords");
                foreach (var keyword in keywords)
                    json.WriteStringValue(keyword);
                json.WriteEndArray();

                json.WriteStartObject("properties");
                var baseColor = material.FindChannel("BaseColor");
                WriteNumbers(json, "_Color", Gamma(baseColor?.Color ?? Vector4.One));
                if (baseColor is { } channel)
                    WriteTexture(json, "_MainTex", channel);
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
                {
                    WriteNumbers(json, "_EmissionColor", Gamma(emission));
                    WriteTexture(json, "_EmissionMap", emissive!.Value);
                }

                json.WriteEndObject();
                json.WriteEndObject();
            }

            entries.Add(new ModelEntry(path, GraphicsDecoders.Material, "Material", stream.ToArray()));
            return path;
        }

        /// <summary>The emissive factor times its strength, with an alpha of 1.</summary>
        private static Vector4 EmissiveColor(MaterialChannel emissive)
        {
            var strength = emissive.Parameters.Any(static p => p.Name == "EmissiveStrength")
                ? emissive.GetFactor("EmissiveStrength")
                : 1f;
            var factor = emissive.Color;
            return new Vector4(factor.X * strength, factor.Y * strength, factor.Z * strength, 1f);
        }

        /// <summary>A linear colour in gamma space; alpha is a fraction in either and is kept.</summary>
        private static Vector4 Gamma(Vector4 linear) => ((Color)linear).ToGamma();

        /// <summary>
        /// A channel's texture as the property <paramref name="property"/>, with the UV set it reads and its
        /// transform (<see cref="UvTransform"/>) beside it in the properties named after it; none when it has none.
        /// </summary>
        private void WriteTexture(Utf8JsonWriter json, string property, MaterialChannel channel)
        {
            if (channel.Texture is not { } texture || TextureEntry(texture) is not { } texturePath)
                return;
            var transform = channel.TextureTransform;
            var set = transform?.TextureCoordinateOverride ?? channel.TextureCoordinate;
            if (set is < 0 or >= MeshConversion.MaxUvSets)
            {
                throw new ModelException($"a texture of material \"{channel.LogicalParent.Name}\" reads TEXCOORD_"
                    + set.ToString(CultureInfo.InvariantCulture) + ", and only the first four sets are read");
            }

            WriteAsset(json, property, texturePath);
            if (set != 0)
                json.WriteNumber(property + "_UVSet", set);
            if (transform is not null)
            {
                var (scaleOffset, shear) = UvTransform(transform.Matrix);
                WriteNumbers(json, property + "_ST", scaleOffset);
                WriteNumbers(json, property + "_Shear", shear);
            }
        }

        /// <summary>
        /// A texture transform, which maps a model file's texture coordinates (rows from the top), as our scale and
        /// offset (xy, zw) and cross terms (x: how much v adds to u, y: how much u adds to v) on ours, whose rows
        /// start at the bottom: with v' = 1 - v on both sides, u = a u + b v + x and v = c u + d v + y become
        /// u = a u - b v + (b + x) and v = -c u + d v + (1 - d - y).
        /// </summary>
        private static (Vector4 ScaleOffset, Vector4 Shear) UvTransform(Matrix3x2 m)
        {
            var (a, b, c, d) = (m.M11, m.M21, m.M12, m.M22);
            return (new Vector4(a, d, b + m.M31, 1f - d - m.M32), new Vector4(-b, -c, 0f, 0f));
        }

        /// <summary>
        /// PNG and JPEG pictures only, the forms the engine decodes, stored with the sampling that the texture's
        /// sampler asks for; a texture whose pictures are all of other forms is a fault. Where a texture offers a
        /// picture of another form and a PNG or JPEG one as its fallback, the fallback is taken.
        /// </summary>
        private string? TextureEntry(Texture texture)
        {
            if (textures.TryGetValue(texture.LogicalIndex, out var known))
                return known;
            var image = Decodable(texture.PrimaryImage) ?? Decodable(texture.FallbackImage) ?? Present(texture.PrimaryImage);
            if (image is null)
                return textures[texture.LogicalIndex] = null;
            var content = image.Content;
            if (!content.IsPng && !content.IsJpg)
                throw new ModelException($"picture {image.LogicalIndex} is {content.MimeType}; only PNG and JPEG are read");

            var path = Unique(image.Name ?? texture.Name, "texture", texture.LogicalIndex, content.IsPng ? ".png" : ".jpg");
            var bytes = TextureSamplers.Sampling(texture.Sampler).Store(content.Content.Span);
            entries.Add(new ModelEntry(path, GraphicsDecoders.Texture, "Texture2D", bytes));
            return textures[texture.LogicalIndex] = path;
        }

        private static Image? Decodable(Image? image) =>
            Present(image) is { } present && (present.Content.IsPng || present.Content.IsJpg) ? present : null;

        private static Image? Present(Image? image) => image is not null && !image.Content.IsEmpty ? image : null;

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

/// <summary>A model file that cannot be read; each of its faults says why, on a line of its own.</summary>
public sealed class ModelException : Exception
{
    public ModelException(string message)
        : this([message])
    {
    }

    public ModelException(IReadOnlyList<string> faults)
        : base(string.Join("\n", faults))
    {
        Faults = faults;
    }

    public IReadOnlyList<string> Faults { get; }
}
