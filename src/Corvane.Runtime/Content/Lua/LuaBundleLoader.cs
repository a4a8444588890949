using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Scripting;

namespace Corvane.Runtime.Content.Lua;

/// <summary>
/// The Lua state's file reader: finds every script inside the Lua bundles that the Lua manifest lists. A setup chunk
/// registers each source with the bundle that holds it; a read opens that bundle once and keeps it open, and returns
/// the bytes of the text asset inside. While the developer GUI reads local sources, loose files are read instead.
/// </summary>
/// <remarks>
/// Bundles come from the script-side cache "BundleCache" when a download put them there, else from the package. A
/// bundle whose file name carries its hash is checked against it before it opens. With content encryption on, a
/// packaged bundle is opened through its deciphered copy under "DecryptLuaCache".
/// </remarks>
public sealed class LuaBundleLoader : ScriptFileReader
{
    /// <summary>What every Lua bundle's name begins with.</summary>
    public const string AssetBundlePrefix = "lua/";

    /// <summary>The root of Lua source asset paths. Spelled as content knows it.</summary>
    public const string AssetPrefxi = "Assets/Game/LuaBundle/";

    /// <summary>The setting that bounds the instructions that the Lua manifest's chunk may run.</summary>
    public const string ManifestBudgetSetting = "content.luaManifestBudget";

    /// <summary>
    /// Far more than a manifest's table takes to build, a few instructions an entry, and still a small part of a
    /// second for the interpreter.
    /// </summary>
    public const int DefaultManifestBudget = 10_000_000;

    private const string CacheFolder = "BundleCache";
    private const string DecryptFolder = "DecryptLuaCache";

    private readonly Dictionary<string, string> lookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bundle> assetBundleDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> resAliasPathMap = new(StringComparer.Ordinal);
    private readonly HashSet<string> notSaveBundleMap = new(StringComparer.Ordinal);

    /// <summary>Alias lookup stays off in this build; the map is kept for content that names aliases.</summary>
    private readonly bool isLoadAliasResPath = false;

    /// <summary>How many source files are registered.</summary>
    public int Count => lookup.Count;

    /// <summary>The alias map is never filled in this build, so nothing to load.</summary>
    public void LoadAliasResPathMap()
    {
    }

    public string GetAliasResPath(string path) =>
        isLoadAliasResPath && resAliasPathMap.TryGetValue(path, out var alias) ? alias : path;

    /// <summary>
    /// Runs the setup chunk in the state, which reads the Lua manifest and registers every source through the global
    /// "AddLuaBundle", then clears that global. A missing or malformed manifest throws the chunk's Lua error.
    /// </summary>
    /// <remarks>
    /// The manifest runs under the budget of instructions of the setting <see cref="ManifestBudgetSetting"/>. A cached
    /// copy that runs past it is logged and deleted, and the packaged one is read instead; a packaged one that does
    /// fails as a malformed one does.
    /// </remarks>
    public void SetupLuaLoader(LuaState luaState)
    {
        ScriptLog.Info("Start setup lua lookup");
        using var chunk = luaState.Evaluate(LuaSources.Read("setup.lua"), "corvane/setup.lua") as LuaFunction
            ?? throw new InvalidOperationException("The Lua setup chunk gave no function.");
        chunk.Call(Application.PersistentDataPath,
            Application.Settings.GetLimit(ManifestBudgetSetting, DefaultManifestBudget));
        ScriptLog.Info($"setup lua lookup complete, lua count:{lookup.Count}");
    }

    /// <summary>Registers a source with its bundle's file path; the first registration of a name wins.</summary>
    public void AddLuaBundle(string luaFile, string luaBundle) => lookup.TryAdd(luaFile.ToLowerInvariant(), luaBundle);

    public override byte[]? Read(string fileName) => ReadFile(fileName);

    public byte[]? ReadFile(string fileName)
    {
        var gui = RuntimeGUIMgr.Instance;
        if (gui.IsGUIOpening() && gui.IsUseLocalLuaFile())
            return ReadLooseFile(fileName);
        return ReadAssetBundleFile(fileName);
    }

