using System.Globalization;
using System.Text;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Platform;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>
/// The memory window's files: the record of a saving census, the comparison of a later one with it, snapshot lists
/// and the bundle-leak report. Each tells, for the objects that the scripts hold, where the scripts loaded them, so
/// that a leak can be traced back to script code.
/// </summary>
public static partial class TextureWindow
{
    /// <summary>The folder under the data folder that snapshots and bundle-leak reports go to.</summary>
    public const string SnapshotFolder = "TextureSnapShot";

    /// <summary>The comparison file, in the data folder itself.</summary>
    public const string CompareFileName = "TextureCompare.txt";

    private const string NoTrace = "Not Find Lua TraceBack";
    private const string TraceHeader = "\n\n------------------------Lua TraceBack----------------------------\n";
    private const string LeakHeader = "\n\n------------------------AssetBundleLeak----------------------------\n";

    private static readonly string[] leakLabels = ["assetbundle_leak", "assetbundle_leak_detail", "res_pool_leak"];

    /// <summary>Records the current lists and record, as the starting point of the next comparison.</summary>
    public static void SaveList()
    {
        var s = State;
        Copy(s.textureList, s.savedTextureList);
        Copy(s.meshList, s.savedMeshList);
        Copy(s.gameobjList, s.savedGameobjList);
        Copy(s.shaderList, s.savedShaderList);
        Copy(s.bundleList, s.savedBundleList);
        Copy(s.materialList, s.savedMaterialList);
        s.savedFrameTimeStamp = s.frameTimeStamp;
        s.savedTotalTextureCount = s.totalTextureCount;
        s.savedTotalBytes = s.totalBytes;
        s.savedTotalTextureBytes = s.totalTextureBytes;
        s.savedTotalMeshBytes = s.totalMeshBytes;
        s.savedTotalShaderBytes = s.totalShaderBytes;
        s.savedTotalBundleBytes = s.totalBundleBytes;
        s.savedPssBytes = s.totalPssBytes;
    }

    /// <summary>
    /// Writes "TextureCompare.txt": what each kind gained and lost since the recording, with the script traces of
    /// what the scripts hold among the gains. Nothing while the recording holds no texture.
    /// </summary>
    public static void CompareList()
    {
        var s = State;
        if (s.savedTextureList.Count == 0)
            return;
        var (resources, instances) = GetLuaResourceMap();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"游戏运行时间：{Time.RealtimeSinceStartup}\n");
        text.Append(CultureInfo.InvariantCulture, $"{GetInfo()}\n\n");
        text.Append(CultureInfo.InvariantCulture,
            $"DiffTime:{s.frameTimeStamp - s.savedFrameTimeStamp} DiffCount:{s.totalTextureCount - s.savedTotalTextureCount} " +
            $"DiffBytes:{FormatBytes(s.totalBytes - s.savedTotalBytes)}\n");

        var added = Section(text, "Texture", "Texture", s.savedTextureList, s.textureList, false);
        Trace(text, FindTextureReferences(added, resources, instances));
        added = Section(text, "Mesh", "Mesh", s.savedMeshList, s.meshList, false);
        Trace(text, FindTextureReferences(added, resources, instances));
        added = Section(text, "Material", "Material", s.savedMaterialList, s.materialList, false);
        Trace(text, FindMaterialReferences(added, resources, instances));
        Section(text, "Shader", "Shader", s.savedShaderList, s.shaderList, false);
        Section(text, "AssetBundle", "AssetBundle", s.savedBundleList, s.bundleList, true);
        added = Section(text, "GameObject", "Gameobj", s.savedGameobjList, s.gameobjList, false);
        Trace(text, FindGameObjectReferences(added, resources, instances));

