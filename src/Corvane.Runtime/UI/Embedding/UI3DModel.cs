/*
 * Keeps a table of the renderers below a panel's model and dresses them for the panel. Registering
 * a renderer sets its layer, stores its place and sorting order as one key, and refreshes its
 * materials; the order pass later unpacks those keys and hands out new sorting orders. Enabling
 * clears the old state, joins the order group and registers what is there, while scripts announce
 * later models and the update picks up objects arriving in attachment slots. Grey look and clip
 * are state of the whole model, written again to the registered renderers when they change. A
 * small companion component aims a projector shadow.
 */
using Corvane.Engine.Animations;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.UI.Ordering;
using Corvane.Runtime.World.Actors.Attach;
using Corvane.Runtime.World.Actors.Looks;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>
/// Draws the 3D models that the scripts put below it inside its panel: their renderers go to the UI model layers,
/// their materials get a fixed queue, the panel's clip and an optional grey look, and, as a member of the panel's
/// order group, consecutive sorting orders that follow their authored ones, meshes before particles where those tie.
/// Attachment slots below it whose objects arrive later are picked up, pinned to the best quality while shown.
/// </summary>
[Script("Corvane")]
public sealed class UI3DModel : Component, IOverrideOrder, IClippable
{
    /// <summary>A renderer's place among the model's, and its authored order, packed in one key.</summary>
    private const int PlaceFactor = 100000;

    /// <summary>
    /// Spacing of the checks in OnUpdate; CheckAttaches is what moves the timestamp on.
    /// </summary>
    private const float CheckInterval = 0.1f;

    /// <summary>A renderer's ordering key, built per ordering pass.</summary>
    public record struct RendererItem(Renderer Renderer, int Order, int NormalSort, int SortLayer, int NormalOrder);

    private static readonly int clipRectId = Shader.PropertyToId("_ClipRect");
    private static readonly int postEffectTypeId = Shader.PropertyToId("_PostEffectType");
    private static readonly int materialStyleId = Shader.PropertyToId("_MaterialStyle");
    /// <summary>
    /// Objects with exactly these names get render queue 3001 instead of 3000 in RefreshMaterials.
    /// </summary>
    private static readonly string[] hairNames = ["Hair", "CS_hair_0001", "Attire", "Hair_LOD", "Attire_LOD"];

    /// <summary>The model's light direction; taken from "GameRoot/UI3DModelLight" when none is given.</summary>
    [Stored] private Vector3 virtualLightDir;

    /// <summary>
    /// While off, SetClipRect returns early and RefreshMaterials leaves the clip keyword of the
    /// materials alone.
    /// </summary>
    [Stored] private bool isSupportClip;

    /// <summary>
    /// Renderer to key, where the key is place * PlaceFactor + sorting order. Destroyed renderers
    /// stay in it until Clear, so code that walks it has to check IsMissing before touching one.
    /// </summary>
    private readonly Dictionary<Renderer, int> renderOrignalOrderDic = [];
    /// <summary>
    /// Slot to the number of children it had when registered; more children than that means its
    /// object has arrived.
    /// </summary>
    private readonly Dictionary<GameObjectAttach, int> gameObjectAttaches = [];
    /// <summary>
    /// The culling mode to give back per added object. Clear leaves it alone, so an object removed
    /// after a disable still finds its mode; OnEnable empties it.
    /// </summary>
    private readonly Dictionary<SceneObject, AnimatorCullingMode> animatorCullModeDic = [];
    private readonly List<RendererItem> items = [];
    private readonly List<Renderer> stale = [];
    /// <summary>
    /// Scratch list shared by CheckAttaches and DropStale. Each empties it first and is done with
    /// it before the other runs.
    /// </summary>
    private readonly List<GameObjectAttach> leaving = [];

    // Slots leave the table when their object arrives; their pinned quality is given back when the model is cleared.
    private readonly List<QualityControlActive> pinned = [];
    /// <summary>
    /// The transform of the canvas scaler above, which SetClipRect converts from; null between a
    /// disable and the next enable, when clip calls are ignored.
    /// </summary>
    private Transform? rootCanvasTransform;
    private Canvas? groupCanvas;
    private Canvas? clearZDepthCanvas;
    private MaskLink lastMask;
    private RectTransform? rectTransform;
    private Camera? rootCamera;
    private float lastCheckChildTime;
    private bool isGray;
    /// <summary>
    /// The last clip in screen terms; all zero means no clipping.
    /// </summary>
    private Vector4 curClipRect;

