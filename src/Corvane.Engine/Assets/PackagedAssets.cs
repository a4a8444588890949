using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Assets;

/// <summary>
/// The assets packed with the game itself, found by their path without extension, such as "shaders/unlit". They are
/// the entries of the package folder's resource bundle, which is opened on first use.
/// </summary>
public static class PackagedAssets
{
    /// <summary>The resource bundle's file name in the package folder.</summary>
    public const string BundleFile = "resources.bundle";

    private static Bundle? bundle;
    private static string openedFrom = "";

    /// <summary>The asset at the path, with or without extension, made as <paramref name="type"/>; null for a miss.</summary>
    public static EngineObject? Load(string path, Type type) => Open()?.LoadAsset(path, type);

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The same, read on a worker thread; null when the package has no resource bundle.</summary>
    public static AssetLoadOperation? LoadAsync(string path, Type type) => Open()?.LoadAssetAsync(path, type);

    /// <summary>The resource bundle of the running engine's package, opened again when the package or bundle changed.</summary>
    private static Bundle? Open()
    {
        var folder = EngineHost.Current?.Options.PackageFolder ?? "";
        if (folder.Length == 0)
            return null;
        var file = Path.Combine(folder, BundleFile);
        if (bundle is { IsUnloaded: false } && openedFrom == file)
            return bundle;

        bundle = null;
        openedFrom = file;
        if (!File.Exists(file))
            return null;
        bundle = Bundle.LoadFromFile(file);
        return bundle;
    }
}
