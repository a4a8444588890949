using System.Text;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Content.Bundles;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Tests.Content;

/// <summary>
/// A data folder and a package folder for one test, real bundle files for them, and an engine over both. Bundles are
/// text bundles: each holds "&lt;name&gt;.txt", whose text is the bundle's name.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string ManifestName = ContentHost.ManifestBundle;

    private readonly string root = Path.Combine(Path.GetTempPath(), "corvane-road-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(PackageFolder);
    }

    public string DataFolder => Path.Combine(root, "data");

    public string PackageFolder => Path.Combine(root, "package");

    public string CacheFolder => Path.Combine(DataFolder, AssetBundleCache.CacheFolderName);

    public TestEngine? Engine { get; private set; }

    /// <summary>Bundle files by name, as <see cref="Bundle(string, Action{BundleWriter}, string[])"/> adds them.</summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public List<ManifestBundle> Listed { get; } = [];

    /// <summary>Makes a text bundle and lists it in the manifest with its dependencies.</summary>
    public Hash128 Bundle(string name, params string[] dependencies) =>
        Bundle(name, writer => writer.AddText(AssetOf(name), Encoding.UTF8.GetBytes(name)), dependencies);

    /// <summary>Makes a bundle of what <paramref name="fill"/> writes and lists it in the manifest.</summary>
    public Hash128 Bundle(string name, Action<BundleWriter> fill, params string[] dependencies)
    {
        var writer = new BundleWriter(name);
        fill(writer);
        var bytes = writer.ToArray();
        var hash = BundleHash.Of(bytes);
        Files[name] = bytes;
        Listed.Add(new ManifestBundle(name, hash, "", dependencies));
        return hash;
    }

    /// <summary>The manifest bundle of every bundle made so far.</summary>
    public byte[] ManifestBundle()
    {
        var writer = new BundleWriter(ManifestName);
        writer.AddManifest(new BundleManifest(Listed));
        return writer.ToArray();
    }

    public static string AssetOf(string bundleName) => bundleName.Replace('/', '_') + ".txt";

    public string FileName(string name) => name + "-" + HashOf(name);

    public Hash128 HashOf(string name) => Listed.Find(b => b.Name == name)!.Hash;

    /// <summary>Puts the manifest and the bundles into the package, listing in "file_list.txt" those not left out.</summary>
    public void Package(params string[] unlisted)
    {
        var list = new List<string> { "AssetBundle/" + ManifestName };
        WritePackaged(ManifestName, ManifestBundle());
        foreach (var (name, bytes) in Files)
        {
            WritePackaged(FileName(name), bytes);
            if (!unlisted.Contains(name))
                list.Add("AssetBundle/" + FileName(name));
        }

        File.WriteAllText(Path.Combine(PackageFolder, AssetBundleCache.FileListName), string.Join('\n', list),
            Encoding.ASCII);
    }

    public void WritePackaged(string relative, byte[] bytes) => Write(Path.Combine(PackageFolder, "AssetBundle", relative), bytes);

    public void WriteCached(string relative, byte[] bytes) => Write(Path.Combine(CacheFolder, relative), bytes);

    /// <summary>A new engine over the folders, as a new run of the game; the old one ends with its open bundles.</summary>
    public TestEngine Start(Settings? settings = null)
    {
        Stop();
        Engine = new TestEngine(step: 0.02f, settings, DataFolder, PackageFolder);

        // The scheduler runs its frame listeners, the asset manager's among them, only once its host exists.
        _ = Scheduler.Instance;
        return Engine;
    }

    /// <summary>Steps frames until the condition holds; downloads and file reads run on workers in real time.</summary>
    public void FramesUntil(Func<bool> condition) => Engine!.FramesUntil(condition);

    /// <summary>Boots the asset road and steps frames until its manifest is ready, as a script waiting for it would.</summary>
    public void BootContent()
    {
        ContentHost.Boot();
        var ready = ContentHost.WaitForManifest();
        FramesUntil(() => !ready.KeepWaiting);
    }

    public void Dispose()
    {
        Stop();
        Directory.Delete(root, recursive: true);
    }

    private void Stop()
    {
        if (Engine is null)
            return;
        Corvane.Engine.Assets.Bundles.Bundle.UnloadAll(unloadAllObjects: true);
        Engine.Dispose();
        Engine = null;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
