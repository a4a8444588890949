using System.Globalization;
using System.Text.Json;

namespace Corvane.Engine.Assets.Sources;

/// <summary>
/// Writes stored values as content: indented JSON that reads back into the same values. References to objects of the
/// file being written become ids; assets become their paths.
/// </summary>
public sealed class ContentWriter
{
    private readonly Dictionary<EngineObject, long>? ids;

    internal ContentWriter(Utf8JsonWriter json, IAssetResolver? assets, Dictionary<EngineObject, long>? ids)
    {
        Json = json;
        Assets = assets;
        this.ids = ids;
    }

    public Utf8JsonWriter Json { get; }

    public IAssetResolver? Assets { get; }

    /// <summary>The ids of the objects and components of the file being written, or null for a data asset.</summary>
    internal Dictionary<EngineObject, long>? Ids => ids;

    /// <summary>A number; the values that JSON cannot hold are written as the strings that the readers take.</summary>
    public void WriteSingle(float value)
    {
        if (float.IsFinite(value))
            Json.WriteNumberValue(value);
        else
            Json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    public void WriteDouble(double value)
    {
        if (double.IsFinite(value))
            Json.WriteNumberValue(value);
        else
            Json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes <c>null</c>, <c>{"ref": id}</c>, <c>{"asset": path}</c> with an inner path where it needs one, or
    /// <c>{"shader": name}</c> for a shader, which is found by its name.
    /// </summary>
    public void WriteReference(EngineObject? target)
    {
        if (target.IsMissing)
        {
            Json.WriteNullValue();
            return;
        }

        if (target is Graphics.Shaders.Shader shader)
        {
            Json.WriteStartObject();
            Json.WriteString("shader", shader.Name);
            Json.WriteEndObject();
            return;
        }

        if (ids is not null && ids.TryGetValue(target!, out var id))
        {
            Json.WriteStartObject();
            Json.WriteNumber("ref", id);
            Json.WriteEndObject();
            return;
        }

        var (asset, below) = OuterPlace(target!);
        if (asset is null)
        {
            // Nothing names it from outside this file, such as an object made at run time.
            Json.WriteNullValue();
            return;
        }

        Json.WriteStartObject();
        Json.WriteString("asset", asset);
        if (below is not null)
            Json.WriteString("path", below);
        Json.WriteEndObject();
    }

    private (string? Asset, string? Below) OuterPlace(EngineObject target)
    {
        if (Assets is null)
            return (null, null);
        var obj = target as SceneObject ?? (target as Component)?.Owner;
        if (obj is null)
            return (Assets.PathOf(target), null);

        var root = obj.Transform.Root;
        if (Assets.PathOf(root.SceneObject) is not { } path)
            return (null, null);
        return obj.Transform == root ? (path, null) : (path, PathBelow(obj.Transform, root));
    }

    private static string PathBelow(Transform transform, Transform root)
    {
        var path = transform.Name;
        for (var t = transform.Parent; t is not null && t != root; t = t.Parent)
            path = t.Name + "/" + path;
        return path;
    }
}
