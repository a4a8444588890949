using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Render.Renderers;

/// <summary>
/// Moves skinned body parts, each with its own renderer, bones and texture, onto one skeleton, and can merge them
/// into one skinned mesh drawn with one material, their textures packed into one atlas by
/// <see cref="TextureCombiner"/>. A toolkit for assembling skins in content and tools.
/// </summary>
public sealed class SkinnedMeshBinder
{
    private static readonly Logger logger = LogSystem.GetLogger("SkinnedMeshBinder");

    private readonly List<CombineItem> combineItems = [];

    /// <summary>The skeleton's bones by name, made by the first <see cref="Bind"/>.</summary>
    private Dictionary<string, Transform>? boneTable;

    /// <summary>The table's bones in the order they were added: depth first from the root bone.</summary>
    private readonly List<Transform> boneOrder = [];

    /// <summary>Adds a part with the bones given; <paramref name="root"/> names the skeleton bone it is placed at.</summary>
    public void AddRenderer(SkinnedMeshRenderer? renderer, Transform?[]? bones, Transform? root)
    {
        if (renderer.IsMissing)
        {
            logger.LogWarning("AddRenderer: no renderer; nothing is added.");
            return;
        }

        combineItems.Add(new CombineItem(renderer!, bones ?? [], root));
    }

    /// <summary>Adds a part with its renderer's own bones.</summary>
    public void AddRenderer(SkinnedMeshRenderer? renderer, Transform? root) =>
        AddRenderer(renderer, renderer.IsMissing ? null : renderer!.Bones, root);

    /// <summary>Rebinds every part onto the skeleton under <paramref name="rootBone"/>, bone by bone name.</summary>
    public void Bind(Transform rootBone)
    {
        boneTable ??= new Dictionary<string, Transform>(StringComparer.Ordinal);
        boneTable.Clear();
        boneOrder.Clear();
        AddBones(rootBone);

        foreach (var item in combineItems)
        {
            var bones = new Transform?[item.Bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var name = item.Bones[i]?.Name ?? "";
                if (boneTable.TryGetValue(name, out var bone))
                    bones[i] = bone;
                else
                    logger.LogWarning("Can not find the bone: " + name);
            }

            if (item.Renderer.IsMissing)
                continue;
            item.Renderer.Bones = bones;
            item.Renderer.RootBone = rootBone;
        }
    }

    /// <summary>
    /// Merges every part into one skinned renderer added to <paramref name="target"/> and destroys the parts' objects;
    /// <see cref="Bind"/> must have run first. A part whose <see cref="CombineItem.Root"/> names a missing bone, or
    /// whose material has no main texture, is left out and keeps its object.
    /// </summary>
    public void CombineSkinedMeshes(SceneObject target)
    {
        if (boneTable is null)
        {
            logger.LogError("CombineSkinedMeshes: Bind has not run, so there is no skeleton to merge onto.");
            return;
        }

        var boneIndex = new Dictionary<Transform, int>(boneOrder.Count);
        for (var i = 0; i < boneOrder.Count; i++)
            boneIndex.Add(boneOrder[i], i);

        var weights = new List<BoneWeight>();
        var textures = new List<Texture2D>();
        var vertexCounts = new List<int>();
        var combine = new List<CombineInstance>();
        Material? template = null;
        foreach (var item in combineItems)
        {
            if (!Placement(item, out var placement) || !Parts(item, out var mesh, out var material, out var texture))
                continue;

            // Only a part that is merged is recorded, so the weights, textures and vertex counts stay in step.
            var partBones = item.Renderer.Bones;
            var partWeights = mesh.BoneWeights;
            foreach (var weight in partWeights)
                weights.Add(Remapped(weight, partBones, boneIndex));

            // A part without weights of its own stays where it is merged; the parts after it keep theirs on their own
            // vertices, and the merged skin still has one weight for each vertex, without which none of it would bend.
            for (var i = partWeights.Length; i < mesh.VertexCount; i++)
                weights.Add(default);
            textures.Add(texture);
            template ??= material;
            vertexCounts.Add(mesh.VertexCount);
            combine.Add(new CombineInstance(mesh, placement));
            EngineObject.Destroy(item.Renderer.SceneObject);
        }

        if (template is null)
        {
            logger.LogError("CombineSkinedMeshes: no part could be merged.");
            return;
        }

        var bindPoses = new Matrix4x4[boneOrder.Count];
        for (var i = 0; i < bindPoses.Length; i++)
            bindPoses[i] = boneOrder[i].WorldToLocal;

        var merged = new Mesh("Combined Skin Mesh") { HideFlags = HideFlags.DontSave };
        merged.CombineMeshes([.. combine]);
        TextureCombiner.Instance.Combine(textures, out var atlas, out var rects);
        merged.Uv = AtlasCoordinates(merged.Uv, vertexCounts, rects);
        merged.BoneWeights = [.. weights];
        merged.BindPoses = bindPoses;
        merged.RecalculateBounds();

        var renderer = target.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = merged;
        renderer.SharedMaterial = new Material(template) { MainTexture = atlas };
        renderer.Bones = [.. boneOrder];
    }

