using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Draws a mesh bent by bones. Bone i of <see cref="Bones"/> pairs with bind pose i of the mesh; each vertex follows
/// up to four of them by its weights. A bone slot may be empty, or a transform from another hierarchy; an empty slot,
/// like an index with no bone, holds its vertices where the mesh has them. The vertices are bent on the GPU when the
/// shaders of all its materials have the skinning keyword and the mesh has at most <see cref="MaxGpuBones"/> bind
/// poses, and otherwise on the CPU, once a frame and only when the renderer is drawn (docs/rendering.md,
/// "Skinning").
/// </summary>
[Script]
public sealed class SkinnedMeshRenderer : Renderer
{
    [Stored] private Mesh? sharedMesh;
    [Stored] private Transform?[] bones = [];
    [Stored] private Transform? rootBone;

    /// <summary>The box around every pose, in the root bone's space; a zero box takes the mesh's bounds.</summary>
    [Stored] private Bounds localBounds;

    /// <summary>The most bones that the skinning keyword's uniform array holds; a mesh with more is bent on the CPU.</summary>
    public const int MaxGpuBones = 48;

    /// <summary>The keyword that the stock lit shader bends vertices by, as the renderer turns it on.</summary>
    public const string SkinningKeyword = "_SKINNING";

    private static readonly HashSet<string> skinned = new(StringComparer.Ordinal) { SkinningKeyword };
    private static readonly HashSet<string> skinnedLightmapped =
        new(StringComparer.Ordinal) { SkinningKeyword, Lighting.LightmapSettings.Keyword };
    private static readonly int bonesId = Shaders.ShaderProperty.ToId("corvane_Bones");
    private static readonly int boneCountId = Shaders.ShaderProperty.ToId("corvane_BoneCount");
    private static readonly int boneLimitId = Shaders.ShaderProperty.ToId("corvane_BoneLimit");

