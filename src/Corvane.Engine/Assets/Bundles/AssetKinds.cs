namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// The kinds of entry that the engine itself reads. Other layers add theirs, such as textures and sounds, by
/// registering a decoder under a kind of their own with <see cref="AssetDecoders.Register"/>.
/// </summary>
public static class AssetKinds
{
    /// <summary>A file kept as it is, read as a <see cref="TextAsset"/>: text, Lua, JSON, raw bytes.</summary>
    public const string Text = "text";

    /// <summary>A <see cref="BundleManifest"/>.</summary>
    public const string Manifest = "manifest";

    /// <summary>A stored scene, which the scene layer loads by name rather than as an asset.</summary>
    public const string Scene = "scene";
}
