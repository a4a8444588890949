using System.Globalization;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Optimisation;

namespace Corvane.Runtime.Render.Instancing;

/// <summary>
/// Regroups repeated static scenery for instanced drawing: the active mesh renderers under a root are filed by mesh,
/// material and lightmap, and each pair of mesh and material used at least <see cref="MaxCount"/> times with an
/// instancing shader moves under a group object per lightmap, whose <see cref="GInstancing"/> draws it.
/// </summary>
public sealed class QvGInstancingPreProccess
{
    /// <summary>Uses of one mesh and material from which they are instanced.</summary>
    public const int MaxCount = 20;

    /// <summary>Report threshold of mesh memory, in megabytes.</summary>
    public const float MaxSize = 5f;

    /// <summary>Report threshold of total vertices, and the threshold of <see cref="MoveToNotBatch"/>.</summary>
    public const long MaxVertexCount = 20000;

    public const string GrassShaderName = "Qv/QvStandardGrass";
    public const string StandardShaderPrefix = "VemStandard";

    private const string NoLightmap = "lightMapIndex == -1";

    private readonly SceneObject rootObj;
    private readonly Dictionary<Mesh, MeshItem> meshDic = [];
    private readonly Dictionary<Material, Dictionary<int, Material>> materialLightMapDic = [];
    private int getMatCount;

    public QvGInstancingPreProccess(SceneObject root) => rootObj = root;

    /// <summary>The moved renderers, in moving order.</summary>
    public List<MeshRenderer> ListMesh { get; } = [];

    /// <summary>For each moved renderer, at the same index, its group object.</summary>
    public List<SceneObject> ListObjParent { get; } = [];

    /// <summary>One mesh's uses, by material.</summary>
    public sealed class MeshItem(Mesh mesh)
    {
        public Mesh mesh = mesh;
        public long meshSize = mesh.ByteSize;
        public long vertexCount = mesh.VertexCount;
        public Dictionary<Material, MaterialItem> materialDic = [];
    }

    /// <summary>One mesh and material pair's uses, by lightmap.</summary>
    public sealed class MaterialItem(Material material)
    {
        public Material material = material;
        public int refCount = 1;
        public Dictionary<int, LightMapItem> lightMapDic = [];
    }

    public sealed class LightMapItem(int lightMapIndex)
    {
        public int lightMapIndex = lightMapIndex;
        public List<SceneObject> renderObjList = [];
    }

    /// <summary>The scene object "Main/" + name, made under "Main" when missing.</summary>
    public static SceneObject GetGo(string goName)
    {
        if (SceneObject.Find(SceneOptimize.RootName + "/" + goName) is { } found)
            return found;
        var made = new SceneObject(goName);
        if (SceneObject.Find(SceneOptimize.RootName) is { } main)
            made.Transform.SetParent(main.Transform, keepWorldPose: false);
        return made;
    }

    /// <summary>Whether a shader can draw the groups: the grass shader, or one of the standard instancing family.</summary>
    public static bool IsGInstancingShader(Shader? shader) =>
        shader is { IsDestroyed: false } && (shader.Name == GrassShaderName
                                             || shader.Name.StartsWith(StandardShaderPrefix, StringComparison.Ordinal));

    /// <summary>Files every active mesh renderer under the root, and with <paramref name="isShow"/> reports the pairs.</summary>
    public void Check(bool isShow)
    {
        getMatCount = 0;
        meshDic.Clear();
        materialLightMapDic.Clear();
        foreach (var renderer in rootObj.GetAllInChildren<MeshRenderer>())
            File(renderer);
        if (!isShow)
            return;
        Log.Info(MaxCount.ToString(CultureInfo.InvariantCulture) + "Count 大的是");
        Show(1);
        Log.Info(MaxSize.ToString(CultureInfo.InvariantCulture) + "Size 大的是");
        Show(2);
        Log.Info("Count Size 都大的是");
        Show(3);
        Log.Info(MaxVertexCount.ToString(CultureInfo.InvariantCulture) + "MaxVertexCount 大的是");
        Show(4);
    }

    /// <summary>The shared copy of a material for one lightmap entry, made on first request.</summary>
    public Material GetMaterialLightMap(Material srcMaterial, int lightMapIndex)
    {
        getMatCount++;
        if (!materialLightMapDic.TryGetValue(srcMaterial, out var copies))
            materialLightMapDic[srcMaterial] = copies = [];
        if (!copies.TryGetValue(lightMapIndex, out var copy))
            copies[lightMapIndex] = copy = new Material(srcMaterial) { Name = srcMaterial.Name };
        return copy;
    }

    /// <summary>Moves every pair used often enough, one group object per lightmap, under <paramref name="gIGo"/>.</summary>
    public void MoveTo(SceneObject gIGo)
    {
        ListMesh.Clear();
        ListObjParent.Clear();
        foreach (var meshItem in meshDic.Values)
        {
            foreach (var materialItem in meshItem.materialDic.Values)
            {
                if (materialItem.refCount < MaxCount)
                    continue;
                if (!IsGInstancingShader(materialItem.material.Shader))
                {
                    Log.Error(meshItem.mesh.Name + "bigRefCount" + materialItem.refCount.ToString(CultureInfo.InvariantCulture)
                              + " notGInstancing shader name is" + materialItem.material.Shader.Name);
                    continue;
                }

                foreach (var lightMapItem in materialItem.lightMapDic.Values)
                    MoveGroup(gIGo, meshItem, materialItem, lightMapItem);
            }
        }
    }

