using Corvane.Engine.Animations;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Optimisation;
using Corvane.Runtime.UI.Ordering;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Owns an actor model's renderers and their material variants: it picks the shared materials by the quality the
/// scripts set, writes keywords, post effects and texture swaps to each renderer's own copy, moves the renderers
/// between the shadow, default and invisible layers, switches the actor's attach spots, and steps its dissolve, fade
/// and blink effects once a frame.
/// </summary>
/// <remarks>
/// Every per-renderer change goes to the copy that <see cref="MaterialMgr"/> keeps; a quality switch destroys the
/// copies, so the gray and multi-colour looks are written again after one, and nothing else is.
/// </remarks>
[Script("Corvane")]
public sealed partial class ActorRender : Component
{
    private const int QualityPbr = 0;
    private const int QualityUI = 1;
    private const int QualityHigh = 2;
    private const int QualityLow = 3;

    private const int PostEffectGray = 1;
    private const int PostEffectMultiColor = 2;

    /// <summary>Squared distance under which two post-effect parameters or tints count as the same.</summary>
    private const float SameParameter = 1e-10f;

    private const string PostEffectKeyword = "ENABLE_POST_EFFECT";
    private const string HdTextureKeyword = "ENABLE_HD_TEX";
    private const string ProbeBlendKeyword = "_PROBE_BLEND";

    [Stored] private List<RenderItem> renderList = [];

    private int materialQuality = -1;
    private bool isCastShadow;
    private bool isDisableAllAttachEffect;
    private int effectQualityLevel = -1;
    private bool isGray;
    private bool isHdTexture;
    private bool isMultiColor;
    private bool isCulled;
    private Color multiColor = Color.White;
    private Material? overrideMaterial;
    private bool isChangeMainTex;
    private readonly Dictionary<Renderer, Texture?> mainDir = [];
    private GameObjectAttach[]? allAttachEffects;
    private List<IActorRenderEffect>? rendEffects;
    private MeshRenderer[] meshRenderers = [];
    private AnimatorCull? animatorCull;
    private bool postEffectIsEnable;
    private int postEffectType;
    private Vector4 postEffectParam;
    private bool isLerpProbe;

    /// <summary>The model's renderers with their variants; the list itself.</summary>
    public List<RenderItem> RenderList => renderList;

    /// <summary>The current material quality; -1 before the scripts set one.</summary>
    public int MaterialQuality => materialQuality;

    [Script] public List<RenderItem> GetRenderList() => renderList;

    /// <summary>Replaces the list object; no material changes, and render effects made earlier keep the old list.</summary>
    [Script] public void SetRenderList(List<RenderItem> list) => renderList = list ?? [];

    /// <summary>One entry per item, in list order, empty renderers included.</summary>
    [Script]
    public Renderer?[] GetRenderers()
    {
        var renderers = new Renderer?[renderList.Count];
        for (var i = 0; i < renderers.Length; i++)
            renderers[i] = renderList[i].renderer;
        return renderers;
    }

    /// <summary>The items' mesh renderers as they were at creation.</summary>
    [Script] public MeshRenderer[] GetMeshRenderers() => meshRenderers;

    [Script]
    public SkinnedMeshRenderer[] GetSkinnedMeshRenderers()
    {
        var skinned = new List<SkinnedMeshRenderer>();
        foreach (var item in renderList)
        {
            if (item.renderer is SkinnedMeshRenderer { IsDestroyed: false } renderer)
                skinned.Add(renderer);
        }

        return [.. skinned];
    }

    [Script]
    public AnimatorCull GetAnimatorCull()
    {
        if (animatorCull.IsMissing)
            animatorCull = SceneObject.GetOrAdd<AnimatorCull>();
        return animatorCull!;
    }

    [Script] public Animator? GetAnimator() => GetAnimatorCull().TryInitAnimator();

    [Script] public int GetMaterialQuality() => materialQuality;