    public RectTransform RectTransform => rectTransform ??= (RectTransform)Transform;

    [Script] public SceneObject? GetTarget() => this.IsMissing ? null : SceneObject;

    /// <summary>Takes in a model that the scripts just put below it.</summary>
    [Script]
    public void OnAddGameobject(SceneObject? obj)
    {
        if (obj is null || obj.IsMissing)
            return;
        RegisterRenderers(obj);
        RegisterAttaches(obj);
        // Marked dirty after registering, so that an order pass from here on finds the new
        // renderers in the table.
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        // The first recorded mode is kept: adding the same object twice could otherwise store the
        // AlwaysAnimate set below as the mode to return to.
        if (!animatorCullModeDic.ContainsKey(obj) && SceneObject.GetInChildren<Animator>(includeInactive: true) is { } own)
            animatorCullModeDic[obj] = own.CullingMode;
        if (obj.GetInChildren<Animator>(includeInactive: true) is { } animator)
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
    }

    /// <summary>Gives a model that the scripts are about to take away its layers, materials and animation back.</summary>
    [Script]
    public void OnRemoveGameObject(SceneObject? obj)
    {
        if (obj is null || obj.IsMissing)
            return;
        var renderers = ListPool<Renderer>.Get();
        try
        {
            obj.GetAllInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                // Removal from the table doubles as the test: a renderer that this model did not
                // register, or has already let go of, keeps its layer and materials.
                if (renderOrignalOrderDic.Remove(renderer))
                    Restore(renderer);
            }
        }
        finally
        {
            ListPool<Renderer>.Release(renderers);
        }

