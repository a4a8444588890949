using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Materials;

namespace Corvane.Runtime.Render.Wrappers;

/// <summary>
/// Owns the material list of the renderer beside it. Callers switch a look by a queue override, numbered keywords
/// and a property block; each time the object is about to be drawn the wrapper hands the renderer the shared
/// variants of its materials for that queue and those keywords, so that it never clones a material of its own. On an
/// object without a renderer it does nothing.
/// </summary>
[Script("Corvane")]
public sealed class CorvaneRenderer : Component
{
    /// <summary>The running engine's effect managers, in the order they registered.</summary>
    private static LinkedList<RenderEffectManager> EffectManagers =>
        EngineModules.Current.Get<Managers>();

    /// <summary>The origin material used for the renderer.</summary>
    [Stored] private Material?[]? materials;

    /// <summary>The render queue.</summary>
    [Stored] private int renderQueue = -1;

    [Stored] private ShaderKeywords keywords;

    private Bounds[]? customBounds;
    private LinkedListNode<CorvaneRenderer>? customCullNode;
    private MaterialPropertyBlock? propertyBlock;
    private Material?[] appliedMaterials = [];
    private bool isStatic;
    private Renderer? engineRenderer;

    /// <summary>The source materials; a new list takes effect at the next draw. Slots may be empty.</summary>
    [Script]
    public Material?[]? Materials
    {
        get => materials;
        set => materials = value;
    }

    /// <summary>The queue every variant draws in; -1 keeps each material's own.</summary>
    [Script]
    public int RenderQueue
    {
        get => renderQueue;
        set => renderQueue = value;
    }

    /// <summary>Tells render effect managers that the effects that apply to this wrapper never change.</summary>
    [Script]
    public bool IsStatic
    {
        get => isStatic;
        set => isStatic = value;
    }

    /// <summary>The world boxes it is culled against, or null.</summary>
    [Script] public Bounds[]? CustomBounds => customBounds;

    [Script]
    public Renderer? EngineRenderer
    {
        get
        {
            if (engineRenderer.IsMissing)
                engineRenderer = Get<Renderer>();
            return engineRenderer;
        }
    }

    /// <summary>The wrapper's own block, made empty on first read; what callers write in it applies at each draw.</summary>
    [Script] public MaterialPropertyBlock PropertyBlock => propertyBlock ??= new MaterialPropertyBlock();

    /// <summary>The variants last handed to the renderer, as long as <see cref="Materials"/>.</summary>
    public Material?[] AppliedMaterials
    {
        get
        {
            var count = materials?.Length ?? 0;
            if (appliedMaterials.Length != count)
                appliedMaterials = new Material?[count];
            return appliedMaterials;
        }
    }

    /// <summary>The keyword set, for effects that read it.</summary>
    public ShaderKeywords Keywords => keywords;

    internal LinkedListNode<CorvaneRenderer>? CustomCullNode => customCullNode;

    /// <summary>Forgets the block: later draws apply none, while the one last applied stays on the renderer.</summary>
    [Script] public void ClearPropertyBlock() => propertyBlock = null;

    [Script] public void SetKeyword(int keyword) => keywords.SetKeyword(keyword);

    [Script] public void UnsetKeyword(int keyword) => keywords.UnsetKeyword(keyword);

    [Script] public bool HasKeyword(int keyword) => keywords.HasKeyword(keyword);

    /// <summary>Culls the renderer against these world boxes for cameras that cull that way.</summary>
    [Script]
    public void SetCustomBounds(Bounds[] bounds)
    {
        customBounds = bounds;
        customCullNode ??= CullingManager.Instance.RegisterRenderer(this);
    }

    [Script]
    public void ClearCustomBounds()
    {
        customBounds = null;
        Unregister();
    }

    [Script] public RenderEffect[] FindAllEffect() => [];

    [Script]
    public void SetDefaultMaterial()
    {
    }

    [Script]
    public void AddDefaultMaterial()
    {
    }

    public static LinkedListNode<RenderEffectManager> RegisterEffectManager(RenderEffectManager manager) =>
        EffectManagers.AddLast(manager);

    /// <summary>Takes a manager off the list of the engine it registered in.</summary>
    public static void UnregisterEffectManager(LinkedListNode<RenderEffectManager> entry) => entry.List?.Remove(entry);

    protected override void OnCreate() => Apply();

    protected override void OnEnable()
    {
        if (customBounds is not null)
            customCullNode ??= CullingManager.Instance.RegisterRenderer(this);
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    protected override void OnWillRenderObject() => Apply();

    [PerFrame]
    private void Apply()
    {
        if (materials is null || EngineRenderer is not { } renderer)
            return;

        var working = keywords;
        for (var node = EffectManagers.First; node is not null; node = node.Next)
            node.Value.SetupRenderer(this, ref working, ref propertyBlock);

        if (renderQueue != -1 || !working.IsEmpty)
        {
            var applied = AppliedMaterials;
            var cache = RendererMaterialCache.Instance;
            for (var i = 0; i < materials.Length; i++)
            {
                applied[i] = materials[i] is { IsDestroyed: false } source
                    ? cache.GetMaterial(source, renderQueue, working)
                    : null;
            }

            renderer.AssignSharedMaterials(applied);
        }
        else
            renderer.AssignSharedMaterials(materials);

        if (propertyBlock is not null)
            renderer.SetPropertyBlock(propertyBlock);
    }

    private void Unregister()
    {
        if (customCullNode is null)
            return;
        CullingManager.Instance.UnregisterRenderer(customCullNode);
        customCullNode = null;
    }

    /// <summary>The running engine's effect managers.</summary>
    private sealed class Managers : LinkedList<RenderEffectManager>;
}