        var leak = GetAssetBundleLeak();
        if (leak.Length > 0)
            text.Append(LeakHeader).Append(leak);
        Write(Path.Combine(Application.PersistentDataPath, CompareFileName), text.ToString());
    }

    /// <summary>
    /// The items of <paramref name="newList"/> whose ids <paramref name="oldList"/> lacks, and those of the old list
    /// that the new one lacks. With <paramref name="flag"/>, an added item and a removed one of the same name pair off
    /// and leave both lists, so that an object unloaded and loaded again under its name is listed in neither.
    /// </summary>
    public static (List<MemoryItem> Added, List<MemoryItem> Removed) CompareList(List<MemoryItem> oldList,
        List<MemoryItem> newList, bool flag)
    {
        var oldIds = new HashSet<int>();
        foreach (var item in oldList)
            oldIds.Add(item.InstanceID);
        var newIds = new HashSet<int>();
        foreach (var item in newList)
            newIds.Add(item.InstanceID);

        var added = newList.FindAll(item => !oldIds.Contains(item.InstanceID));
        var removed = oldList.FindAll(item => !newIds.Contains(item.InstanceID));
        if (!flag)
            return (added, removed);

        var pairedAdded = new List<MemoryItem>();
        var pairedRemoved = new List<MemoryItem>();
        foreach (var item in added)
        {
            var match = removed.FindIndex(r => r.name == item.name);
            if (match < 0)
                continue;
            pairedAdded.Add(item);
            pairedRemoved.Add(removed[match]);
        }

        foreach (var item in pairedAdded)
            added.Remove(item);
        foreach (var item in pairedRemoved)
            removed.Remove(item);
        return (added, removed);
    }

    /// <summary>One line an item: "\t[id]Name:name,Bytes:size".</summary>
    public static string ListToString(List<MemoryItem> list)
    {
        var text = new StringBuilder();
        foreach (var item in list)
            text.Append(CultureInfo.InvariantCulture, $"\t[{item.InstanceID}]Name:{item.name},Bytes:{item.size}\n");
        return text.ToString();
    }

    /// <summary>
    /// Writes one snapshot list to "TextureSnapShot/{fileName}_{time}.txt", with the script traces of what the
    /// scripts hold among its items.
    /// </summary>
    public static void Save(List<MemoryItem> list, string fileName)
    {
        var folder = Path.Combine(Application.PersistentDataPath, SnapshotFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[TextureWindow] Fail {folder}: {e.Message}");
        }

        var (resources, instances) = GetLuaResourceMap();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"游戏运行时间：{Time.RealtimeSinceStartup}\n");
        text.Append(CultureInfo.InvariantCulture, $"{GetInfo()}\n\n");
        text.Append(ListToString(list));
        var entries = FindTextureReferences(list, resources, instances);
        if (entries.Count > 0)
        {
            text.Append(TraceHeader);
            foreach (var entry in entries)
                text.Append(entry);
        }

        Write(Path.Combine(folder, $"{fileName}_{Stamp()}.txt"), text.ToString());
    }

    /// <summary>Writes the scripts' bundle-leak report to "TextureSnapShot/AssetBundleLeak_{time}.txt" when there is one.</summary>
    public static void SaveAssetBundleLeak()
    {
        var text = GetAssetBundleLeak();
        if (text.Length == 0)
            return;
        Write(Path.Combine(Application.PersistentDataPath, SnapshotFolder, $"AssetBundleLeak_{Stamp()}.txt"), text);
    }

    /// <summary>
    /// The scripts' bundle-leak report, each part after its label: the bundle leaks, their detail and the pool leaks;
    /// empty without a root object or a report.
    /// </summary>
    public static string GetAssetBundleLeak()
    {
        if (GameRoot.Instance?.GetAssetBundleLeak() is not { Length: > 0 } parts)
            return "";
        var text = new StringBuilder();
        for (var i = 0; i < parts.Length; i++)
            text.Append(i < leakLabels.Length ? leakLabels[i] : leakLabels[0]).Append('\n').Append(parts[i]).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The instance ids that the scripts hold: resources, and scene-object instances. The instances are asked for
    /// only when the scripts hold resources.
    /// </summary>
    public static (HashSet<int> Resources, HashSet<int> Instances) GetLuaResourceMap()
    {
        var resources = new HashSet<int>();
        var instances = new HashSet<int>();
        if (GameRoot.Instance is not { } root)
            return (resources, instances);
        var held = root.GetAllResources();
        if (held.Length == 0)
            return (resources, instances);
        resources.UnionWith(held);
        instances.UnionWith(root.GetAllGameObject());
        return (resources, instances);
    }

    /// <summary>
    /// The trace entries of the listed textures (or meshes) that the scripts hold, directly or through the packed
    /// sprites drawn from them.
    /// </summary>
    public static List<string> FindTextureReferences(List<MemoryItem> list, HashSet<int> resourceMap,
        HashSet<int> instanceMap)
    {
        var sprites = new Dictionary<int, List<Sprite>>();
        foreach (var sprite in EngineObject.FindAll<Sprite>())
        {
            if (!sprite.Packed || sprite.Texture is not { } texture)
                continue;
            if (!sprites.TryGetValue(texture.Id, out var filed))
                sprites.Add(texture.Id, filed = []);
            filed.Add(sprite);
        }

        var noMaterials = new Dictionary<int, List<Material>>();
        var noSceneObjects = new Dictionary<int, List<SceneObject>>();
        var entries = new List<string>();
        foreach (var item in list)
        {
            var found = FindTextureResources(item.InstanceID, resourceMap, instanceMap, sprites, noMaterials,
                noSceneObjects);
            foreach (var reference in found)
            {
                entries.Add(string.Create(CultureInfo.InvariantCulture,
                    $"[{item.InstanceID}] [Texture]{item.name}{reference.path} \n{TraceOf(reference.instanceID)}\n\n"));
            }
        }

        return entries;
    }

    /// <summary>Materials carry no trace of their own: always empty.</summary>
    public static List<string> FindMaterialReferences(List<MemoryItem> list, HashSet<int> resourceMap,
        HashSet<int> instanceMap) => [];

    /// <summary>The trace entries of the listed scene objects that the scripts hold, as templates or as instances.</summary>
    public static List<string> FindGameObjectReferences(List<MemoryItem> list, HashSet<int> resourceMap,
        HashSet<int> instanceMap)
    {
        var entries = new List<string>();
        foreach (var item in list)
        {
            var id = item.InstanceID;
            if (!resourceMap.Contains(id) && !instanceMap.Contains(id))
                continue;
            var kind = resourceMap.Contains(id) ? "Prefab" : "GameObject(Instance)";
            entries.Add(string.Create(CultureInfo.InvariantCulture, $"[{id}] [{kind}]{item.name} \n{TraceOf(id)}\n\n"));
        }

        return entries;
    }

    /// <summary>
    /// What holds one texture for the scripts: the texture itself when they hold it, and each packed sprite drawn
    /// from it, with the sprite's id when they hold the sprite. The material and scene-object chains are followed the
    /// same way where the caller gives them.
    /// </summary>
    public static List<ResourceItem> FindTextureResources(int instanceID, HashSet<int> resourceMap,
        HashSet<int> instanceMap, Dictionary<int, List<Sprite>> spriteMap,
        Dictionary<int, List<Material>> materialsMap, Dictionary<int, List<SceneObject>> gameObjectsMap)
    {
        var found = new List<ResourceItem>();
        if (resourceMap.Contains(instanceID))
            found.Add(new ResourceItem("", instanceID));
        Follow(found, spriteMap, instanceID, "Sprite", resourceMap);
        Follow(found, materialsMap, instanceID, "Material", resourceMap);
        Follow(found, gameObjectsMap, instanceID, "GameObject", instanceMap);
        return found;
    }

    private static void Follow<T>(List<ResourceItem> found, Dictionary<int, List<T>> map, int instanceID, string kind,
        HashSet<int> held) where T : EngineObject
    {
        if (!map.TryGetValue(instanceID, out var users))
            return;
        foreach (var user in users)
            found.Add(new ResourceItem($" => [{kind}]{user.Name}", held.Contains(user.Id) ? user.Id : 0));
    }

    /// <summary>
    /// One kind's section of the comparison: its header, the added and the removed lists. Gives the added list, whose
    /// traces may follow.
    /// </summary>
    private static List<MemoryItem> Section(StringBuilder text, string title, string label, List<MemoryItem> saved,
        List<MemoryItem> current, bool pairByName)
    {
        var (added, removed) = CompareList(saved, current, pairByName);
        text.Append("\n\n------------------------").Append(title).Append("----------------------------\n");
        text.Append(label).Append("AddList\n").Append(ListToString(added));
        text.Append('\n').Append(label).Append("ReduceList\n").Append(ListToString(removed));
        return added;
    }

    private static void Trace(StringBuilder text, List<string> entries)
    {
        if (entries.Count == 0)
            return;
        text.Append(TraceHeader);
        foreach (var entry in entries)
            text.Append('\t').Append(entry);
    }

    /// <summary>The scripts' trace of where they loaded an object, asked only for a real id.</summary>
    private static string TraceOf(int instanceID)
    {
        var trace = instanceID != 0 ? GameRoot.Instance?.GetResTraceBack(instanceID) ?? "" : "";
        return trace.Length > 0 ? trace : NoTrace;
    }

    private static void Copy(List<MemoryItem> from, List<MemoryItem> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private static string Stamp() => DateTime.Now.ToString("HH_mm_ss", CultureInfo.InvariantCulture);

    /// <summary>Writes a file of the window's; a failure is logged with its path and changes nothing else.</summary>
    private static void Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[TextureWindow] Fail {path}: {e.Message}");
        }
    }

    /// <summary>One hit of the reference lookup: the chain that leads to the texture, and the id whose trace is told.</summary>
#pragma warning disable IDE1006 // Named as the memory tools know them.
    public record struct ResourceItem(string path, int instanceID)
    {
        public string path = path;
        public int instanceID = instanceID;
    }
#pragma warning restore IDE1006
}