        foreach (var attach in obj.GetAllInChildren<GameObjectAttach>(includeInactive: true))
            gameObjectAttaches.Remove(attach);
        var animator = obj.GetInChildren<Animator>(includeInactive: true);
        if (animatorCullModeDic.Remove(obj, out var mode))
        {
            if (animator is not null)
                animator.CullingMode = mode;
        }
        else if (animator is not null)
        {
            // No mode was recorded, as for a model that was already below this one at enable and
            // was never announced through OnAddGameobject.
            animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        }
    }

    /// <summary>
    /// Clear resets the grey look, so it has to be asked for again after a disable.
    /// </summary>
    [Script]
    public void SetIsGrey(bool value)
    {
        if (isGray == value)
            return;
        isGray = value;
        RefreshAllMaterials();
    }

    [Script]
    public void SetIsSupportClip(bool value)
    {
        if (isSupportClip == value)
            return;
        isSupportClip = value;
        RegisterClip();
    }

    /// <summary>
    /// Hands the renderers consecutive orders from <paramref name="order"/>: by authored order, then particles after
    /// meshes (or by queue or the object's own normal order), then by place; equal keys share an order.
    /// </summary>
    [Script]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, ref int incOrder)
    {
        // Counts the steps from one key to the next, including steps that the cap flattens. Three
        // different keys report 2.
        incOrder = 0;
        items.Clear();
        foreach (var (renderer, key) in renderOrignalOrderDic)
        {
            // Undoes the packing: key 300012 gives order 12 and place 3. This holds for sorting
            // orders from 0 to 99999; others would spill into the place.
            var item = new RendererItem(renderer, key % PlaceFactor, 0, key / PlaceFactor, 0);
            if (renderer.IsMissing)
            {
                // A destroyed renderer is listed with its key alone, because its object can no
                // longer be read; the assigning loop passes over it.
                items.Add(item);
                continue;
            }

            if (renderer.SceneObject.Get<ParticleSystem>() is not null)
            {
                item.NormalOrder = renderer.SortingOrder;
                // The 60000 lifts particles over meshes of the same order, whose value is place
                // plus queue: a mesh at place 2 with queue 3000 has 3002, a particle with sorting
                // order 5 has 60005.
                item.NormalSort = item.NormalOrder + 60000;
                item.Order += item.NormalOrder;
            }
            else if (renderer.SharedMaterials is { Length: > 0 } shared && shared[0] is { } first)
            {
                // An ActorParticalOrder on the object overrides the computed value. Otherwise
                // place and queue add up, so place 0 with queue 3001 and place 1 with queue 3000
                // both give 3001 and, at the same order, share one sorting order.
                item.NormalSort = renderer.SceneObject.Get<ActorParticalOrder>() is { } own
                    ? own.NormalOrder
                    : item.SortLayer + first.RenderQueue;
            }

            // The item is a struct and the list stores a copy, so its fields must be final by this
            // point.
            items.Add(item);
        }

        if (items.Count == 0)
            return;
        // List sorting is not stable, so the place is compared last to give ties a fixed sequence.
        // It does not separate their sorting orders, as the loop below compares just the first two
        // values.
        items.Sort(static (a, b) =>
        {
            var byOrder = a.Order.CompareTo(b.Order);
            if (byOrder != 0)
                return byOrder;
            var bySort = a.NormalSort.CompareTo(b.NormalSort);
            return bySort != 0 ? bySort : a.SortLayer.CompareTo(b.SortLayer);
        });

        // The highest order handed out is maxOrder - 1. Starting at 100 with a maxOrder of 103,
        // four different keys get 100, 101, 102 and 102.
        var cap = maxOrder - 1;
        var current = Math.Min(cap, order);
        var pair = (items[0].Order, items[0].NormalSort);
        foreach (var item in items)
        {
            if (item.Renderer.IsMissing)
                continue;
            if ((item.Order, item.NormalSort) != pair)
            {
                current = Math.Min(cap, current + 1);
                incOrder++;
                pair = (item.Order, item.NormalSort);
            }

            item.Renderer.SortingOrder = current;
        }

        ClearDepthAbove();
    }

    /// <summary>
    /// Empty because the clip reaches the models through SetClipRect and their materials.
    /// </summary>
    public void RecalculateClipping()
    {
    }

    /// <summary>
    /// Nothing is hidden here when a model lies outside the rectangle.
    /// </summary>
    public void Cull(Rect clipRect, bool validRect)
    {
    }

    /// <summary>Clips the models, in screen pixels, to a rectangle of the mask above.</summary>
    public void SetClipRect(Rect clipRect, bool validRect)
    {
        if (rootCanvasTransform is null || !isSupportClip)
            return;
        // An invalid rectangle or a missing camera gives zero, which RefreshMaterials takes as
        // clipping off.
        var value = validRect && rootCamera is not null
            ? UIScreenClip.ToScreen(clipRect, rootCanvasTransform, rootCamera)
            : Vector4.Zero;
        // Changes shorter than 0.00001 are ignored, which spares walking all materials when the
        // mask reports the same rectangle again.
        if ((value - curClipRect).LengthSquared() < 1e-10f)
            return;
        curClipRect = value;
        RefreshAllMaterials();
    }

    protected override void OnCreate()
    {
        if (virtualLightDir.LengthSquared() < 1e-10f && SceneObject.Find("GameRoot/UI3DModelLight") is { } light)
            virtualLightDir = light.Transform.Forward;
        // Looked up once, from the nearest canvas above at creation; moving the model later does
        // not renew it.
        rootCamera = SceneObject.GetInParent<Canvas>(includeInactive: true)?.WorldCamera;
    }

    protected override void OnEnable()
    {
        // Clearing comes first: it empties the tables and leaves the old group, and would undo the
        // registration if it ran after it. The materials start unclipped and without grey, and the
        // clip follows with the next SetClipRect.
        Clear();
        animatorCullModeDic.Clear();
        Regroup();
        RegisterRenderers(SceneObject);
        RegisterAttaches(SceneObject);
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        RegisterClip();
    }

    protected override void OnDisable()
    {
        Clear();
        UnregisterClip();
    }

    protected override void OnParentChanged()
    {
        // A new parent can mean another panel, so the order group, the scaler and the mask are all
        // looked up again.
        Regroup();
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        RegisterClip();
    }

    protected override void OnUpdate()
    {
        if (Time.Now - lastCheckChildTime < CheckInterval)
            return;
        if (gameObjectAttaches.Count > 0)
            CheckAttaches();
        DropStale();
    }

    private void Regroup()
    {
        var groups = OverrideOrderGroupMgr.Instance;
        // Leaving uses the old canvas, so it must happen before groupCanvas is overwritten with
        // the new one.
        groups.RemoveFromGroup(groupCanvas, this);
        groupCanvas = groups.AddToGroup(this);
        rootCanvasTransform = SceneObject.GetInParent<CanvasScaler>(includeInactive: true)?.Transform;
    }

    private void RegisterRenderers(SceneObject obj)
    {
        var renderers = ListPool<Renderer>.Get();
        try
        {
            obj.GetAllInChildren(renderers, includeInactive: true);
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                renderer.SceneObject.Layer = LayerOf(renderer);
                // The place is the index within this one search, so it starts at 0 again for each
                // object registered. The sorting order is the one the renderer carries at this
                // moment.
                renderOrignalOrderDic[renderer] = i * PlaceFactor + renderer.SortingOrder;
                RefreshMaterials(renderer);
            }
        }
        finally
        {
            ListPool<Renderer>.Release(renderers);
        }
    }

    private void RegisterAttaches(SceneObject obj)
    {
        // An object already in its slot is part of the count and will not be reported as arriving;
        // the renderer search has covered it, since that includes inactive children.
        foreach (var attach in obj.GetAllInChildren<GameObjectAttach>(includeInactive: true))
            gameObjectAttaches[attach] = attach.Transform.ChildCount;
    }

    private static int LayerOf(Renderer renderer)
    {
        var layer = renderer.SceneObject.Layer;
        // Terrain is the one layer that is kept. Otherwise the current layer plays no part in the
        // choice, so registering a renderer again gives the same result.
        if (layer == GameLayers.UI3DTerrain)
            return layer;
        if (renderer is ParticleSystemRenderer or TrailRenderer)
            return GameLayers.UI3DEffect;
        var parent = renderer.Transform.Parent?.SceneObject.Name ?? "";
        // The parent's name is searched for these parts with matching case; a renderer without a
        // parent counts as having an empty name.
        if (parent.Contains("_obj", StringComparison.Ordinal) || parent.Contains("_ui", StringComparison.Ordinal)
            || parent.Contains("_login", StringComparison.Ordinal))
            return GameLayers.UI3DEffect;
        if (renderer.SharedMaterials is { Length: > 0 } shared && shared[0] is { } first
            && first.HasProperty(materialStyleId) && first.GetFloat(materialStyleId) == 3f)
            return GameLayers.UI3DEffect;
        return GameLayers.UI3D;
    }

    private void Restore(Renderer renderer)
    {
        if (renderer.IsMissing)
            return;
        // The former layer is not recorded, so the renderer goes to layer 0; terrain was never
        // moved and stays.
        if (renderer.SceneObject.Layer != GameLayers.UI3DTerrain)
            renderer.SceneObject.Layer = 0;
        MaterialMgr.Instance.ResumeMaterialsKeywordsAndRenderQueue(renderer);
    }

    private void RefreshAllMaterials()
    {
        foreach (var renderer in renderOrignalOrderDic.Keys)
        {
            if (!renderer.IsMissing)
                RefreshMaterials(renderer);
        }
    }

    /// <summary>The fixed queue, the clip and the grey look on a renderer's own copies of its materials.</summary>
    private void RefreshMaterials(Renderer renderer)
    {
        var name = renderer.SceneObject.Name;
        foreach (var material in MaterialMgr.Instance.GetClonedMaterials(renderer))
        {
            if (material is null)
                continue;
            // An object with this name keeps the queue its material came with.
            if (name != "Mesh_CustomOrder")
                material.RenderQueue = Array.IndexOf(hairNames, name) >= 0 ? 3001 : 3000;
            if (isSupportClip)
            {
                // With clipping supported but no rectangle set, the keyword is switched off so
                // that the shader does not clip against an old vector.
                if (curClipRect.LengthSquared() < 1e-10f)
                {
                    material.DisableKeyword("ENABLE_CLIP_RECT");
                }
                else
                {
                    material.EnableKeyword("ENABLE_CLIP_RECT");
                    material.SetVector(clipRectId, curClipRect);
                }
            }

            if (isGray)
            {
                material.EnableKeyword("ENABLE_POST_EFFECT");
                material.SetFloat(postEffectTypeId, 1f);
            }
            else
            {
                material.DisableKeyword("ENABLE_POST_EFFECT");
            }
        }
    }

    /// <summary>Puts the panel's depth-clearing canvas at the group's last order, above every model and effect.</summary>
    private void ClearDepthAbove()
    {
        if (groupCanvas is not { IsMissing: false } panel)
            return;
        var root = panel.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.Name != "UIClearZDepth")
                continue;
            // Activated even when it has no canvas; the search ends at the first direct child of
            // this name.
            child.SetActive(true);
            if (child.Get<Canvas>() is { } canvas)
            {
                clearZDepthCanvas = canvas;
                canvas.OverrideSorting = true;
                // A panel at order 200 with an interval of 50 puts it at 249.
                canvas.SortingOrder = panel.SortingOrder + OverrideOrderGroupMgr.Instance.GroupCanvasOrderInterval - 1;
            }

            return;
        }
    }

    /// <summary>Slots whose objects have arrived: their renderers join, at the best quality.</summary>
    private void CheckAttaches()
    {
        lastCheckChildTime = Time.Now;
        leaving.Clear();
        foreach (var (attach, count) in gameObjectAttaches)
        {
            if (!attach.IsMissing && attach.Transform.ChildCount > count)
                leaving.Add(attach);
        }

        foreach (var attach in leaving)
        {
            // Leaving the table makes the slot join once; further children that arrive in it later
            // are not watched for.
            gameObjectAttaches.Remove(attach);
            if (attach.SceneObject.GetInChildren<QualityControlActive>(includeInactive: true) is { } quality)
            {
                quality.SetOverrideLevel(0);
                // Remembered here because the slot has just left the table, which is where Clear
                // would otherwise find its quality control.
                pinned.Add(quality);
            }

            RegisterRenderers(attach.SceneObject);
        }

        if (leaving.Count > 0)
            OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
    }

    /// <summary>Lets go of renderers and slots that moved out from under this model.</summary>
    private void DropStale()
    {
        stale.Clear();
        foreach (var renderer in renderOrignalOrderDic.Keys)
        {
            if (renderer.IsMissing)
                continue;
            var owner = renderer.SceneObject.GetInParent<UI3DModel>(includeInactive: true);
            if (owner is null)
            {
                // Under no model any more, the renderer gets its layer and materials back, unless
                // it sits below a UI3DShadow.
                if (renderer.SceneObject.GetInParent<UI3DShadow>(includeInactive: true) is null)
                    Restore(renderer);
            }
            else if (owner != this)
            {
                // Another model owns this renderer now. It is dropped without Restore, which would
                // wipe the layer and materials that model has given it.
                stale.Add(renderer);
            }
        }

        foreach (var renderer in stale)
            renderOrignalOrderDic.Remove(renderer);
        leaving.Clear();
        foreach (var attach in gameObjectAttaches.Keys)
        {
            if (!attach.IsMissing && attach.SceneObject.GetInParent<UI3DModel>(includeInactive: true) != this)
                leaving.Add(attach);
        }

        foreach (var attach in leaving)
            gameObjectAttaches.Remove(attach);
    }

    private void Clear()
    {
        // Must run before the Restore loop below, so that renderers which moved to another model
        // are out of the table and keep that model's look.
        DropStale();
        foreach (var attach in gameObjectAttaches.Keys)
        {
            if (!attach.IsMissing)
                attach.SceneObject.GetInChildren<QualityControlActive>(includeInactive: true)?.ResetOverrideLevel();
        }

        gameObjectAttaches.Clear();
        foreach (var quality in pinned)
        {
            if (!quality.IsMissing)
                quality.ResetOverrideLevel();
        }

        pinned.Clear();
        foreach (var renderer in renderOrignalOrderDic.Keys)
            Restore(renderer);
        renderOrignalOrderDic.Clear();
        // Needs the current canvas, so it comes before the field is set to null.
        OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        rootCanvasTransform = null;
        lastCheckChildTime = 0f;
        isGray = false;
        curClipRect = Vector4.Zero;
    }

    private void RegisterClip()
    {
        if (isSupportClip)
            lastMask.Follow(this, this);
    }

    private void UnregisterClip()
    {
        if (!isSupportClip)
            return;
        curClipRect = Vector4.Zero;
        // Leaves the mask after the stored rectangle is zeroed, so the next enable starts without
        // a clip.
        lastMask.Leave(this);
    }
}

/// <summary>Sets up the projector shadow of a model inside a panel: along its light, onto the UI model layer.</summary>
[Script("Corvane")]
public sealed class UI3DShadow : Component
{
    /// <summary>
    /// Stays null until OnCreate has found a projector below; SetTarget does nothing until then.
    /// </summary>
    private Render.Shadows.ShadowProjector? shadowProjector;

    [Script]
    public void SetTarget(Transform? target)
    {
        if (shadowProjector is not null)
            shadowProjector.SetTarget(target);
    }

    protected override void OnCreate()
    {
        shadowProjector = SceneObject.GetInChildren<Render.Shadows.ShadowProjector>();
        if (shadowProjector is null)
            return;
        // The light merely supplies a direction, so an inactive one serves as well. Without any
        // light the projector keeps its own direction.
        if (SceneObject.GetInChildren<Light>(includeInactive: true) is { } light)
        {
            var forward = light.Transform.Forward;
            shadowProjector.SetLightForward(forward.X, forward.Y, forward.Z);
            // Called after the new direction is set, so that the projector takes it up.
            shadowProjector.UpdateForward();
        }

        shadowProjector.SetCullingMasks(["UI3D"]);
        shadowProjector.SetIsReplaceShadow(false);
    }
}
