using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>
/// The memory census of the developer tools: how many textures, meshes, shaders, bundles, materials and scene objects
/// are loaded and the bytes they hold, with the process's proportional set size and the frame rate beside them. The
/// root object steps it each frame while its census switch is on, which spreads one cycle over six frames, once a
/// second; a full census counts every kind at once and, when it saves, lists each object for the memory window, its
/// snapshots and comparisons.
/// </summary>
/// <remarks>Main thread only. The state belongs to the running engine and lives as long as it.</remarks>
public static partial class TextureWindow
{
    /// <summary>The kinds that the census counts, in the order that a cycle counts them.</summary>
    public enum Tag
    {
        Texture,
        Mesh,
        Shader,
        Bundle,
        Material,
        GameObject,
    }

    /// <summary>Bytes of one uncompressed pixel.</summary>
    public static readonly int RGBA_PIXEL_SIZE = 4;

    /// <summary>Bytes charged for each vertex of a mesh.</summary>
    public static readonly int VERT_SIZE = 120;

    private const int TagCount = 6;

    /// <summary>Real seconds from the end of one census cycle to the start of the next.</summary>
    private const float CycleInterval = 1f;

    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>The census of the running engine.</summary>
    public static Census State => EngineModules.Current.Get<Census>();

    /// <summary>Frames a second over the last measured second; 0 until one second was measured.</summary>
    public static int FPS => (int)State.m_FPS;

    /// <summary>Bytes of textures and meshes together (and shaders, after a full census), as the census last summed them.</summary>
    public static long TotalBytes => State.curTotalBytes;

    /// <summary>How many objects of the kind the census found last.</summary>
    public static int Count(Tag tag)
    {
        var state = State;
        return tag switch
        {
            Tag.Texture => state.curTexureTotalCount,
            Tag.Mesh => state.curMeshTotalCount,
            Tag.Shader => state.curShaderTotalCount,
            Tag.Bundle => state.curBundleTotalCount,
            Tag.Material => state.curMatTotalCount,
            _ => state.curGameobjTotalCount,
        };
    }

    /// <summary>The bytes that the objects of the kind held when the census last counted them.</summary>
    public static long Bytes(Tag tag)
    {
        var state = State;
        return tag switch
        {
            Tag.Texture => state.curTotalTextureBytes,
            Tag.Mesh => state.curTotalMeshBytes,
            Tag.Shader => state.curTotalShaderBytes,
            Tag.Bundle => state.curTotalBundleBytes,
            Tag.Material => state.curTotalMatBytes,
            _ => state.curTotalGameObjectBytes,
        };
    }

    /// <summary>One census step and one frame-rate step; the root object calls it each frame while the census is on.</summary>
    [PerFrame]
    public static void Update()
    {
        DoUpdate();
        var state = State;
        state.m_FrameCount++;
        state.timePassed += Time.Delta;
        if (state.timePassed <= state.fpsMeasuringDelta)
            return;
        state.m_FPS = MathF.Floor(state.m_FrameCount / state.timePassed);
        state.m_FrameCount = 0;
        state.timePassed = 0;
    }

    /// <summary>
    /// Counts the next kind of the running cycle, without listing; after the sixth it reads the PSS and sums textures
    /// and meshes, and the next cycle begins a second later.
    /// </summary>
    [PerFrame]
    public static void DoUpdate()
    {
        if (!Application.IsPlaying)
            return;
        var state = State;
        if (Time.RealtimeSinceStartup < state.timer)
            return;
        if (state.curUpdateIndex == 0)
            state.map.Clear();
        Collect((Tag)state.curUpdateIndex, false);
        if (++state.curUpdateIndex < TagCount)
            return;
        state.curUpdateIndex = 0;
        state.curPssBytes = pss.GetUsedPssMemory() * BytesPerMegabyte;
        state.curTotalBytes = state.curTotalTextureBytes + state.curTotalMeshBytes;
        state.timer = Time.RealtimeSinceStartup + CycleInterval;
    }

