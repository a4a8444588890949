/*
 * Ties the renderers of a particle effect to the UI panel around it. OnCreate joins the panel's
 * order group while playing, records the authored sorting orders in renderDic and subscribes to
 * culling; SetOverrideOrder later ranks from those records. Clipping, group alpha and the
 * depth-test switch reach the shaders through ClonedMaterials, which fills one shared list on
 * first need. OnEnable and OnParentChanged drop a leftover clip and gather the canvas groups that
 * ApplyAlpha multiplies. Regroup moves the effect between order groups when its parent changes,
 * and OnDestroy takes it out.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.UI.Ordering;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>
/// Hosts a particle effect inside a UI panel: a graphic that draws nothing itself, whose renderers go to the UI effect
/// layer and take sorting orders in the panel's group that keep their authored order among themselves. It passes the
/// panel's group alpha and rectangular clip to the effect's materials, can switch their depth test off, and can keep
/// the particles going while the game clock stands still.
/// </summary>
[Script("Corvane")]
public sealed class UIEffect : Graphic, IOverrideOrder, IOrderedByName
{
    /// <summary>Depth comparisons by their numbers in a material's "_ZTest".</summary>
    public enum ZTestMode
    {
        Disabled = 0,
        Never = 1,
        Less = 2,
        Equal = 3,
        LessEqual = 4,
        Greater = 5,
        NotEqual = 6,
        GreaterEqual = 7,
        /// <summary>
        /// OnEnable writes this value, 8, to switch the depth test off, since a comparison that
        /// passes every time hides nothing; Disabled is not used for that.
        /// </summary>
        Always = 8,
    }

    /// <summary>A renderer with its authored order lifted above any particle sorting.</summary>
    public readonly record struct RendererItem(Renderer Renderer, int Order);

    private static readonly int alphaMultiplier = Shader.PropertyToId("_AlphaMultiplier");
    private static readonly int zTest = Shader.PropertyToId("_ZTest");
    private static readonly int clipRectId = Shader.PropertyToId("_ClipRect");

    [Stored] private bool isIgnoreTimeScale;

    /// <summary>Switches the depth test of the effect's materials off.</summary>
    [Script, Stored] public bool isOffZTest;

    /// <summary>Added to every sorting order that the effect hands out.</summary>
    [Script, Stored] public int orderOffset;

    /// <summary>
    /// Maps each renderer to the sorting order it had in OnCreate. SetOverrideOrder overwrites the
    /// live SortingOrder, so this record keeps repeated ordering from building on its own results.
    /// </summary>
    private readonly Dictionary<Renderer, int> renderDic = [];
    private readonly List<CanvasGroup> canvasGroupList = [];
    private List<RendererItem>? sortOrderList;
    private List<Material?>? materialList;
    private ParticleSystem[]? particleSystems;
    private Transform? rootCanvasTransform;
    private Canvas? groupCanvas;
    private Camera? rootCamera;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes the same delegate that OnCreate subscribed.
    /// </summary>
    private Action<bool>? cullHandler;
    private float deltaTime;
    private float timeAtLastFrame;
    /// <summary>
    /// Set by a valid rectangle and cleared only in ResumeClip, which needs it to know whether
    /// there is a clip to drop.
    /// </summary>
    private bool isCliped;
    /// <summary>
    /// The product last written to the materials. It starts at 1, so a fully opaque panel causes no
    /// material to be cloned for alpha.
    /// </summary>
    private float canvasGroupAlpha = 1f;

    /// <summary>Keeps the particles going by real time while the game clock stands still.</summary>
    [Script] public bool IsIgnoreTimeScale { get => isIgnoreTimeScale; set => isIgnoreTimeScale = value; }

    SceneObject IOrderedByName.NameKeyObject => SceneObject;

    /// <summary>
    /// Gives null once the component is destroyed, so that a script does not reach for the scene
    /// object of a dead effect.
    /// </summary>
    [Script] public SceneObject? GetTarget() => this.IsMissing ? null : SceneObject;

    /// <summary>
    /// Renderers with equal authored orders share one sorting order, and each new authored value
    /// moves up by one, however wide the gap was. Authored 0, 0 and 5 with order 100 and a high
    /// maxOrder become 100, 100 and 101, and incOrder ends at 1.
    /// </summary>
    [Script]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, ref int incOrder)
    {
        incOrder = 0;
        // Built on the first call and kept afterwards, so that call has to come after OnCreate has
        // filled renderDic.
        if (sortOrderList is null)
        {
            sortOrderList = new List<RendererItem>(renderDic.Count);
            foreach (var (renderer, authored) in renderDic)
                sortOrderList.Add(new RendererItem(renderer, authored + 60000));
            // The sort is not stable, which does no harm here because items that compare equal
            // receive the same sorting order.
            sortOrderList.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }

        if (sortOrderList.Count == 0)
            return;
        // The upper limit is exclusive. With order 98 and maxOrder 100, four distinct authored
        // values get 98, 99, 99 and 99, while incOrder still counts 3 steps. The offset is added
        // after this limit.
        var cap = maxOrder - 1;
        var current = Math.Min(cap, order);
        var key = sortOrderList[0].Order;
        foreach (var item in sortOrderList)
        {
            if (item.Renderer.IsMissing)
                continue;
            if (item.Order != key)
            {
                current = Math.Min(cap, current + 1);
                incOrder++;
                key = item.Order;
            }

            item.Renderer.SortingOrder = current + orderOffset;
        }
    }

    /// <summary>Clips the graphic and, in screen pixels, the effect's materials to a rectangle of the mask above.</summary>
    [Script]
    public override void SetClipRect(Rect rect, bool validRect)
    {
        // Both are needed to turn the rectangle into pixels. Without them the call ends before the
        // base class sees the rectangle, so the graphic's own clip stays as it was too.
        if (rootCamera is null || rootCanvasTransform is null)
            return;
        base.SetClipRect(rect, validRect);
        if (validRect)
        {
            var screen = UIScreenClip.ToScreen(rect, rootCanvasTransform, rootCamera);
            isCliped = true;
            foreach (var material in ClonedMaterials())
            {
                if (material is null)
                    continue;
                material.EnableKeyword("ENABLE_CLIP_RECT");
                material.SetVector(clipRectId, screen);
            }
        }
        else if (materialList is not null)
        {
            // Only reached when clones exist; removing a clip is no reason to create them.
            DisableClip();
        }
    }

    Canvas? IOrderedByName.NameKeyCanvas() => SceneObject.GetInParent<Canvas>(includeInactive: true);

    protected override void OnCreate()
    {
        base.OnCreate();
        // The order group manager is used only in play mode; OnParentChanged and OnDestroy make
        // the same check.
        if (Application.IsPlaying)
            Regroup();
        var renderers = ListPool<Renderer>.Get();
        try
        {
            SceneObject.GetAllInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                renderer.SceneObject.Layer = GameLayers.UIEffect1;
                renderDic[renderer] = renderer.SortingOrder;
            }
        }
        finally
        {
            ListPool<Renderer>.Release(renderers);
        }

        cullHandler = OnCull;
        CullStateChanged += cullHandler;
        rootCamera = SceneObject.GetInParent<Canvas>(includeInactive: true)?.WorldCamera;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        timeAtLastFrame = Time.RealtimeSinceStartup;
        ResumeClip();
        FindCanvasGroups();
        ApplyAlpha();
        // Read only on enabling, so a change to the flag on a live effect shows after it is next
        // enabled.
        if (isOffZTest)
        {
            foreach (var material in ClonedMaterials())
                material?.SetFloat(zTest, (float)ZTestMode.Always);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Application.IsPlaying)
        {
            // Must run before groupCanvas is cleared, because the manager is told which canvas the
            // effect leaves.
            OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
            groupCanvas = null;
            rootCanvasTransform = null;
        }

        CullStateChanged -= cullHandler;
        cullHandler = null;
        canvasGroupList.Clear();
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        if (!Application.IsPlaying)
            return;
        // The old clip belonged to the mask above the former parent, so it is dropped before the
        // effect joins its new group.
        ResumeClip();
        Regroup();
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        FindCanvasGroups();
    }

    protected override void OnCanvasGroupChanged()
    {
        base.OnCanvasGroupChanged();
        ApplyAlpha();
    }

    protected override void OnPopulateMesh(VertexHelper vertices) => vertices.Clear();

    // The stamp is taken on enabling and renewed every frame, so that the first step at a standing clock is one
    // frame's worth of real time, not the time since start-up.
    protected override void OnUpdate()
    {
        var now = Time.RealtimeSinceStartup;
        deltaTime = now - timeAtLastFrame;
        timeAtLastFrame = now;
        // A scale within a millionth of zero counts as standing still. At any other scale, 0.1 for
        // example, the method stops here and steps nothing by hand.
        if (!isIgnoreTimeScale || MathF.Abs(Time.Scale) >= 1e-6f)
            return;
        // Collected at the first frame that needs it and then reused; systems added later are not
        // stepped.
        particleSystems ??= [.. SceneObject.GetAllInChildren<ParticleSystem>(includeInactive: true)];
        foreach (var system in particleSystems)
        {
            if (system.IsMissing)
                continue;
            // The list already holds nested systems, so stepping with children would advance those
            // more than once per frame.
            system.Simulate(deltaTime, withChildren: false, restart: false);
            system.Play(withChildren: false);
        }
    }

    private void Regroup()
    {
        var groups = OverrideOrderGroupMgr.Instance;
        // Leaves by the old canvas before AddToGroup supplies the new one; on the first call that
        // canvas is still null.
        groups.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        rootCanvasTransform = null;
        groupCanvas = groups.AddToGroup(this);
        rootCanvasTransform = SceneObject.GetInParent<CanvasScaler>(includeInactive: true)?.Transform;
    }

    /// <summary>
    /// Entries follow the renderers in renderDic and may be null, so callers check each one. An
    /// empty list is filled again on the next call, so a call made before renderDic has content
    /// does not fix it as empty.
    /// </summary>
    private List<Material?> ClonedMaterials()
    {
        materialList ??= [];
        if (materialList.Count == 0)
        {
            foreach (var renderer in renderDic.Keys)
                materialList.Add(MaterialMgr.Instance.GetClonedMaterial(renderer));
        }

        return materialList;
    }

    private void DisableClip()
    {
        foreach (var material in materialList!)
            material?.DisableKeyword("ENABLE_CLIP_RECT");
    }

    /// <summary>
    /// Despite its name it ends the clip: it resets the flag and turns the keyword off on the
    /// existing clones.
    /// </summary>
    private void ResumeClip()
    {
        if (!isCliped)
            return;
        isCliped = false;
        if (materialList is not null)
            DisableClip();
    }

    private void FindCanvasGroups()
    {
        canvasGroupList.Clear();
        SceneObject.GetAllInParent(canvasGroupList);
    }

    /// <summary>
    /// Nested groups multiply: alphas 0.5 and 0.5 give 0.25. An unchanged product returns early and
    /// leaves the materials untouched.
    /// </summary>
    private void ApplyAlpha()
    {
        var alpha = 1f;
        foreach (var group in canvasGroupList)
        {
            if (!group.IsMissing)
                alpha *= group.Alpha;
        }

        if (alpha == canvasGroupAlpha)
            return;
        canvasGroupAlpha = alpha;
        foreach (var material in ClonedMaterials())
            material?.SetFloat(alphaMultiplier, alpha);
    }

    /// <summary>
    /// Systems are looked up afresh to reach those added since OnCreate, and the recorded renderers
    /// cover those without a particle system. A renderer met in both passes just gets the same
    /// value twice.
    /// </summary>
    private void OnCull(bool cull)
    {
        var systems = ListPool<ParticleSystem>.Get();
        try
        {
            SceneObject.GetAllInChildren(systems);
            foreach (var system in systems)
            {
                if (system.Get<Renderer>() is { } renderer)
                    renderer.Enabled = !cull;
            }
        }
        finally
        {
            ListPool<ParticleSystem>.Release(systems);
        }

        foreach (var renderer in renderDic.Keys)
        {
            if (!renderer.IsMissing)
                renderer.Enabled = !cull;
        }
    }
}