    /// <summary>Parents heavy pairs used fewer than <see cref="MaxCount"/> times under one object each, as they are.</summary>
    public void MoveToNotBatch(SceneObject gIGo)
    {
        foreach (var meshItem in meshDic.Values)
        {
            foreach (var materialItem in meshItem.materialDic.Values)
            {
                if (materialItem.refCount >= MaxCount || meshItem.vertexCount * materialItem.refCount < MaxVertexCount)
                    continue;
                var holder = new SceneObject(meshItem.mesh.Name + "_" + materialItem.material.Name);
                holder.Transform.SetParent(gIGo.Transform);
                foreach (var lightMapItem in materialItem.lightMapDic.Values)
                {
                    foreach (var obj in lightMapItem.renderObjList)
                        obj.Transform.SetParent(holder.Transform);
                }
            }
        }
    }

    /// <summary>Reports the pairs of one kind: 1 often used, 2 large, 3 both, 4 many vertices in all.</summary>
    public void Show(int type)
    {
        var listed = 0;
        foreach (var meshItem in meshDic.Values)
        {
            foreach (var materialItem in meshItem.materialDic.Values)
            {
                var uses = materialItem.refCount;
                var megabytes = meshItem.meshSize * uses / 1024f / 1024f;
                var vertices = meshItem.vertexCount * uses;
                var often = uses > MaxCount;
                var large = megabytes >= MaxSize;
                var listedHere = type switch
                {
                    1 => often,
                    2 => large,
                    3 => often && large,
                    4 => vertices >= MaxVertexCount,
                    _ => false,
                };
                if (!listedHere)
                    continue;
                listed++;
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "mesh: {0}  material: {1} no is {2} sum is {3:F2}mb sumVertexCount is {4}",
                    meshItem.mesh.Name, materialItem.material.Name, uses, megabytes, vertices));
                if (type == 1 && !IsGInstancingShader(materialItem.material.Shader))
                    Log.Error("bigCount notGInstancing shader name is" + materialItem.material.Shader.Name);
            }
        }

        Log.Info("no. is " + listed.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowMatCount()
    {
        var made = 0;
        foreach (var copies in materialLightMapDic.Values)
            made += copies.Count;
        Log.Info("realMat is " + made.ToString(CultureInfo.InvariantCulture) + " getMatCount is"
                 + getMatCount.ToString(CultureInfo.InvariantCulture));
    }

    private void File(MeshRenderer renderer)
    {
        var filter = renderer.Get<MeshFilter>();
        if (filter?.SharedMesh is not { IsDestroyed: false } mesh)
        {
            Log.Info("mesh == null" + renderer.SceneObject.Name);
            return;
        }

        if (filter.Get<MeshRenderer>()?.SharedMaterial is not { IsDestroyed: false } material)
        {
            Log.Info("material == null" + mesh.Name);
            return;
        }

        if (!meshDic.TryGetValue(mesh, out var meshItem))
            meshDic[mesh] = meshItem = new MeshItem(mesh);
        if (!meshItem.materialDic.TryGetValue(material, out var materialItem))
            meshItem.materialDic[material] = materialItem = new MaterialItem(material);
        else
            materialItem.refCount++;
        if (!materialItem.lightMapDic.TryGetValue(renderer.LightmapIndex, out var lightMapItem))
            materialItem.lightMapDic[renderer.LightmapIndex] = lightMapItem = new LightMapItem(renderer.LightmapIndex);
        lightMapItem.renderObjList.Add(renderer.SceneObject);
    }

    private void MoveGroup(SceneObject gIGo, MeshItem meshItem, MaterialItem materialItem, LightMapItem lightMapItem)
    {
        var index = lightMapItem.lightMapIndex;
        var group = new SceneObject(meshItem.mesh.Name + "_" + materialItem.material.Name + "_"
                                    + index.ToString(CultureInfo.InvariantCulture));
        group.Transform.SetParent(gIGo.Transform, keepWorldPose: false);
        var instancing = group.Add<GInstancing>();
        var copy = GetMaterialLightMap(materialItem.material, index);
        copy.EnableInstancing = true;
        instancing.material = copy;
        var lightmaps = LightmapSettings.Lightmaps;
        if (index == -1)
            Log.Error(NoLightmap + meshItem.mesh.Name);
        else if (index >= lightmaps.Length || index < 0)
            Log.Error("no lightMap");
        else
            instancing.lightmapTexture = lightmaps[index].LightmapColor;

        foreach (var obj in lightMapItem.renderObjList)
        {
            obj.Transform.SetParent(group.Transform);
            ListMesh.Add(obj.Get<MeshRenderer>()!);
            ListObjParent.Add(group);
            obj.SetActive(false);
        }

        group.SetActive(false);
    }
}
