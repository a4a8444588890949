using System.Security.Cryptography;
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Audio;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Fonts;
using Corvane.Packer.Models;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Services.Channel;

namespace Corvane.Packer;

/// <summary>
/// Turns a folder of sources into a package (docs/packing.md): checks every source and reports all faults at once,
/// builds only the bundles whose sources changed, and replaces the package whole, so that a failed run leaves the
/// previous one as it was. The same sources always give the same bytes.
/// </summary>
public sealed class SourcePacker
{
    /// <summary>Names of files beside the bundles, in the package or on the server, that no bundle may take.</summary>
    private static readonly string[] reservedNames =
    [
        PackageLayout.ManifestBundleName, "luaassetbundle", PackageLayout.VersionName, PackageLayout.FileInfoName,
        "assetbundle", "assetbundle.lua", PackageLayout.DigestListName, PackageLayout.BuildTimeName,
    ];

    private readonly PackOptions options;
    private readonly string sources;
    private readonly string package;
    private readonly List<PackError> errors = [];
    private readonly BuildState previous;
    private readonly BuildState next = new();
    private ContentKey? key;
    private Settings settings = Settings.Empty;
    private byte[] settingsBytes = [];
    private string version = "";

    private SourcePacker(PackOptions options)
    {
        this.options = options;
        sources = FullFolder(options.Sources);
        package = FullFolder(options.Package);
        StagedFolder.Recover(package);
        previous = BuildState.Load(package);
    }

    /// <summary>Packs <see cref="PackOptions.Sources"/> into <see cref="PackOptions.Package"/>.</summary>
    /// <exception cref="PackException">The folders cannot be used, or a source changed while it was packed.</exception>
    public static PackResult Pack(PackOptions options) => new SourcePacker(options).Run();

    /// <summary>
    /// Puts back a package that a pack killed in the middle of replacing it left under a temporary name, completing
    /// the replacement or undoing it, and deletes what killed packs left beside it. True when the package is there.
    /// </summary>
    /// <exception cref="IOException">A folder could not be moved or deleted.</exception>
    public static bool RecoverPackage(string package) => StagedFolder.Recover(FullFolder(package));

    private PackResult Run()
    {
        CheckFolders();
        var files = SourceTree.Scan(sources, errors);
        ReadSettings(files);
        var packed = CheckSources(files);
        var bundles = PlanBundles(packed);
        if (errors.Count > 0)
            return new PackResult(SortedByPlace(errors), [], upToDate: false);

        next.Package = PackageDigest(bundles);
        var upToDate = next.Package == previous.Package && File.Exists(Path.Combine(package, PackageLayout.FileListName));
        if (upToDate)
            RecordTimes();
        var rebuilt = upToDate ? [] : WritePackage(bundles);
        if (options.Server is { } server)
            ServerLayout.Write(package, FullFolder(server), key);
        return new PackResult(errors, rebuilt, upToDate);
    }

    private void CheckFolders()
    {
        if (!Directory.Exists(sources))
            throw new PackException($"{options.Sources}: no such folder of sources");
        if (Inside(package, sources) || Inside(sources, package))
            throw new PackException($"{options.Package}: the package and the sources must not lie in each other");
        if (options.Server is { } server && (Inside(FullFolder(server), sources) || Inside(FullFolder(server), package)
                                             || Inside(package, FullFolder(server))))
        {
            throw new PackException($"{server}: the server folder must lie outside the sources and the package");
        }
    }

    private void ReadSettings(List<SourceFile> files)
    {
        var file = files.Find(static f => f.Kind == SourceKind.Settings);
        if (file is null)
        {
            errors.Add(PackError.OfFile(PackageLayout.SettingsName, "the sources hold no settings.json"));
            return;
        }

        settingsBytes = File.ReadAllBytes(file.FullPath);
        try
        {
            settings = Settings.Parse(Encoding.UTF8.GetString(settingsBytes), PackageLayout.SettingsName);
        }
        catch (SettingsException e)
        {
            errors.Add(PackError.OfFile(PackageLayout.SettingsName, e.Message[(PackageLayout.SettingsName.Length + 2)..]));
            return;
        }

        version = settings.GetString("version");
        var keyText = settings.GetString(ChannelAgent.EncryptKeySetting);
        if (keyText.Length > 0 && !ContentKey.TryParse(keyText, out key))
        {
            errors.Add(new PackError(PackageLayout.SettingsName, 0, 0, "$." + ChannelAgent.EncryptKeySetting,
                "a content key is decimal byte values from 0 to 255 separated by commas"));
        }
    }

