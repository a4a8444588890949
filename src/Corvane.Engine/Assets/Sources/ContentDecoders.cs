using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Assets.Sources;

/// <summary>
/// Lets bundles hold stored content: the decoders of templates and data assets, and the builder of stored scenes.
/// The engine host installs them as it starts, so each engine begins with these, whatever the one before it used.
/// </summary>
public static class ContentDecoders
{
    /// <summary>The entry kind of a template, from a ".prefab" file.</summary>
    public const string Template = "template";

    /// <summary>The entry kind of a data asset; the entry's type name is the asset's type.</summary>
    public const string Data = "data";

    public static void Install()
    {
        AssetDecoders.Register(Template, new TemplateDecoder());
        AssetDecoders.Register(Data, new DataDecoder());
        AssetDecoders.SceneBuilder = BuildScene;
    }

    private static void BuildScene(Scene scene, string path, byte[] bytes, IAssetResolver references) =>
        LogFaults(ContentFiles.ReadScene(bytes, path, references));

    private static void LogFaults(IReadOnlyList<ContentError> errors)
    {
        foreach (var error in errors)
            Log.Error(error.ToString());
    }

    /// <summary>A template, or its root object when that is what the caller asked for.</summary>
    private sealed class TemplateDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(Template)) || requested == typeof(SceneObject);

        public override Type? WholeOf(Type requested) => requested == typeof(SceneObject) ? typeof(Template) : null;

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            // The root of the one template that the bundle keeps, so that both loads give the same objects.
            if (request.RequestedType == typeof(SceneObject))
                return (request.References.Resolve(request.Path, typeof(Template)) as Template)?.Root;

            var result = ContentFiles.ReadTemplate(request.Bytes, request.Path, request.References);
            LogFaults(result.Errors);
            if (result.Value is not { } template)
                return null;
            template.Name = request.AssetName;
            return template;
        }
    }

    private sealed class DataDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            StoredTypes.FindByName(typeName, out _) is { } description && requested.IsAssignableFrom(description.Type);

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            var result = ContentFiles.ReadDataAsset(request.Bytes, request.Path, request.References);
            LogFaults(result.Errors);
            if (result.Value is not { } asset)
                return null;
            asset.Name = request.AssetName;
            if (request.RequestedType.IsInstanceOfType(asset))
                return asset;
            EngineObject.DestroyImmediate(asset);
            return null;
        }
    }
}
