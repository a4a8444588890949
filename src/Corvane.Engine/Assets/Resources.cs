using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Assets;

/// <summary>
/// The assets packed with the game itself: the sources' top folder "resources/", found by their path below it
/// without extension, so that "TestController/Role/walker" is "resources/TestController/Role/walker.controller". They
/// are the entries of the package folder's resource bundle, which is opened on first use and again after it was
/// unloaded.
/// </summary>
/// <remarks>
/// The resource bundle is no bundle of the manifest and is not served for updates. Its assets may refer to those of
/// bundles that are open when they load.
/// </remarks>
public static class Resources
{
    /// <summary>The resource bundle's file name in the package folder.</summary>
    public const string BundleFile = "resources.bundle";

    /// <summary>The sources' folder that the resource bundle is packed from, and so the first part of its paths.</summary>
    public const string Folder = "resources";

    private static Bundle? bundle;
    private static string openedFrom = "";

    /// <summary>
    /// The asset at the path below "resources/", with or without extension, made as <paramref name="type"/>; null for
    /// a miss, or when the package has no resource bundle.
    /// </summary>
    public static EngineObject? Load(string path, Type type) =>
        string.IsNullOrEmpty(path) ? null : Open()?.LoadAsset(FullPath(path), type);

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The same, read on a worker thread; null when the package has no resource bundle.</summary>
    public static AssetLoadOperation? LoadAsync(string path, Type type) => Open()?.LoadAssetAsync(FullPath(path), type);

    private static string FullPath(string path) => Folder + "/" + path.TrimStart('/');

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