    /// <summary>The bundle road: the registered bundle, opened or reused, and its text asset's bytes.</summary>
    public byte[]? ReadAssetBundleFile(string fileName)
    {
        var path = GetLuaFileFullPath(fileName);
        if (!lookup.TryGetValue(path, out var bundlePath))
        {
            ScriptLog.Error($"Load lua file failed: {path}, bundle is not existed.");
            return null;
        }

        var uncached = notSaveBundleMap.Contains(bundlePath);
        if (assetBundleDict.TryGetValue(bundlePath, out var bundle))
        {
            if (bundle.IsUnloaded)
            {
                ScriptLog.Error($"[LuaBundleLoader] bundle is failed! {bundlePath}, {fileName}");
                return null;
            }
        }
        else
        {
            var file = FileToOpen(bundlePath);
            bundle = OpenChecked(file);
            if (bundle is null)
            {
                ScriptLog.Error($"[LuaBundleLoader] can not open bundle {bundlePath} for {fileName} from {file}");
                return null;
            }

            if (!uncached)
                assetBundleDict[bundlePath] = bundle;
        }

        var asset = bundle.LoadAsset<TextAsset>(path);
        byte[]? bytes = null;
        if (asset is not null)
        {
            bytes = asset.Bytes;
            AssetMemory.UnloadAsset(asset);
        }

        if (uncached)
            bundle.Unload(unloadAllLoadedObjects: true);
        if (bytes is null)
            ScriptLog.Error($"Load lua file failed: {fileName}, can not load asset fomr bundle.");
        return bytes;
    }

    /// <summary>
    /// "Assets/Game/LuaBundle/" and the name, with ".lua" and then ".bytes" added unless it ends in them, in lower
    /// case: "ui/main" is "assets/game/luabundle/ui/main.lua.bytes".
    /// </summary>
    public static string GetLuaFileFullPath(string fileName)
    {
        var path = AssetPrefxi + fileName;
        if (!path.EndsWith(".lua", StringComparison.Ordinal))
            path += ".lua";
        if (!path.EndsWith(".bytes", StringComparison.Ordinal))
            path += ".bytes";
        return path.ToLowerInvariant();
    }

    public bool IsLuaFileExist(string fileName) => lookup.ContainsKey(GetLuaFileFullPath(fileName));

    /// <summary>
    /// Points one source at another bundle file. Both the old and the new bundle are never kept open from now on:
    /// each read opens and unloads them.
    /// </summary>
    public void OverrideLuaBundle(string fileName, string bundleName)
    {
        var path = GetLuaFileFullPath(fileName);
        if (lookup.TryGetValue(path, out var old))
        {
            lookup[path] = bundleName;
            StopCaching(old);
        }
        else
        {
            lookup[path] = bundleName;
        }

        StopCaching(bundleName);
    }

    /// <summary>Unloads every open Lua bundle with what was loaded from it; the registrations stay.</summary>
    public void PruneLuaBundles()
    {
        foreach (var bundle in assetBundleDict.Values)
            bundle.Unload(unloadAllLoadedObjects: true);
        assetBundleDict.Clear();
    }

    private void StopCaching(string bundlePath)
    {
        if (!notSaveBundleMap.Add(bundlePath))
            return;
        if (assetBundleDict.Remove(bundlePath, out var open))
            open.Unload(unloadAllLoadedObjects: true);
    }

    /// <summary>
    /// The file to open for a registered bundle: a cached download as it is; with content encryption on, a packaged
    /// bundle's deciphered copy under "DecryptLuaCache", made on its first read.
    /// </summary>
    private static string FileToOpen(string bundlePath)
    {
        if (!EncryptMgr.IsEncryptAsset() || bundlePath.Contains(EncryptMgr.GetEncryptPath("/" + CacheFolder + "/")))
            return bundlePath;

        // The packaged root is a path, not a pattern: it is taken off the front as it stands.
        var root = EncryptMgr.GetEncryptStreamPath();
        var relative = root.Length > 0 && bundlePath.StartsWith(root, StringComparison.Ordinal)
            ? bundlePath[root.Length..]
            : bundlePath;
        var target = Application.PersistentDataPath + "/" + EncryptMgr.GetEncryptPath(DecryptFolder + "/" + relative);
        return EncryptMgr.DecryptAssetBundle(bundlePath, target) ? target : bundlePath;
    }

    /// <summary>
    /// Opens a bundle file. Where the file's name ends in "-" and a hash, as the manifest names bundles, its bytes
    /// must have that hash: downloaded scripts are not run unchecked.
    /// </summary>
    private static Bundle? OpenChecked(string file)
    {
        var name = Path.GetFileName(file);
        var dash = name.LastIndexOf('-');
        if (dash < 0 || !Hash128.TryParse(name.AsSpan(dash + 1), out var expected) || !expected.IsValid)
            return Bundle.LoadFromFile(file);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var actual = BundleHash.Of(bytes);
        if (actual != expected)
        {
            ScriptLog.Error($"[LuaBundleLoader] {file} has the hash {actual}, not the {expected} that its name gives");
            return null;
        }

        return Bundle.LoadFromMemory(bytes);
    }

    /// <summary>The developer road: a loose file of the search folders; "lib/" sources may be ciphered.</summary>
    private byte[]? ReadLooseFile(string fileName)
    {
        var bytes = base.Read(fileName);
        if (bytes is not null && fileName.StartsWith("lib/", StringComparison.Ordinal))
            bytes = Encrypter.Decrypt(bytes);
        return bytes;
    }
}