    /// <summary>Checks every packed source that changed since the last run, and takes the others' records.</summary>
    private List<SourceFile> CheckSources(List<SourceFile> files)
    {
        var packed = files.FindAll(static f => f.Kind is not (SourceKind.Skipped or SourceKind.Settings));
        next.Descriptions = StoredContentCheck.DescriptionsDigest();
        var descriptionsChanged = next.Descriptions != previous.Descriptions;
        var shaders = new ShaderCheck(options.GlslFrontEnd);
        next.Shaders = ShaderCheck.Digest;
        var shadersChanged = next.Shaders != previous.Shaders;
        using var lua = packed.Exists(static f => f.Kind == SourceKind.Lua) ? new LuaSyntax() : null;
        for (var i = 0; i < packed.Count; i++)
        {
            var file = packed[i];
            Report("checking", i, packed.Count, file.Path);
            if (previous.Files.TryGetValue(file.Path, out var known) && known.Size == file.Size
                && known.Time == file.WriteTicks && !(file.IsJson && descriptionsChanged)
                && !(file.Kind == SourceKind.Shader && shadersChanged))
            {
                next.Files[file.Path] = known;
                continue;
            }

            var bytes = File.ReadAllBytes(file.FullPath);
            List<ContentReference>? references = null;
            string? shader = null;
            switch (file.Kind)
            {
                case SourceKind.Shader:
                    shader = shaders.Check(file.Path, bytes, errors);
                    break;
                case SourceKind.Lua:
                    lua!.Check(file.Path, bytes, errors);
                    break;
                case var _ when file.IsJson:
                    references = [];
                    if (ContentScan.Scan(file.Path, bytes, errors, references))
                        StoredContentCheck.Check(file, bytes, errors);
                    break;
                case SourceKind.Model:
                    ImportModel(file);
                    break;
                case SourceKind.Texture when file.Path.EndsWith(".dds", StringComparison.OrdinalIgnoreCase):
                    if (DdsFile.Fault(bytes) is { } fault)
                        errors.Add(PackError.OfFile(file.Path, fault));
                    break;
            }

            next.Files[file.Path] = new BuildState.FileRecord(file.Size, file.WriteTicks, HashOf(bytes), references, shader);
        }

        Report("checking", packed.Count, packed.Count, "");
        CheckShaderNames(packed);
        return packed;
    }