    private readonly Matrix4x4[] gpuPalette = new Matrix4x4[MaxGpuBones];
    private int gpuFrame = -1;
    private bool onGpu;
    private Mesh? posed;
    private Mesh? posedFrom;
    private int posedVersion;
    private int posedFrame = -1;
    private Matrix4x4[] palette = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];

    [Script]
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>A copy of the bones; setting copies the array given, so a later change to it changes nothing here.</summary>
    [Script]
    public Transform?[] Bones
    {
        get => [.. bones];
        set => bones = value is null ? [] : [.. value];
    }

    /// <summary>The bone that the bounds follow; none follows the renderer's own object.</summary>
    [Script]
    public Transform? RootBone
    {
        get => rootBone;
        set => rootBone = value;
    }

    [Script]
    public Bounds LocalBounds
    {
        get => localBounds;
        set => localBounds = value;
    }

    /// <summary>The world box: <see cref="LocalBounds"/>, or the mesh's own, carried by the root bone.</summary>
    [Script]
    public override Bounds Bounds
    {
        get
        {
            var carrier = rootBone.IsMissing ? Transform : rootBone!;
            if (localBounds.Extents != Vector3.Zero)
                return localBounds.Transformed(carrier.LocalToWorld);
            return sharedMesh is { IsDestroyed: false } mesh
                ? mesh.Bounds.Transformed(carrier.LocalToWorld)
                : new Bounds(Transform.Position, default);
        }
    }

    internal override int DrawCount => Source?.SubMeshCount ?? 0;

    internal override Mesh? DrawnMesh => Source is not { } mesh ? null : IsSkinned(mesh) && !onGpu ? posed : mesh;

    /// <summary>Whether the last draw bent the mesh on the GPU rather than on the CPU.</summary>
    public bool SkinsOnGpu => onGpu;

    private Mesh? Source => sharedMesh is { IsDestroyed: false } mesh ? mesh : null;

    /// <summary>
    /// Writes the current pose into <paramref name="mesh"/>: every stream and sub-mesh of the shared mesh, with the
    /// positions, normals and tangents bent as drawn, in the renderer's own space.
    /// </summary>
    [Script]
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (Source is not { } source)
        {
            mesh.Clear();
            return;
        }

        CopyShape(source, mesh);
        if (!IsSkinned(source))
            return;
        Skin(source);
        mesh.Vertices = positions;
        if (mesh.Normals.Length > 0)
            mesh.Normals = normals;
        if (mesh.Tangents.Length > 0)
            mesh.Tangents = tangents;
        mesh.RecalculateBounds();
    }

    [PerFrame]
    internal override bool BindMesh(GraphicsDevice device) => Bind(device, null);

    /// <summary>A shader without the skinning keyword would draw the bind pose, so for one the pose is bent on the CPU.</summary>
    internal override bool BindMeshFor(GraphicsDevice device, Shaders.Shader shader) => Bind(device, shader);

    internal override HashSet<string>? DrawKeywords(bool lightmapped) =>
        onGpu ? (lightmapped ? skinnedLightmapped : skinned) : base.DrawKeywords(lightmapped);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (posed is not null)
            DestroyImmediate(posed);
    }

    /// <summary>Binds the mesh for the materials' shaders, or for <paramref name="other"/> when one is given.</summary>
    [PerFrame]
    private bool Bind(GraphicsDevice device, Shaders.Shader? other)
    {
        onGpu = false;
        if (Source is not { } source)
            return false;
        if (!IsSkinned(source))
            return source.Prepare(device);
        if (CanSkinOnGpu(source) && (other is null || Declares(other.Keywords)))
            return BindForGpu(source, device);

        if (posed is null || posedFrom != source || posedVersion != source.Version)
            Reshape(source);

        if (posedFrame != Time.FrameCount)
        {
            posedFrame = Time.FrameCount;
            Skin(source);
            posed.WritePose(positions, normals, tangents);
        }

        return posed.Prepare(device);
    }

    /// <summary>The posed copy takes the source's shape, made on first use and again when the source changes.</summary>
    [MemberNotNull(nameof(posed))]
    private void Reshape(Mesh source)
    {
        posed ??= new Mesh(source.Name + " (Posed)") { HideFlags = HideFlags.HideAndDontSave };
        CopyShape(source, posed);
        (posedFrom, posedVersion) = (source, source.Version);
        posedFrame = -1;
    }

    /// <summary>Every material's shader must bend vertices by the keyword, or a draw would show the bind pose.</summary>
    private bool CanSkinOnGpu(Mesh source)
    {
        if (source.BindPoseSpan.Length > MaxGpuBones)
            return false;
        var slots = MaterialSlots;
        if (slots.Length == 0)
            return false;
        foreach (var material in slots)
        {
            if (material is not { IsDestroyed: false } || material.Shader.IsMissing || !Declares(material.Shader.Keywords))
                return false;
        }

        return true;
    }

    private static bool Declares(IReadOnlyList<string> keywords)
    {
        for (var i = 0; i < keywords.Count; i++)
        {
            if (keywords[i] == SkinningKeyword)
                return true;
        }

        return false;
    }

    /// <summary>
    /// The bones' matrices go to the shader as globals, which the draw that follows this bind reads; they are worked
    /// out once a frame.
    /// </summary>
    private bool BindForGpu(Mesh source, GraphicsDevice device)
    {
        if (gpuFrame != Time.FrameCount)
        {
            gpuFrame = Time.FrameCount;
            BuildPalette(source.BindPoseSpan);
            palette.AsSpan().CopyTo(gpuPalette);
        }

        Shaders.Shader.Globals.SetMatrixArray(bonesId, gpuPalette);
        Shaders.Shader.Globals.SetFloat(boneCountId, source.BindPoseSpan.Length);
        Shaders.Shader.Globals.SetFloat(boneLimitId, (int)QualitySettings.SkinWeights);
        onGpu = true;
        return source.Prepare(device);
    }

    private static bool IsSkinned(Mesh mesh) => mesh.BoneWeightSpan.Length > 0 && mesh.BindPoseSpan.Length > 0;

    private static void CopyShape(Mesh source, Mesh target)
    {
        target.Clear();
        target.IndexFormat = source.IndexFormat;
        target.Vertices = source.Vertices;
        target.Normals = source.Normals;
        target.Tangents = source.Tangents;
        target.Colors32 = source.Colors32;
        target.Uv = source.Uv;
        target.Uv2 = source.Uv2;
        target.Uv3 = source.Uv3;
        target.Uv4 = source.Uv4;
        target.SubMeshCount = source.SubMeshCount;
        for (var i = 0; i < source.SubMeshCount; i++)
            target.SetIndices(source.GetIndices(i), source.GetTopology(i), i);
        target.Bounds = source.Bounds;
    }

    /// <summary>Fills the pose arrays from <paramref name="source"/> and the bones as they stand now.</summary>
    [PerFrame]
    internal void Skin(Mesh source)
    {
        BuildPalette(source.BindPoseSpan);
        var vertices = source.VertexSpan;
        var sourceNormals = source.NormalSpan;
        var sourceTangents = source.TangentSpan;
        var weights = source.BoneWeightSpan;
        Grow(ref positions, vertices.Length);
        Grow(ref normals, sourceNormals.Length);
        Grow(ref tangents, sourceTangents.Length);

        var limit = (int)QualitySettings.SkinWeights;
        for (var v = 0; v < vertices.Length; v++)
        {
            var blend = Blend(weights[v], limit);
            positions[v] = Vector3.Transform(vertices[v], blend);
            if (v < normals.Length)
                normals[v] = Normalised(Vector3.TransformNormal(sourceNormals[v], blend));
            if (v < tangents.Length)
            {
                var tangent = sourceTangents[v];
                var bent = Normalised(Vector3.TransformNormal(new Vector3(tangent.X, tangent.Y, tangent.Z), blend));
                tangents[v] = new Vector4(bent, tangent.W);
            }
        }
    }

    /// <summary>
    /// For each bone, mesh space to the renderer's own space through that bone as it stands: the bind pose takes a
    /// vertex into the bone's space, the bone into the world, and the renderer's inverse back to its own space. An
    /// empty slot, or a pose with no bone, keeps the vertex as the mesh has it.
    /// </summary>
    private void BuildPalette(ReadOnlySpan<Matrix4x4> bindPoses)
    {
        Grow(ref palette, bindPoses.Length);
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToLocal);
        for (var i = 0; i < palette.Length; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            palette[i] = bone.IsMissing ? Matrix4x4.Identity : bindPoses[i] * bone!.LocalToWorld * worldToLocal;
        }
    }

    /// <summary>
    /// The vertex's matrix: its bones' matrices by their weights, the quality settings' skin weights strongest first
    /// (an earlier slot wins a tie), scaled to add up to 1.
    /// </summary>
    private Matrix4x4 Blend(in BoneWeight weight, int limit)
    {
        var blend = default(Matrix4x4);
        var total = 0f;
        if (limit >= 4)
        {
            // Every slot counts, as it does at the default setting: no ranking, and the four adds unrolled.
            Add(ref blend, ref total, weight.BoneIndex0, weight.Weight0);
            Add(ref blend, ref total, weight.BoneIndex1, weight.Weight1);
            Add(ref blend, ref total, weight.BoneIndex2, weight.Weight2);
            Add(ref blend, ref total, weight.BoneIndex3, weight.Weight3);
        }
        else
        {
            for (var slot = 0; slot < 4; slot++)
            {
                var (bone, amount) = weight[slot];
                if (Rank(weight, slot) < limit)
                    Add(ref blend, ref total, bone, amount);
            }
        }

        // Weights that do not add up to 1 are scaled so that they do; none at all keeps the vertex where it is.
        if (total <= 0f)
            return Matrix4x4.Identity;
        return total == 1f ? blend : blend * (1f / total);
    }

    /// <summary>How many of the vertex's slots pull harder than <paramref name="slot"/>, or as hard from before it.</summary>
    private static int Rank(in BoneWeight weight, int slot)
    {
        var amount = Pull(weight[slot]);
        var rank = 0;
        for (var other = 0; other < 4; other++)
        {
            var pull = Pull(weight[other]);
            if (pull > amount || (pull == amount && other < slot))
                rank++;
        }

        return rank;
    }

    /// <summary>A slot's weight, with an empty slot pulling nothing.</summary>
    private static float Pull((int Bone, float Weight) slot) => slot.Bone < 0 ? 0f : Math.Max(slot.Weight, 0f);

    /// <summary>
    /// Adds a slot's pull. A slot with no bone pulls nothing, whatever weight it carries, as on the GPU, whose upload
    /// gives such a slot no weight before the rest are scaled to add up to 1.
    /// </summary>
    private void Add(ref Matrix4x4 blend, ref float total, int bone, float amount)
    {
        if (amount <= 0f || bone < 0)
            return;
        blend += ((uint)bone < (uint)palette.Length ? palette[bone] : Matrix4x4.Identity) * amount;
        total += amount;
    }

    private static Vector3 Normalised(Vector3 value) =>
        value.LengthSquared() > 0f ? Vector3.Normalize(value) : value;

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length != length)
            array = new T[length];
    }
}