    /// <summary>Switches every renderer to the variant of quality 0 to 3; another value, or the same, does nothing.</summary>
    [Script]
    public void SetMaterialQuality(int quality)
    {
        if (quality is < QualityPbr or > QualityLow || quality == materialQuality)
            return;
        materialQuality = quality;
        UpdateSharedMaterial();
    }

    /// <summary>Shows this one material on every renderer; an empty one returns to the quality variants.</summary>
    [Script]
    public void SetRenderOverrideMaterial(Material? material)
    {
        if (ReferenceEquals(material, overrideMaterial))
            return;
        overrideMaterial = material;
        UpdateSharedMaterial();
    }

    [Script]
    public void SetMaterialKeyword(string keyword, bool enable)
    {
        foreach (var item in renderList)
        {
            if (Copy(item) is not { } material)
                continue;
            if (enable)
                material.EnableKeyword(keyword);
            else
                material.DisableKeyword(keyword);
        }
    }

    /// <summary>Writes a post effect (1 gray, 2 multi-colour, 3 dissolve) unless it equals the one written last.</summary>
    [Script]
    public void SetPostEffect(bool isEnable, int postEffectType, Vector4 postEffectParam)
    {
        if (isEnable == postEffectIsEnable && postEffectType == this.postEffectType
            && Vector4.DistanceSquared(postEffectParam, this.postEffectParam) < SameParameter)
            return;
        WritePostEffect(isEnable, postEffectType, postEffectParam);
    }

    [Script]
    public void SetIsHdTexture(bool isHdTexture)
    {
        if (isHdTexture == this.isHdTexture)
            return;
        this.isHdTexture = isHdTexture;
        SetMaterialKeyword(HdTextureKeyword, isHdTexture);
    }

    [Script]
    public void SetIsGray(bool isGray)
    {
        if (isGray == this.isGray)
            return;
        this.isGray = isGray;
        SetPostEffect(isGray, PostEffectGray, Vector4.Zero);
    }

    [Script]
    public void SetIsMultiColor(bool isMultiColor, Color color)
    {
        if (isMultiColor == this.isMultiColor
            && Vector4.DistanceSquared((Vector4)color, (Vector4)multiColor) < SameParameter)
            return;
        this.isMultiColor = isMultiColor;
        multiColor = color;
        SetPostEffect(isMultiColor, PostEffectMultiColor, (Vector4)color);
    }

    /// <summary>Puts the renderers on the shadow-casting layer, or the default one; marked items never cast.</summary>
    [Script]
    public void SetIsCastShadow(bool isCastShadow)
    {
        this.isCastShadow = isCastShadow;
        foreach (var item in renderList)
        {
            if (item.renderer.IsMissing)
                continue;
            item.renderer!.SceneObject.Layer = isCastShadow && !item.notCastShadow
                ? GameLayers.CastShadow
                : GameLayers.Default;
        }
    }

    /// <summary>Culls the actor: its animator stops, its renderers go invisible and its attach spots switch off.</summary>
    [Script]
    public void SetIsCulled(bool isCulled)
    {
        if (isCulled == this.isCulled)
            return;
        this.isCulled = isCulled;
        GetAnimatorCull().SetIsCulled(isCulled);

        // Shown again goes to the shadow layer whatever the items say, as the game has always done.
        var layer = isCulled ? GameLayers.Invisible : GameLayers.CastShadow;
        foreach (var item in renderList)
        {
            if (!item.renderer.IsMissing)
                item.renderer!.SceneObject.Layer = layer;
        }

        foreach (var attach in GetAllAttachEffects())
        {
            if (!attach.IsMissing)
                attach.SetIsDisableEffect(isCulled);
        }
    }

    [Script]
    public void SetIsDisableAllAttachEffects(bool isDisable, int effectQualityLevel)
    {
        if (isDisable == isDisableAllAttachEffect && effectQualityLevel == this.effectQualityLevel)
            return;
        isDisableAllAttachEffect = isDisable;
        this.effectQualityLevel = effectQualityLevel;
        foreach (var attach in GetAllAttachEffects())
        {
            if (!attach.IsMissing)
                attach.SetIsSceneOptimize(isDisable, effectQualityLevel);
        }
    }