    /// <summary>
    /// Each shader of the sources has a name of its own, and takes a shipped shader's only where the setting lists it,
    /// since the runtime would draw the shipped one in its place.
    /// </summary>
    private void CheckShaderNames(List<SourceFile> packed)
    {
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in packed)
        {
            if (next.Files[file.Path].Shader is not { } name)
                continue;
            if (!first.TryAdd(name, file.Path))
                errors.Add(PackError.OfFile(file.Path, $"names its shader \"{name}\" as {first[name]} does"));
            else if (Shader.TakesShippedName(name, settings))
            {
                errors.Add(PackError.OfFile(file.Path,
                    $"\"{name}\" is the name of a shipped shader; a game's shader replaces it only where the setting "
                    + $"{Shader.ReplaceStockSetting} lists that name"));
            }
        }
    }

    /// <summary>Groups the sources into bundles, checks their names and resolves references between them.</summary>
    private List<BundlePlan> PlanBundles(List<SourceFile> packed)
    {
        var plans = new SortedDictionary<string, BundlePlan>(StringComparer.Ordinal);
        var entries = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
        foreach (var file in packed)
        {
            if (!plans.TryGetValue(file.Bundle, out var plan))
            {
                plans[file.Bundle] = plan = new BundlePlan(file.Bundle, file.Kind == SourceKind.Lua);
                CheckBundleName(file);
            }

            if (!entries.TryAdd(file.EntryPath, file))
            {
                errors.Add(PackError.OfFile(file.Path,
                    $"names the same asset as {entries[file.EntryPath].Path}, as names are read in lower case"));
            }

            plan.Files.Add(file);
        }

        ResolveReferences(packed, plans);
        return [.. plans.Values];
    }

    private void CheckBundleName(SourceFile file)
    {
        var name = file.Kind == SourceKind.Lua ? file.Bundle[PackageLayout.LuaBundlePrefix.Length..] : file.Bundle;
        var folder = file.Path[..(file.Path.Length - file.Path.Split('/')[^1].Length)];
        if (name.Split('/').Any(static part => part.Length == 0 || !part.All(IsNameCharacter)))
        {
            errors.Add(PackError.OfFile(folder,
                "a bundle's folder is named with letters, digits, '_', '-' and '.' only, as bundle names are file names"));
        }
        else if (file.Kind != SourceKind.Lua && reservedNames.Contains(name.Split('/')[0]))
        {
            errors.Add(PackError.OfFile(folder,
                $"\"{name.Split('/')[0]}\" is the name of a file the packer writes; name the folder otherwise"));
        }
    }

    /// <summary>
    /// Finds the target of every reference, by a source's path with or without its extension as assets are found,
    /// and makes its bundle a dependency of the referring one.
    /// </summary>
    private void ResolveReferences(List<SourceFile> packed, SortedDictionary<string, BundlePlan> plans)
    {
        var targets = new Dictionary<string, string>(StringComparer.Ordinal);
        var shaders = new Dictionary<string, string>(StringComparer.Ordinal);
        var models = new List<(string Folder, string Bundle)>();
        foreach (var file in packed)
        {
            if (file.Kind == SourceKind.Lua)
                continue;
            if (next.Files[file.Path].Shader is { } shader)
                shaders.TryAdd(shader, file.Bundle);
            if (file.Kind == SourceKind.Model)
                models.Add((file.EntryPath + "/", file.Bundle));
            targets.TryAdd(file.EntryPath, file.Bundle);
            var dot = file.EntryPath.LastIndexOf('.');
            if (dot > file.EntryPath.LastIndexOf('/') + 1)
                targets.TryAdd(file.EntryPath[..dot], file.Bundle);
        }

        foreach (var file in packed)
        {
            if (next.Files[file.Path].References is not { } references)
                continue;
            foreach (var reference in references)
            {
                // A shader that the sources hold is reached by name once its bundle is open; others are shipped ones,
                // or the scripts' own.
                if (reference.IsShaderName)
                {
                    if (shaders.TryGetValue(reference.Target, out var holder) && holder != file.Bundle)
                        plans[file.Bundle].Dependencies.Add(holder);
                    continue;
                }

                var wanted = reference.Target.Replace('\\', '/').ToLowerInvariant();

                // The engine's stock assets ship with it, in no bundle.
                if (wanted.StartsWith(StockAssets.Folder, StringComparison.Ordinal))
                    continue;

                // What a model makes lies below its path; the name itself is checked when it loads.
                if (!targets.TryGetValue(wanted, out var bundle)
                    && models.Find(m => wanted.StartsWith(m.Folder, StringComparison.Ordinal)) is { Bundle: { } made })
                {
                    bundle = made;
                }

                if (bundle is null)
                {
                    errors.Add(new PackError(file.Path, reference.Line, reference.Column, reference.Path,
                        $"dangling reference: \"{reference.Target}\" names no asset of the sources"));
                }
                else if (bundle == PackageLayout.ResourceBundleName && file.Bundle != bundle)
                {
                    // No bundle of the manifest can name it as a dependency, so nothing would open it first.
                    errors.Add(new PackError(file.Path, reference.Line, reference.Column, reference.Path,
                        $"\"{reference.Target}\" lies in resources/, which only code reaches, by Resources.Load"));
                }
                else if (bundle != file.Bundle)
                {
                    plans[file.Bundle].Dependencies.Add(bundle);
                }
            }
        }
    }

    /// <summary>Writes the package in a staged folder and swaps it in; gives the names of the bundles built anew.</summary>
    private List<string> WritePackage(List<BundlePlan> bundles)
    {
        using var staged = new StagedFolder(package, PackageLayout.BuildStateName);
        var rebuilt = new List<string>();
        for (var i = 0; i < bundles.Count; i++)
        {
            Report("packing", i, bundles.Count, bundles[i].Name);
            if (!TryReuse(bundles[i], staged))
            {
                Build(bundles[i], staged);
                rebuilt.Add(bundles[i].Name);
            }
        }

        Report("packing", bundles.Count, bundles.Count, "");
        WriteManifests(bundles, staged);
        staged.Write(PackageLayout.SettingsName, settingsBytes);
        staged.Write(PackageLayout.FileListName, FileList(staged.Folder));
        next.Save(staged.Folder);
        staged.Commit();
        return rebuilt;
    }

    /// <summary>
    /// Keeps the write times of sources that were touched but not changed, so that the next run need not read them
    /// again. Only the record is replaced; what it describes stays as it is.
    /// </summary>
    private void RecordTimes()
    {
        if (next.Files.All(f => previous.Files.TryGetValue(f.Key, out var known) && known.Time == f.Value.Time))
            return;
        foreach (var (name, record) in previous.Bundles)
            next.Bundles[name] = record;
        next.Save(package);
    }

    /// <summary>Copies a bundle from the previous package when its inputs are the same; false to build it.</summary>
    private bool TryReuse(BundlePlan plan, StagedFolder staged)
    {
        if (!previous.Bundles.TryGetValue(plan.Name, out var record) || record.Input != plan.Input
            || !Hash128.TryParse(record.Hash, out var hash))
        {
            return false;
        }

        var relative = PackageLayout.PackagedBundleFile(plan.Name, hash);
        var old = Path.Combine(package, relative);
        if (!File.Exists(old))
            return false;
        File.Copy(old, staged.FileFor(relative));
        plan.Hash = hash;
        next.Bundles[plan.Name] = record;
        return true;
    }

    private void Build(BundlePlan plan, StagedFolder staged)
    {
        var writer = new BundleWriter(plan.Name);
        foreach (var dependency in plan.Dependencies)
            writer.AddDependency(dependency);
        foreach (var file in plan.Files)
        {
            var bytes = File.ReadAllBytes(file.FullPath);
            if (HashOf(bytes) != next.Files[file.Path].Hash)
                throw new PackException($"{file.Path}: changed while it was packed; pack again");
            switch (file.Kind)
            {
                case SourceKind.Scene:
                    writer.AddScene(file.EntryPath, bytes);
                    break;
                case SourceKind.Template:
                    writer.Add(file.EntryPath, ContentDecoders.Template, nameof(Template), bytes);
                    break;
                case SourceKind.DataAsset:
                    writer.Add(file.EntryPath, ContentDecoders.Data, StoredContentCheck.DataTypeOf(bytes), bytes);
                    break;
                case SourceKind.Font:
                    writer.Add(file.EntryPath, FontDecoder.Kind, nameof(Font), bytes);
                    break;
                case SourceKind.Sound:
                    writer.Add(file.EntryPath, AudioClipDecoder.Kind, nameof(AudioClip), bytes);
                    break;
                case SourceKind.Material:
                    writer.Add(file.EntryPath, GraphicsDecoders.Material, nameof(Material), bytes);
                    break;
                case SourceKind.Controller:
                    writer.Add(file.EntryPath, AnimationDecoders.Controller, nameof(AnimatorController), bytes);
                    break;
                case SourceKind.Timeline:
                    writer.Add(file.EntryPath, AnimationDecoders.Timeline, nameof(Timeline), bytes);
                    break;
                case SourceKind.Texture:
                    writer.Add(file.EntryPath, GraphicsDecoders.Texture, nameof(Texture2D), bytes);
                    break;
                case SourceKind.Shader:
                    writer.Add(file.EntryPath, GraphicsDecoders.Shader, nameof(Shader), bytes);
                    break;
                case SourceKind.Model:
                    foreach (var entry in ImportModel(file) ?? [])
                        writer.Add(entry.Path, entry.Kind, entry.TypeName, entry.Bytes);
                    break;
                default:
                    writer.AddText(file.EntryPath, bytes);
                    break;
            }
        }

        var bundle = writer.ToArray();
        plan.Hash = BundleHash.Of(bundle);
        WriteStored(staged, PackageLayout.PackagedBundleFile(plan.Name, plan.Hash), bundle, ciphered: plan.IsLua);
        next.Bundles[plan.Name] = new BuildState.BundleRecord(plan.Input, plan.Hash.ToString());
    }

    /// <summary>The entries of a model file, or null with the fault reported.</summary>
    private List<ModelEntry>? ImportModel(SourceFile file)
    {
        try
        {
            return ModelImport.Import(sources, file.Path);
        }
        catch (ModelException e)
        {
            foreach (var fault in e.Faults)
                errors.Add(PackError.OfFile(file.Path, fault));
            return null;
        }
    }

    private void WriteManifests(List<BundlePlan> bundles, StagedFolder staged)
    {
        var listed = bundles.Where(static b => !b.IsLua && b.Name != PackageLayout.ResourceBundleName)
            .Select(static b => new ManifestBundle(b.Name, b.Hash, "", [.. b.Dependencies]));
        var manifest = new BundleWriter(PackageLayout.ManifestBundleName);
        manifest.AddManifest(new BundleManifest(listed));
        staged.Write(PackageLayout.ManifestBundleFile, manifest.ToArray());
        staged.Write(PackageLayout.VersionFile, Encoding.UTF8.GetBytes(version));

        var lua = LuaManifest.Write(bundles.Where(static b => b.IsLua)
            .Select(static b => (b.Name, b.Hash, b.Files.Select(static f => f.LuaPath))));
        WriteStored(staged, PackageLayout.LuaManifestFile, lua, ciphered: true);
    }

    /// <summary>Writes a file, through the content cipher when it is one that is ciphered and there is a key.</summary>
    private void WriteStored(StagedFolder staged, string relative, byte[] bytes, bool ciphered)
    {
        if (ciphered && key is not null)
            key.WriteCiphered(staged.FileFor(relative), bytes);
        else
            staged.Write(relative, bytes);
    }

    /// <summary>Every file under the bundle folder, in ordinal order, one a line: ASCII, as bundle names are.</summary>
    private static byte[] FileList(string root)
    {
        var folder = Path.Combine(root, PackageLayout.BundleFolder);
        var names = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var name in names)
            text.Append(name).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>
    /// Digests what each bundle is made of, and then the package: its bundles, its settings and how it is ciphered.
    /// </summary>
    private string PackageDigest(List<BundlePlan> bundles)
    {
        var keyDigest = key?.Digest ?? "";
        var package = new StringBuilder().Append(BuildState.CurrentFormat).Append('\n')
            .Append(HashOf(settingsBytes)).Append('\n').Append(keyDigest).Append('\n');
        foreach (var plan in bundles)
        {
            var input = new StringBuilder().Append(BuildState.CurrentFormat).Append('\n').Append(plan.Name).Append('\n');
            if (plan.IsLua)
                input.Append(keyDigest).Append('\n');
            foreach (var file in plan.Files)
                input.Append(file.EntryPath).Append('\0').Append(next.Files[file.Path].Hash).Append('\n');
            foreach (var dependency in plan.Dependencies)
                input.Append("needs ").Append(dependency).Append('\n');
            plan.Input = HashOf(Encoding.UTF8.GetBytes(input.ToString()));
            package.Append(plan.Input).Append('\n');
        }

        return HashOf(Encoding.UTF8.GetBytes(package.ToString()));
    }

    private static List<PackError> SortedByPlace(List<PackError> found) =>
        [
            .. found.OrderBy(static e => e.File, StringComparer.Ordinal)
                .ThenBy(static e => e.Line)
                .ThenBy(static e => e.Column),
        ];

    private static bool IsNameCharacter(char c) => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' or '.';

    private void Report(string stage, int done, int total, string item) =>
        options.Progress?.Invoke(new PackProgress(stage, done, total, item));

    private static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string FullFolder(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it.</summary>
    private static bool Inside(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
