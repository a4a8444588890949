using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Instancing;

/// <summary>
/// Draws the visible copies of one group of scenery (one mesh, material and lightmap) in one instanced call a frame,
/// each copy with its own matrix and place in the lightmap. The culling group's changes rebuild the lists
/// (<see cref="Init"/>); in between nothing is rebuilt.
/// </summary>
public sealed class GInstancing : Component
{
    public const string LightmapKeyword = "LIGHTMAP_ON";
    public const string PerCopyLightmapKeyword = "_LightmapST_ON";

    private static readonly int lightmapId = ShaderProperty.ToId("corvane_Lightmap");

    /// <summary>
    /// The running engine's enabled groups, so that one leaving the view keeps a shared copy's keyword for the others.
    /// </summary>
    private static List<GInstancing> EnabledGroups => EngineModules.Current.Get<EnabledOnes>();

    private static readonly int lightmapScaleOffsetsId =
        ShaderProperty.ToId("_LightmapST");

    private readonly List<Matrix4x4> materix = [];
    private readonly List<Vector4> lightmapOffset = [];

    /// <summary>
    /// The copies drawn and their lightmap places, as long as the group has renderers, of which the first
    /// <see cref="drawn"/> hold the visible copies; they are filled at the update after the view changed.
    /// </summary>
    private Matrix4x4[] matrices = [];
    private Vector4[] offsets = [];
    private int drawn;
    private bool changed;

    /// <summary>The shadow switches of the first visible copy's renderer, which the group's draw takes.</summary>
    private bool castShadows = true;
    private bool receiveShadows = true;

    /// <summary>The frame whose draw the group queued last.</summary>
    private int queuedFrame = -1;
    private MaterialPropertyBlock? block;

    /// <summary>The group's copy of its material for its lightmap.</summary>
    public Material? material;

    /// <summary>The colour lightmap of the group's lightmap entry, or none.</summary>
    public Texture2D? lightmapTexture;

    /// <summary>The mesh filter of the first visible copy; none draws nothing.</summary>
    public MeshFilter? meshfilter;

    /// <summary>The copies drawn each frame.</summary>
    public int InstanceCount => materix.Count;

    /// <summary>
    /// Takes the visible copies of the group's renderers, in their order, and their lightmap places. The culling
    /// group calls it while the frame renders, after this frame's draw was queued, so the copies drawn change at
    /// the next update, and a view that changes often allocates nothing once the group's lists have their size.
    /// </summary>
    public void Init(List<MeshRenderer> listMeshRenderer, Dictionary<MeshRenderer, bool> dicMeshListStatus)
    {
        materix.Clear();
        lightmapOffset.Clear();
        meshfilter = null;
        foreach (var renderer in listMeshRenderer)
        {
            if (renderer.IsMissing || !dicMeshListStatus.GetValueOrDefault(renderer))
                continue;
            if (meshfilter is null)
                (meshfilter, castShadows, receiveShadows) =
                    (renderer.Get<MeshFilter>(), renderer.CastShadows, renderer.ReceiveShadows);
            materix.Add(renderer.Transform.LocalToWorld);
            lightmapOffset.Add(renderer.LightmapScaleOffset);
        }

        if (materix.Count == 0 || material.IsMissing)
        {
            drawn = 0;
            changed = false;
            return;
        }

        if (matrices.Length < listMeshRenderer.Count)
        {
            matrices = new Matrix4x4[listMeshRenderer.Count];
            offsets = new Vector4[listMeshRenderer.Count];
        }

        changed = true;
        material!.EnableKeyword(LightmapKeyword);
        material.EnableKeyword(PerCopyLightmapKeyword);
    }

    protected override void OnEnable() => EnabledGroups.Add(this);

    protected override void OnUpdate()
    {
        if (changed)
            TakeVisibleCopies();
        if (drawn == 0 || meshfilter.IsMissing || meshfilter!.SharedMesh is not { } mesh || material.IsMissing)
            return;
        Drawing.DrawMeshInstanced(mesh, 0, material, matrices, drawn, block, SceneObject.Layer, null, castShadows,
            receiveShadows);
        queuedFrame = Time.FrameCount;
    }

    /// <summary>
    /// The copy of the material may be shared by groups of other meshes: its per-copy keyword stays on while any of
    /// those is still enabled, so that a group leaving the view does not turn it off for ones in view. It also stays
    /// on when the group leaves the view as the frame renders, after it queued the frame's draw: that draw still
    /// reads the keyword, and without it would take another variant of the shader for copies that are out of sight.
    /// Whichever group of the copy comes into view next switches it on again anyway.
    /// </summary>
    protected override void OnDisable()
    {
        EnabledGroups.Remove(this);
        if (material.IsMissing || queuedFrame == Time.FrameCount)
            return;
        foreach (var other in EnabledGroups)
        {
            if (other.material == material)
                return;
        }

        material!.DisableKeyword(PerCopyLightmapKeyword);
    }

    private void TakeVisibleCopies()
    {
        changed = false;
        drawn = Math.Min(materix.Count, matrices.Length);
        for (var i = 0; i < drawn; i++)
        {
            matrices[i] = materix[i];
            offsets[i] = lightmapOffset[i];
        }

        block ??= new MaterialPropertyBlock();
        block.SetTexture(lightmapId, lightmapTexture);
        block.SetVectorArray(lightmapScaleOffsetsId, offsets);
    }

    /// <summary>The running engine's enabled groups.</summary>
    private sealed class EnabledOnes : List<GInstancing>;
}