    /// <summary>
    /// Counts every kind at once, then reads the PSS; the total then takes shaders in too. With
    /// <paramref name="isSave"/> it also lists every object and records the census for the window. A cycle that was
    /// under way starts afresh at its next step, since this census has marked every object counted.
    /// </summary>
    public static void CollectAll(bool isSave)
    {
        if (!Application.IsPlaying)
            return;
        var state = State;
        state.map.Clear();
        for (var tag = 0; tag < TagCount; tag++)
            Collect((Tag)tag, isSave);
        state.curUpdateIndex = 0;
        state.curPssBytes = pss.GetUsedPssMemory() * BytesPerMegabyte;
        state.curTotalBytes = state.curTotalTextureBytes + state.curTotalMeshBytes + state.curTotalShaderBytes;
        if (!isSave)
            return;
        state.frameTimeStamp = Time.RealtimeSinceStartup;
        state.totalBytes = state.curTotalBytes;
        state.totalPssBytes = state.curPssBytes;
    }

    /// <summary>Counts the loaded objects of one kind, hidden and inactive ones included; <see cref="CollectAll"/>.</summary>
    public static void Collect(Tag tag, bool isSave)
    {
        var s = State;
        switch (tag)
        {
            case Tag.Texture:
                EngineObject.FindAll(s.foundTextures);
                Collect(tag, s.foundTextures, isSave, ref s.curTotalTextureBytes, ref s.curTexureTotalCount,
                    s.textureList, ref s.totalTextureBytes, ref s.totalTextureCount);
                break;
            case Tag.Mesh:
                EngineObject.FindAll(s.foundMeshes);
                Collect(tag, s.foundMeshes, isSave, ref s.curTotalMeshBytes, ref s.curMeshTotalCount, s.meshList,
                    ref s.totalMeshBytes, ref s.totalMeshCount);
                break;
            case Tag.Shader:
                EngineObject.FindAll(s.foundShaders);
                Collect(tag, s.foundShaders, isSave, ref s.curTotalShaderBytes, ref s.curShaderTotalCount,
                    s.shaderList, ref s.totalShaderBytes, ref s.totalShaderCount);
                break;
            case Tag.Bundle:
                Bundle.GetAllLoaded(s.foundBundles);
                Collect(tag, s.foundBundles, isSave, ref s.curTotalBundleBytes, ref s.curBundleTotalCount,
                    s.bundleList, ref s.totalBundleBytes, ref s.totalBundleCount);
                break;
            case Tag.Material:
                EngineObject.FindAll(s.foundMaterials);
                Collect(tag, s.foundMaterials, isSave, ref s.curTotalMatBytes, ref s.curMatTotalCount,
                    s.materialList, ref s.totalMatBytes, ref s.totalMatCount);
                break;
            default:
                // Scene objects add no bytes: a census that lists nothing needs only their count.
                if (!isSave)
                {
                    s.curTotalGameObjectBytes = 0;
                    s.curGameobjTotalCount = EngineObject.CountAll<SceneObject>();
                    break;
                }

                EngineObject.FindAll(s.foundSceneObjects);
                Collect(tag, s.foundSceneObjects, isSave, ref s.curTotalGameObjectBytes, ref s.curGameobjTotalCount,
                    s.gameobjList, ref s.totalGameObjectBytes, ref s.totalGameobjCount);
                break;
        }
    }

