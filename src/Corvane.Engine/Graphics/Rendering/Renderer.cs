using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The base of components that draw: their materials, one per sub-mesh, the layer of their object and the block of
/// values that their draws take over the materials'. Reading <see cref="Materials"/> gives the renderer copies of its
/// own, made once; <see cref="SharedMaterials"/> leaves the shared ones alone.
/// </summary>
[Script]
public abstract class Renderer : Component
{
    /// <summary>Added to a copy's name by <see cref="Materials"/>.</summary>
    public const string InstanceSuffix = " (Instance)";

    [Stored] private Material?[] materials = [];
    [Stored] private bool castShadows = true;
    [Stored] private bool receiveShadows = true;

    /// <summary>Outranks the render queue within one camera's list; -30000 to 30000.</summary>
    [Stored] private int sortingOrder;

    /// <summary>The entry of the scene's lightmap table that it reads; -1 for none.</summary>
    [Stored] private int lightmapIndex = -1;

    /// <summary>Scale (x, y) and offset (z, w) from the mesh's second UV set into its lightmap.</summary>
    [Stored] private Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    private readonly HashSet<Material> instances = [];
    private MaterialPropertyBlock? block;

    /// <summary>The destroy hook has run: no more copies are made, as nothing would destroy them.</summary>
    private bool tornDown;

    /// <summary>A copy of the material list; setting it copies the array given.</summary>
    [Script]
    public Material?[] SharedMaterials
    {
        get => [.. materials];
        set => materials = value is null ? [] : [.. value];
    }

    [Script]
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
                materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>
    /// The renderer's own materials: each shared one is copied the first time, named with " (Instance)", and the
    /// copy takes its place among the shared ones. The copies are destroyed with the renderer, and a destroyed
    /// renderer gives its shared ones.
    /// </summary>
    [Script]
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < materials.Length; i++)
                materials[i] = Instance(materials[i]);
            return [.. materials];
        }
        set => SharedMaterials = value;
    }

    [Script]
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] = Instance(materials[0]) : null;
        set => SharedMaterial = value;
    }

    /// <summary>Whether it is drawn into the directional light's shadow map.</summary>
    [Script] public bool CastShadows { get => castShadows; set => castShadows = value; }

    /// <summary>Whether its lit draws test the shadow map; off, they take the variant without the test.</summary>
    [Script] public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    [Script]
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = Math.Clamp(value, -30000, 30000);
    }

    /// <summary>The entry of <see cref="Lighting.LightmapSettings.Lightmaps"/> it reads, or -1 for none.</summary>
    [Script] public int LightmapIndex { get => lightmapIndex; set => lightmapIndex = value; }

    /// <summary>Scale (x, y) and offset (z, w) from the mesh's second UV set into its lightmap.</summary>
    [Script] public Vector4 LightmapScaleOffset { get => lightmapScaleOffset; set => lightmapScaleOffset = value; }

    /// <summary>True when some camera drew it in the last frame rendered.</summary>
    [Script] public bool IsVisible => LastVisibleFrame >= Time.RenderedFrameCount - 1 && LastVisibleFrame >= 0;

    /// <summary>The box around what it draws, in world space.</summary>
    [Script] public abstract Bounds Bounds { get; }

    internal int LastVisibleFrame { get; set; } = -1;

    /// <summary>The level-of-detail group that lists it, if any, and the bits of the levels it belongs to.</summary>
    internal LODGroup? LodGroup { get; set; }

    internal ulong LodLevels { get; set; }

    internal Material?[] MaterialSlots => materials;

    /// <summary>Where its geometry lies in a combined mesh, once <see cref="StaticBatching"/> has combined it.</summary>
    internal StaticBatchPart? StaticBatch { get; set; }

    internal MaterialPropertyBlock? Block => block is { IsEmpty: false } ? block : null;

    /// <summary>
    /// Takes <paramref name="source"/> as the material list, into the list it has when the counts agree, so that a
    /// caller that switches materials at every draw allocates nothing.
    /// </summary>
    public void AssignSharedMaterials(ReadOnlySpan<Material?> source)
    {
        if (materials.Length != source.Length)
            materials = new Material?[source.Length];
        source.CopyTo(materials);
    }

    /// <summary>True when <paramref name="material"/> is one of the copies that <see cref="Materials"/> made for this renderer.</summary>
    [Script]
    public bool IsInstance(Material? material) => material is not null && instances.Contains(material);

    /// <summary>Copies the block's values in; null or an empty block clears them.</summary>
    [Script]
    public void SetPropertyBlock(MaterialPropertyBlock? values)
    {
        if (values is null || values.IsEmpty)
        {
            block?.Clear();
            return;
        }

        block ??= new MaterialPropertyBlock();
        block.CopyFrom(values);
    }

    /// <summary>Copies the values set with <see cref="SetPropertyBlock"/> out into <paramref name="values"/>.</summary>
    [Script]
    public void GetPropertyBlock(MaterialPropertyBlock values)
    {
        if (block is null)
            values.Clear();
        else
            values.CopyFrom(block);
    }

    /// <summary>How many sub-meshes it draws; each takes the material of its index, the last one the rest.</summary>
    internal abstract int DrawCount { get; }

    /// <summary>Binds the mesh for a draw; false when there is nothing to draw.</summary>
    internal abstract bool BindMesh(Device.GraphicsDevice device);

    /// <summary>
    /// Binds the mesh for a draw with another shader than its materials', as a projector's: the mesh comes as that
    /// shader can draw it.
    /// </summary>
    [PerFrame]
    internal virtual bool BindMeshFor(Device.GraphicsDevice device, Shaders.Shader shader) => BindMesh(device);

    internal abstract Meshes.Mesh? DrawnMesh { get; }

    /// <summary>What the renderer reads to bind its mesh, such as its mesh filter, fetched ahead of its draw.</summary>
    internal virtual object? DrawData => null;

    /// <summary>View-space units added to the renderer's depth where its draws are sorted, and only there.</summary>
    internal virtual float SortingBias => 0f;

    /// <summary>
    /// The keywords that the renderer adds to its draws beside the material's and the global ones, after its mesh
    /// was bound: the lightmap's when it has one, and any of its own kind's.
    /// </summary>
    internal virtual HashSet<string>? DrawKeywords(bool lightmapped) =>
        lightmapped ? Lighting.LightmapSettings.LightmappedKeywords : null;

    protected override void OnEnable() => RenderLists.Renderers.Add(this);

    protected override void OnDisable() => RenderLists.Renderers.Remove(this);

    protected override void OnDestroy()
    {
        tornDown = true;
        foreach (var instance in instances)
            Destroy(instance);
        instances.Clear();
    }

    private Material? Instance(Material? shared)
    {
        if (shared.IsMissing || instances.Contains(shared!) || tornDown || IsDestroyed)
            return shared;
        var copy = new Material(shared!) { Name = shared!.Name + InstanceSuffix };
        instances.Add(copy);
        return copy;
    }
}
