using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Packer.Tests;

/// <summary>
/// A small folder of sources for one test, with room beside it for the packages it is packed into; deleted
/// afterwards, with every bundle opened meanwhile, as bundles read their entries from its files. It holds a start
/// script and a module, a picture, a template that refers to the picture, and a data asset.
/// </summary>
internal sealed class SourceFolder : IDisposable
{
    public const string Settings = """{ "product": "Test Game", "version": "1.2.3" }""";

    public SourceFolder(string settings = Settings)
    {
        Root = Path.Combine(Path.GetTempPath(), $"corvane-pack-{Guid.NewGuid():N}");
        Sources = Path.Combine(Root, "sources");
        Write("settings.json", settings);
        Write("lua/lib/startup.lua", "local ui = require('ui.main')\nui.open()\n");
        Write("lua/ui/main.lua", "local M = {}\nfunction M.open() return true end\nreturn M\n");
        Write("art/icons/Sword.png", "\x89PNG not really");
        Write("templates/hero.prefab", """
            { "root": { "name": "Hero", "components": [
              { "type": "Badge", "fields": { "icon": { "asset": "art/icons/sword.png" } } } ] } }
            """);
        Write("data/items.json", """{ "items": [ "sword" ] }""");
        Write("data/tuning.asset", """{ "type": "Tuning", "fields": { "speed": 2 } }""");
    }

    public string Root { get; }

    public string Sources { get; }

    /// <summary>The package folder that tests pack into by default.</summary>
    public string Package => PathOf("package");

    public string PathOf(string name) => Path.Combine(Root, name);

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Sources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public PackResult Pack(string? package = null, string? server = null) =>
        SourcePacker.Pack(new PackOptions { Sources = Sources, Package = package ?? Package, Server = server });

    /// <summary>A bundle file of the default package, by its path there.</summary>
    public Bundle Open(string relative) => Bundle.LoadFromFile(Path.Combine(Package, relative))!;

    /// <summary>The default package's bundle manifest, from the bundle that holds it.</summary>
    public BundleManifest OpenManifest() =>
        Open("AssetBundle/manifest").LoadAsset<BundleManifest>(BundleManifest.EntryPath)!;

    /// <summary>The default package's bundle of that name, in the file the manifest names by its hash.</summary>
    public Bundle Open(BundleManifest manifest, string name) => Open($"AssetBundle/{name}-{manifest.GetBundleHash(name)}");

    /// <summary>Every file of a folder by relative path, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        return files;
    }

    public void Dispose()
    {
        Bundle.UnloadAll(unloadAllObjects: true);
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>A component that the sources' templates use.</summary>
internal sealed class Badge : Component
{
    [Stored] private Asset? icon;

    public Asset? Icon => icon;
}

/// <summary>A data asset type that the sources hold.</summary>
internal sealed class Tuning : DataAsset
{
    [Stored] private float speed = 1f;

    public float Speed => speed;
}