    /// <summary>The census summary on one line, from the live counts and sums.</summary>
    public static string GetInfo()
    {
        var s = State;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"TextureCount:{s.curTexureTotalCount}, TextureBytes:{FormatBytes(s.curTotalTextureBytes)}, " +
            $"MeshCount:{s.curMeshTotalCount}, MeshBytes:{FormatBytes(s.curTotalMeshBytes)}, " +
            $"ShaderCount:{s.curShaderTotalCount}, ShaderBytes:{FormatBytes(s.curTotalShaderBytes)}, " +
            $"BundleCount:{s.curBundleTotalCount}, BundleBytes:{FormatBytes(s.curTotalBundleBytes)}, " +
            $"MaterialCount:{s.curMatTotalCount}, GameObjectCount:{s.curGameobjTotalCount}" +
            $"Pss:{FormatBytes(s.curPssBytes)}");
    }

    /// <summary>The census summary, after a full census that lists nothing when <paramref name="forceCollect"/> is set.</summary>
    public static string GetGraphicMemoryInfo(bool forceCollect)
    {
        if (forceCollect)
            CollectAll(false);
        return GetInfo();
    }

    /// <summary>"512B", "1.5KB" or "2.0MB": bytes below 1024 as they are, larger sizes with one decimal.</summary>
    public static string FormatBytes(double bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes}B"),
        < BytesPerMegabyte => (bytes / 1024).ToString("0.0", CultureInfo.InvariantCulture) + "KB",
        _ => (bytes / BytesPerMegabyte).ToString("0.0", CultureInfo.InvariantCulture) + "MB",
    };

    /// <summary>
    /// Counts one kind: sets its live count and byte sum and, with <paramref name="isSave"/>, lists its objects and
    /// records both. An object already counted in this cycle stays in the count but adds no bytes again.
    /// </summary>
    private static void Collect<T>(Tag tag, List<T> found, bool isSave, ref long curBytes, ref int curCount,
        List<MemoryItem> list, ref long totalBytes, ref int totalCount) where T : class
    {
        var map = State.map;
        curBytes = 0;
        if (isSave)
        {
            list.Clear();
            State.listVersion++;
        }

        curCount = found.Count;
        if (tag == Tag.GameObject)
        {
            if (isSave)
                ListSceneObjects(found, map, list);
            found.Clear();
            if (!isSave)
                return;
            totalCount = curCount;
            totalBytes = curBytes;
            return;
        }

        foreach (var obj in found)
        {
            if (!map.Add(IdOf(obj)))
                continue;
            var bytes = GetObjectRuntimeMemory(obj, tag);
            if (tag == Tag.Mesh && IsTextMesh(obj, bytes))
            {
                curCount--;
                continue;
            }

            curBytes += bytes;
            if (isSave)
                list.Add(new MemoryItem(NameOf(obj), FormatBytes(bytes), bytes, DetailOf(obj)) { InstanceID = IdOf(obj) });
        }

        // The lookup's list is kept for the next step; it must not keep what it found alive until then.
        found.Clear();
        if (!isSave)
            return;
        list.Sort(static (a, b) => b.bytes.CompareTo(a.bytes));
        totalCount = curCount;
        totalBytes = curBytes;
    }

    private static void ListSceneObjects<T>(List<T> found, HashSet<int> map, List<MemoryItem> list) where T : class
    {
        foreach (var obj in found)
        {
            if (map.Add(IdOf(obj)))
                list.Add(new MemoryItem(NameOf(obj), "unkonw", 0, "") { InstanceID = IdOf(obj) });
        }
    }

    /// <summary>The small meshes that text draws with, which the census leaves out.</summary>
    private static bool IsTextMesh(object obj, long bytes) =>
        bytes < TextMeshLimit && NameOf(obj) is "" or "TextMesh";

    private static string NameOf(object obj) => obj switch
    {
        EngineObject engineObject => engineObject.Name,
        Bundle bundle => bundle.Name,
        _ => "",
    };

    private static int IdOf(object obj) => obj switch
    {
        EngineObject engineObject => engineObject.Id,
        Bundle bundle => bundle.Id,
        _ => 0,
    };

    /// <summary>The detail line of a listed object: a texture's size and format, a mesh's vertex count.</summary>
    private static string DetailOf(object obj) => obj switch
    {
        Texture2D texture => string.Create(CultureInfo.InvariantCulture,
            $"{texture.Width}*{texture.Height} {texture.Format}"),
        RenderTexture target => string.Create(CultureInfo.InvariantCulture,
            $"{target.Width}*{target.Height} {target.Format}"),
        Texture texture => string.Create(CultureInfo.InvariantCulture, $"{texture.Width}*{texture.Height}"),
        Mesh mesh => string.Create(CultureInfo.InvariantCulture, $"vertex:{mesh.VertexCount}"),
        _ => "",
    };

    /// <summary>One counted object as the window lists it.</summary>
    public record struct MemoryItem
    {
        /// <summary>Its size as <see cref="FormatBytes"/> prints it; "unkonw" for scene objects.</summary>
        public string size;

        public string name;

        /// <summary>Its size in bytes; 0 for scene objects.</summary>
        public long bytes;

        /// <summary>A detail line: a texture's size and format, a mesh's vertex count, or empty.</summary>
        public string log;

        private int instanceID;

        public MemoryItem(string name, string size, long bytes, string log)
        {
            this.size = size;
            this.name = name;
            this.bytes = bytes;
            this.log = log;
            instanceID = 0;
        }

        /// <summary>The engine's id of the object.</summary>
        public int InstanceID
        {
            readonly get => instanceID;
            set => instanceID = value;
        }
    }

    /// <summary>
    /// The census state of one engine: the window's switches, the live census, the lists and record of the last saving
    /// census, the recorded copy that comparisons start from, the cycle, and the frame rate.
    /// </summary>
