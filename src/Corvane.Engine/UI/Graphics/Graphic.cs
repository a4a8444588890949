using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;
using Corvane.Engine.UI.Masks;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// The base of everything a canvas draws. A subclass fills the vertices (<see cref="OnPopulateMesh"/>) and may give
/// its own texture, hit test and clip handling; the mesh effects and material modifiers on its object then have
/// their say. Changes only mark it dirty; the canvas rebuilds what is dirty once a frame, after layout.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public abstract class Graphic : Component, IRectListener, IClippable, IMaterialModifier
{
    private const string DefaultShaderName = "UI/Default";

    [Stored] private Color color = Color.White;
    [Stored] private Material? material;
    [Stored] private bool raycastTarget = true;

    /// <summary>How far the hit area lies inside the rectangle: left, bottom, right, top; negative grows it.</summary>
    [Stored] private Vector4 raycastPadding;

    /// <summary>Whether stencil masks above it hide what lies outside them.</summary>
    [Stored] private bool maskable = true;

    private readonly VertexHelper helper = new();
    private readonly List<IMeshModifier> meshModifiers = [];
    private readonly List<IMaterialModifier> materialModifiers = [];
    private Material? materialForRendering;
    private Canvas? canvas;
    private Rect clipRect;
    private bool clipValid;
    private bool culled;
    private Color tint = Color.White;

    /// <summary>The engine's default material once asked for: a canvas asks every frame, and a field is cheaper.</summary>
    private Material? engineDefault;

    /// <summary>
    /// The one material of the running engine that every graphic without its own draws with; swapping its shader
    /// changes them all.
    /// </summary>
    [Script]
    public static Material DefaultGraphicMaterial
    {
        get
        {
            var shared = EngineModules.Current.Get<SharedMaterial>();
            if (shared.Material is { IsDestroyed: false } existing)
                return existing;
            var shader = Shader.Find(DefaultShaderName)
                         ?? throw new InvalidOperationException($"The stock shader \"{DefaultShaderName}\" is missing.");
            return shared.Material = new Material(shader)
            {
                Name = "Default UI Material",
                HideFlags = HideFlags.DontUnloadUnusedAsset,
            };
        }
    }

    [Script]
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Its own material, or the default one; setting null goes back to the default.</summary>
    [Script]
    public virtual Material Material
    {
        get => material is { IsDestroyed: false } own ? own : DefaultMaterial;
        set
        {
            if (material == value)
                return;
            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material used when it has none of its own.</summary>
    [Script]
    public virtual Material DefaultMaterial =>
        engineDefault is { IsDestroyed: false } known ? known : engineDefault = DefaultGraphicMaterial;

    /// <summary>What it draws with: <see cref="Material"/> through its own stencil step and the modifiers on its object.</summary>
    [Script] public Material MaterialForRendering => materialForRendering ??= ModifiedMaterial();

    /// <summary>The texture it samples; white unless a subclass has one.</summary>
    [Script] public virtual Texture MainTexture => Texture2D.White;

    [Script] public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    [Script] public Vector4 RaycastPadding { get => raycastPadding; set => raycastPadding = value; }

    [Script]
    public bool Maskable
    {
        get => maskable;
        set
        {
            maskable = value;
            SetMaterialDirty();
        }
    }

    [Script] public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas that draws it, found again whenever the hierarchy changes.</summary>
    [Script] public Canvas? Canvas => canvas is { IsDestroyed: false } found ? found : canvas = FindCanvas();

    /// <summary>Its place in its canvas's drawing order from the back as of the canvas's last look, or -1 before any.</summary>
    [Script] public int Depth { get; internal set; } = -1;

    /// <summary>True while a rectangular mask has it wholly outside, so that it is not drawn.</summary>
    [Script] public bool Culled => culled;

    /// <summary>
    /// Hears when the graphic is culled (true) or shown again (false). Replaceable: a graphic that draws elsewhere
    /// sets its own.
    /// </summary>
    public Action<bool>? CullStateChanged { get; set; }

    /// <summary>The tint that cross-fades multiply into the vertex colours, apart from <see cref="Color"/>.</summary>
    [Script] public Color Tint => tint;

    internal bool VerticesDirty { get; private set; } = true;

    internal bool MaterialDirty { get; private set; } = true;

    /// <summary>Counts rebuilds of the vertices, so that a canvas knows its batch is stale.</summary>
    internal int GeometryVersion { get; private set; }

    internal VertexHelper Geometry => helper;

    internal Rect ClipRect => clipRect;

    internal bool ClipValid => clipValid;

    /// <summary>The rectangular mask above that clips it, or null.</summary>
    internal RectMask2D? Clipper { get; set; }

    /// <summary>The stencil masks above it, which its own stencil step tests against.</summary>
    internal int StencilDepth { get; set; }

    [Script]
    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    [Script]
    public virtual void SetVerticesDirty()
    {
        VerticesDirty = true;
        CanvasUpdates.GraphicDirty(this);
    }

    [Script]
    public virtual void SetMaterialDirty()
    {
        MaterialDirty = true;
        materialForRendering = null;
        CanvasUpdates.GraphicDirty(this);
    }

    /// <summary>Tells the layout above that this graphic's preferred size may have changed.</summary>
    [Script]
    public virtual void SetLayoutDirty() => Layout.LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    /// <summary>Fades the tint to <paramref name="target"/> over unscaled seconds; 0 sets it at once.</summary>
    [Script]
    public virtual void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
            target.A = tint.A;
        CanvasUpdates.Fade(this, tint, target, duration, ignoreTimeScale);
    }

    [Script]
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = tint;
        target.A = alpha;
        CanvasUpdates.Fade(this, tint, target, duration, ignoreTimeScale);
    }

    /// <summary>Sets its size to the natural size of what it shows, where it has one.</summary>
    [Script]
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether a point on the screen hits it, past its rectangle: the hit filters on its object and above, the
    /// canvas groups that may let hits through, and the rectangular mask's area.
    /// </summary>
    [Script]
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (Clipper is { } clipper && !clipper.IsRaycastLocationValid(screenPoint, eventCamera))
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsActiveAndEnabled)
                    continue;
                if (component is IRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
                if (component is CanvasGroup group)
                {
                    if (!group.BlocksRaycasts)
                        return false;
                    if (group.IgnoreParentGroups)
                        return true;
                }
            }

            if (t.SceneObject.Get<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true })
                break;
        }

        return true;
    }

    /// <summary>Sets the tint at once; cross-fades step it.</summary>
    internal void SetTint(Color value)
    {
        if (tint == value)
            return;
        tint = value;
        SetVerticesDirty();
    }

    /// <summary>Fills <paramref name="vertices"/> with what it draws, in its own space.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertices)
    {
        var r = GetPixelAdjustedRect();
        var c = (Color32)color;
        vertices.Clear();
        vertices.AddVert(new Vector3(r.XMin, r.YMin, 0f), c, new Vector4(0f, 0f, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMin, r.YMax, 0f), c, new Vector4(0f, 1f, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector4(1f, 1f, 0f, 0f));
        vertices.AddVert(new Vector3(r.XMax, r.YMin, 0f), c, new Vector4(1f, 0f, 0f, 0f));
        vertices.AddTriangle(0, 1, 2);
        vertices.AddTriangle(2, 3, 0);
    }

    /// <summary>Its rectangle, which pixel-snapping subclasses may round.</summary>
    [Script]
    public virtual Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>
    /// The stencil step: inside stencil masks, a copy of <paramref name="baseMaterial"/> that draws only where they
    /// all drew. Callable on any material, whose keywords and values the copy keeps.
    /// </summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!maskable || StencilDepth == 0 || Get<Mask>() is { IsActiveAndEnabled: true })
            return baseMaterial;
        var bits = (1 << StencilDepth) - 1;
        return StencilMaterials.Get(baseMaterial, bits, StencilOperation.Keep, CompareFunction.Equal,
            15, bits, 0);
    }

    /// <summary>Takes the clip rectangle, in the root canvas's space, and whether one applies.</summary>
    public virtual void SetClipRect(Rect rect, bool validRect)
    {
        if (rect == clipRect && validRect == clipValid)
            return;
        clipRect = rect;
        clipValid = validRect;
        CanvasUpdates.HierarchyChanged();
    }

    /// <summary>Culls the graphic when a valid clip rectangle does not overlap it; an empty one is culled as well.</summary>
    public virtual void Cull(Rect rect, bool validRect)
    {
        var outside = validRect && !rect.Overlaps(CanvasRect());
        if (outside == culled)
            return;
        culled = outside;
        CanvasUpdates.HierarchyChanged();
        CullStateChanged?.Invoke(outside);
    }

    /// <summary>Looks again for the rectangular mask above; the canvas does this when the hierarchy changes.</summary>
    public virtual void RecalculateClipping() => CanvasUpdates.HierarchyChanged();

    void IRectListener.OnRectChanged() => OnRectTransformDimensionsChange();

    void IRectListener.OnHierarchyChanged()
    {
        canvas = null;
        CanvasUpdates.HierarchyChanged();
        SetMaterialDirty();
    }

    /// <summary>Its rectangle in its sorting canvas's space, where the clip rectangle lies.</summary>
    internal Rect CanvasRect()
    {
        if (Canvas?.SortingCanvas is not { } root)
            return RectTransform.Rect;
        var toCanvas = Transform.LocalToWorld * root.Transform.WorldToLocal;
        var r = RectTransform.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toCanvas);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toCanvas);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), toCanvas);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), toCanvas);
        return Rect.FromMinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>Fills its vertices again and lets the mesh effects change them; the canvas calls this when dirty.</summary>
    internal void RebuildGeometry()
    {
        VerticesDirty = false;
        helper.Clear();
        try
        {
            OnPopulateMesh(helper);
            meshModifiers.Clear();
            SceneObject.GetAll(meshModifiers);
            foreach (var modifier in meshModifiers)
                modifier.ModifyMesh(helper);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        GeometryVersion++;
    }

    internal void RebuildMaterial()
    {
        MaterialDirty = false;
        materialForRendering = ModifiedMaterial();
    }

    protected virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected override void OnEnable()
    {
        canvas = null;
        CanvasUpdates.HierarchyChanged();
        SetAllDirty();
    }

    // The depth stays: a graphic switched off and on again between two looks of its canvas, as a blocker behind the
    // immediate-mode GUI is in every GUI event, keeps its hits.
    protected override void OnDisable()
    {
        CanvasUpdates.HierarchyChanged();
        SetLayoutDirty();
    }

    private Material ModifiedMaterial()
    {
        var result = GetModifiedMaterial(Material);
        materialModifiers.Clear();
        SceneObject.GetAll(materialModifiers);
        foreach (var modifier in materialModifiers)
        {
            if (modifier == this || modifier is Component { IsActiveAndEnabled: false })
                continue;
            try
            {
                result = modifier.GetModifiedMaterial(result) ?? result;
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        return result;
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Canvas>() is { IsActiveAndEnabled: true } found)
                return found;
        }

        return null;
    }

    /// <summary>The running engine's default material.</summary>
    private sealed class SharedMaterial
    {
        public Material? Material;
    }
}
