namespace Corvane.Engine.Assets.Bundles;

/// <summary>Builds a loading scene's objects from the bytes that a bundle stores for it.</summary>
/// <param name="path">The scene entry's lower-case full path.</param>
public delegate void StoredSceneBuilder(Scene scene, string path, byte[] bytes, IAssetResolver references);

/// <summary>
/// The decoders of entries, by kind. The engine registers raw text and the manifest; the content reader, textures,
/// meshes and sounds register theirs as they start, and the content reader also sets how stored scenes are built.
/// </summary>
public static class AssetDecoders
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<string, AssetDecoder> decoders = new(StringComparer.Ordinal)
    {
        [AssetKinds.Text] = new TextDecoder(),
        [AssetKinds.Manifest] = new BundleManifest.Decoder(),
    };

    /// <summary>
    /// How scenes stored in bundles become objects; until it is set, such a scene loads empty, with an error. Each
    /// engine's start sets the content reader's, so one set meanwhile lasts until the next engine starts.
    /// </summary>
    public static StoredSceneBuilder? SceneBuilder { get; set; }

    /// <summary>Sets the decoder of a kind, replacing any before it.</summary>
    public static void Register(string kind, AssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (gate)
            decoders[kind] = decoder;
    }

    public static AssetDecoder? Find(string kind)
    {
        lock (gate)
            return decoders.GetValueOrDefault(kind);
    }

    /// <summary>A file kept as it is: a text asset over the entry's own bytes, with no copy.</summary>
    private sealed class TextDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(TextAsset));

        public override EngineObject Decode(in AssetDecodeRequest request) => new TextAsset(request.AssetName, request.Bytes);
    }
}