    private void AddBones(Transform bone)
    {
        if (!boneTable!.TryAdd(bone.Name, bone))
            logger.LogWarning("The bone name " + bone.Name + " is repeated under the root bone; the first is kept.");
        else
            boneOrder.Add(bone);
        foreach (var child in bone.Children)
            AddBones(child);
    }

    /// <summary>Where a part goes: at its root bone, turned as its renderer, or where its renderer is.</summary>
    private bool Placement(CombineItem item, out Matrix4x4 placement)
    {
        placement = Matrix4x4.Identity;
        if (item.Renderer.IsMissing)
            return false;
        if (item.Root.IsMissing)
        {
            placement = item.Renderer.Transform.LocalToWorld;
            return true;
        }

        if (!boneTable!.TryGetValue(item.Root!.Name, out var bone))
        {
            logger.LogError("The bone {0} is not existed.", item.Root.Name);
            return false;
        }

        placement = Matrix4x4.CreateFromQuaternion(item.Renderer.Transform.Rotation)
                    * Matrix4x4.CreateTranslation(bone.Position);
        return true;
    }

    /// <summary>A part's mesh, material and main texture, without which its coordinates could not be placed.</summary>
    private static bool Parts(CombineItem item, out Mesh mesh, out Material material, out Texture2D texture)
    {
        mesh = item.Renderer.SharedMesh!;
        material = item.Renderer.SharedMaterial!;
        texture = null!;
        if (mesh.IsMissing || material.IsMissing || material.MainTexture is not Texture2D main || main.IsMissing)
        {
            logger.LogError(item.Renderer, "The part " + item.Renderer.Name + " has no mesh or no main texture; it is left out.");
            return false;
        }

        texture = main;
        return true;
    }

    private static BoneWeight Remapped(BoneWeight weight, Transform?[] partBones, Dictionary<Transform, int> boneIndex)
    {
        int Index(int bone) =>
            bone >= 0 && bone < partBones.Length && partBones[bone] is { } transform
                && boneIndex.TryGetValue(transform, out var at)
                ? at
                : -1;

        weight.BoneIndex0 = Index(weight.BoneIndex0);
        weight.BoneIndex1 = Index(weight.BoneIndex1);
        weight.BoneIndex2 = Index(weight.BoneIndex2);
        weight.BoneIndex3 = Index(weight.BoneIndex3);
        return weight;
    }

    /// <summary>The first coordinates moved into each part's rectangle: the n-th part's vertices take the n-th.</summary>
    private static Vector2[] AtlasCoordinates(Vector2[] uv, List<int> vertexCounts, Rect[] rects)
    {
        if (rects.Length == 0 || uv.Length == 0)
            return uv;
        var start = 0;
        for (var part = 0; part < vertexCounts.Count; part++)
        {
            var rect = rects[part];
            for (var i = start; i < start + vertexCounts[part]; i++)
                uv[i] = new Vector2(uv[i].X * rect.Width + rect.X, uv[i].Y * rect.Height + rect.Y);
            start += vertexCounts[part];
        }

        return uv;
    }

    /// <summary>One part: its renderer, its bones, and the transform naming the skeleton bone it is placed at.</summary>
    public readonly struct CombineItem
    {
        public CombineItem(SkinnedMeshRenderer renderer, Transform?[] bones, Transform? root)
        {
            Renderer = renderer;
            Bones = bones;
            Root = root;
        }

        public SkinnedMeshRenderer Renderer { get; }

        public Transform?[] Bones { get; }

        public Transform? Root { get; }
    }
}