    /// <summary>Swaps every copy's main texture, remembering each renderer's first one.</summary>
    [Script]
    public void SetMainTexture(Texture? texture)
    {
        foreach (var item in renderList)
        {
            if (Copy(item) is not { } material)
                continue;
            mainDir.TryAdd(item.renderer!, material.MainTexture);
            isChangeMainTex = true;
            material.MainTexture = texture;
        }
    }

    /// <summary>Gives each swapped renderer that still exists the main texture it had before its first swap.</summary>
    [Script]
    public void ResetMainTexture()
    {
        if (isChangeMainTex)
        {
            foreach (var (renderer, texture) in mainDir)
            {
                if (renderer.IsMissing || renderer.Material is not { } material)
                    continue;
                if (!ReferenceEquals(material.MainTexture, texture))
                    material.MainTexture = texture;
            }
        }

        isChangeMainTex = false;
        mainDir.Clear();
    }

    [Script]
    public void StopAllRenderEffects()
    {
        if (rendEffects is null)
            return;
        foreach (var effect in rendEffects)
            effect.StopEffect();
    }

    [Script]
    public void PlayDissolveEffect(Texture? texture)
    {
        if (GetRenderEffect(ActoRenderEffectType.DissolveEffect) is not ActorRenderDissolveEffect dissolve)
            return;
        dissolve.StopEffect();
        dissolve.SetTexture(texture);
        dissolve.PlayEffect();
    }

    [Script]
    public void PlayFadeEffect(bool isFadeIn, float seconds, Action? completion) =>
        (GetRenderEffect(ActoRenderEffectType.FadeEffect) as ActorRenderFadeEffect)?.PlayEffect(isFadeIn, seconds,
            completion);

    [Script]
    public void PlayBlinkEffect() =>
        (GetRenderEffect(ActoRenderEffectType.BlinkEffect) as ActorRenderBlinkEffect)?.PlayEffect();

    /// <summary>Part of the script interface; dyeing has no look in this game.</summary>
    [Script]
    public void SetDyeingColor(bool isDyeing, Color color, string json)
    {
    }

    /// <summary>Gives every item of <paramref name="renderer"/> these variants; switches no material.</summary>
    [Script]
    public void UpdateRender(Renderer? renderer, Material? pbr, Material? ui, Material? high, Material? low)
    {
        if (renderer.IsMissing)
            return;
        for (var i = 0; i < renderList.Count; i++)
        {
            var item = renderList[i];
            if (!ReferenceEquals(item.renderer, renderer))
                continue;
            item.pbrMaterial = pbr;
            item.uiMaterial = ui;
            item.highMaterial = high;
            item.lowMaterial = low;
            renderList[i] = item;
        }
    }

    [Script]
    public void SetIsLerpProbe(bool isLerpProbe, bool isForce)
    {
        if (!isForce && isLerpProbe == this.isLerpProbe)
            return;
        this.isLerpProbe = isLerpProbe;
        SetMaterialKeyword(ProbeBlendKeyword, isLerpProbe);
    }

    /// <summary>The attach spots below the actor that were active when first asked for.</summary>
    public GameObjectAttach[] GetAllAttachEffects() =>
        allAttachEffects ??= [.. SceneObject.GetAllInChildren<GameObjectAttach>()];