#pragma warning disable IDE1006 // Named as the memory tools and their reports know them.
    public sealed class Census
    {
        public bool showDetails;

        /// <summary>Sizes come from the engine's own accounting rather than the estimates, in development builds.</summary>
        public bool useProfiler = true;

        public Tag curTag = Tag.Texture;
        public Vector2 scroller;

        public int curTexureTotalCount;
        public int curMeshTotalCount;
        public int curMatTotalCount;
        public int curGameobjTotalCount;
        public int curShaderTotalCount;
        public int curBundleTotalCount;
        public long curTotalBytes;
        public long curTotalTextureBytes;
        public long curTotalMeshBytes;
        public long curTotalShaderBytes;
        public long curTotalBundleBytes;
        public long curTotalMatBytes;

        /// <summary>Always 0: scene objects are counted, not sized.</summary>
        public long curTotalGameObjectBytes;

        public long curPssBytes;

        public readonly List<MemoryItem> textureList = [];
        public readonly List<MemoryItem> meshList = [];
        public readonly List<MemoryItem> gameobjList = [];
        public readonly List<MemoryItem> shaderList = [];
        public readonly List<MemoryItem> bundleList = [];
        public readonly List<MemoryItem> materialList = [];

        public int totalTextureCount;
        public int totalMeshCount;
        public int totalMatCount;
        public int totalGameobjCount;
        public int totalShaderCount;
        public int totalBundleCount;
        public long totalBytes;
        public long totalTextureBytes;
        public long totalMeshBytes;
        public long totalShaderBytes;
        public long totalBundleBytes;
        public long totalMatBytes;
        public long totalGameObjectBytes;
        public long totalPssBytes;

        /// <summary>Real seconds since start-up when the last saving census ran.</summary>
        public float frameTimeStamp;

        public readonly List<MemoryItem> savedTextureList = [];
        public readonly List<MemoryItem> savedMeshList = [];
        public readonly List<MemoryItem> savedGameobjList = [];
        public readonly List<MemoryItem> savedShaderList = [];
        public readonly List<MemoryItem> savedBundleList = [];
        public readonly List<MemoryItem> savedMaterialList = [];
        public int savedTotalTextureCount;
        public long savedTotalBytes;
        public long savedTotalTextureBytes;
        public long savedTotalMeshBytes;
        public long savedTotalShaderBytes;
        public long savedTotalBundleBytes;
        public long savedPssBytes;
        public float savedFrameTimeStamp;

        /// <summary>Real seconds since start-up before which no new cycle starts.</summary>
        public float timer;

        /// <summary>The kind that the next periodic step counts.</summary>
        public int curUpdateIndex;

        /// <summary>
        /// The ids of the objects already counted in the current cycle. Ids, not the objects, so that a census taken
        /// while the cycle is off keeps nothing alive that the engine would sweep.
        /// </summary>
        public readonly HashSet<int> map = [];

        public int m_FrameCount;
        public float m_FPS;
        public float fpsMeasuringDelta = 1f;
        public float timePassed;

        /// <summary>The bone-weight buffer that the mesh estimate reuses.</summary>
        public List<BoneWeight>? boneWeights;

        /// <summary>The blocker under the window; <see cref="Block"/>.</summary>
        public RectTransform? block;

        internal readonly WindowLabels Labels = new();

        /// <summary>Grows with each saving census, so that the window knows when to make its rows again.</summary>
        internal int listVersion;

        private readonly List<string> rows = [];
        private Tag rowsTag;
        private int rowsVersion = -1;

        // What each kind's lookup fills, kept so that a census step allocates nothing.
        internal readonly List<Texture> foundTextures = [];
        internal readonly List<Mesh> foundMeshes = [];
        internal readonly List<Shader> foundShaders = [];
        internal readonly List<Bundle> foundBundles = [];
        internal readonly List<Material> foundMaterials = [];
        internal readonly List<SceneObject> foundSceneObjects = [];

        /// <summary>The list view's row texts for a kind, made again only after a saving census or a change of kind.</summary>
        internal List<string> Rows(Tag tag, List<MemoryItem> list)
        {
            if (rowsTag == tag && rowsVersion == listVersion)
                return rows;
            (rowsTag, rowsVersion) = (tag, listVersion);
            rows.Clear();
            var word = tag is Tag.Texture or Tag.Mesh ? "显存" : "内存";
            var count = Math.Min(list.Count, MaxListRows);
            for (var i = 0; i < count; i++)
                rows.Add($"{list[i].name} {word}:{list[i].size} {list[i].log}");
            return rows;
        }
    }
#pragma warning restore IDE1006
}