    /// <summary>Puts every renderer on the variant of the current quality, or on the override material.</summary>
    public void UpdateSharedMaterial()
    {
        var materials = MaterialMgr.Instance;
        foreach (var item in renderList)
        {
            if (item.renderer.IsMissing)
                continue;
            var renderer = item.renderer!;
            if (overrideMaterial is not null)
            {
                materials.SetSharedMaterial(renderer, overrideMaterial);
                continue;
            }

            switch (materialQuality)
            {
                case QualityPbr or QualityUI or QualityHigh:
                    var chosen = materialQuality == QualityUI ? item.uiMaterial : item.highMaterial;
                    renderer.Enabled = true;
                    TryEnableGPUInstancing(item.highMaterial);
                    if (item.effectMaterial1 is not null)
                        materials.SetSharedMaterials(renderer, [chosen, item.effectMaterial1]);
                    else
                        materials.SetSharedMaterial(renderer, chosen);
                    break;
                case QualityLow:
                    renderer.Enabled = true;
                    TryEnableGPUInstancing(item.highMaterial);
                    materials.SetSharedMaterial(renderer, item.lowMaterial);
                    break;
            }
        }

        if (overrideMaterial is not null)
            return;
        if (isGray)
            UpdateGray();
        if (isMultiColor)
            UpdateMultiColor();
    }

    /// <summary>
    /// Clears the material's instancing flag when instancing is off for the game; with it on, gives the instanced
    /// mesh renderers the band of the actor's name.
    /// </summary>
    public void TryEnableGPUInstancing(Material? material)
    {
        if (material is null)
            return;
        if (!SceneOptimizeMgr.GetIsEnableGPUInstancing())
            material.EnableInstancing = false;
        else if (material.EnableInstancing)
            GPUInstancingOrderGroup.RefreshRenderOrder(SceneObject, GetMeshRenderers());
    }

    /// <summary>Writes the gray look again, to the materials there are now.</summary>
    public void UpdateGray() => WritePostEffect(isGray, PostEffectGray, Vector4.Zero);

    public void UpdateMultiColor() => WritePostEffect(isMultiColor, PostEffectMultiColor, (Vector4)multiColor);

    [PerFrame]
    public void UpdateAllRenderEffects()
    {
        if (rendEffects is null)
            return;
        foreach (var effect in rendEffects)
            effect.UpdateEffect();
    }

    /// <summary>The effect of that kind, made on first use with the list as it is then.</summary>
    public IActorRenderEffect? GetRenderEffect(ActoRenderEffectType kind)
    {
        rendEffects ??= [];
        foreach (var effect in rendEffects)
        {
            if (effect.GetEffectType() == kind)
                return effect;
        }

        IActorRenderEffect? made = kind switch
        {
            ActoRenderEffectType.BlinkEffect => new ActorRenderBlinkEffect(renderList),
            ActoRenderEffectType.FadeEffect => new ActorRenderFadeEffect(renderList),
            ActoRenderEffectType.DissolveEffect => new ActorRenderDissolveEffect(renderList),
            _ => null,
        };
        if (made is not null)
            rendEffects.Add(made);
        return made;
    }

    /// <summary>The renderer's own material copy, remembering its shared material first; none for an empty renderer.</summary>
    internal static Material? Copy(RenderItem item) =>
        item.renderer.IsMissing ? null : MaterialMgr.Instance.GetClonedMaterial(item.renderer);

    protected override void OnCreate()
    {
        multiColor = Color.White;
        GetAllAttachEffects();
        var found = new List<MeshRenderer>();
        foreach (var item in renderList)
        {
            if (item.renderer is MeshRenderer { IsDestroyed: false } mesh)
                found.Add(mesh);
        }

        meshRenderers = [.. found];
    }

    protected override void OnUpdate() => UpdateAllRenderEffects();

    private void WritePostEffect(bool isEnable, int type, Vector4 param)
    {
        postEffectIsEnable = isEnable;
        postEffectType = type;
        postEffectParam = param;
        foreach (var item in renderList)
        {
            if (Copy(item) is not { } material)
                continue;
            if (!isEnable)
            {
                material.DisableKeyword(PostEffectKeyword);
                continue;
            }

            material.EnableKeyword(PostEffectKeyword);
            material.SetFloat(ShaderProperty.PostEffectType, type);
            material.SetVector(ShaderProperty.PostEffectParam, param);
        }
    }
}
