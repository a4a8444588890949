using System.Globalization;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Platform;
using Corvane.Runtime.Render.Materials;

namespace Corvane.Runtime.World.Actors.Looks;

/// <summary>
/// Swaps and dyes the parts of a role model that share one skeleton: body, face, hair and attire. A part model carries
/// an actor render of its own; swapping it in moves its mesh onto the role's renderer for that part with its bones
/// remapped by name onto the role's skeleton, shows its material of the role's quality, makes the role's
/// level-of-detail renderer for the part follow, and teaches the role's actor render the part's variants.
/// </summary>
/// <remarks>
/// The bone and part maps are built once, at creation; later changes of the role's hierarchy are not seen. The bone
/// arrays that a swap remaps into come from a pool shared by every role, which the engine may reuse at once, since a
/// skinned renderer copies the bones it is given.
/// </remarks>
[Script("Corvane")]
public sealed class ChangeSkin : Component
{
    [Script(Name = "MATERIAL_QUALITY_PBR")] public const int MATERIAL_QUALITY_PBR = 0;
    [Script(Name = "MATERIAL_QUALITY_UI")] public const int MATERIAL_QUALITY_UI = 1;
    [Script(Name = "MATERIAL_QUALITY_HIGH")] public const int MATERIAL_QUALITY_HIGH = 2;
    [Script(Name = "MATERIAL_QUALITY_LOW")] public const int MATERIAL_QUALITY_LOW = 3;

    /// <summary>The queue of swapped hair and attire materials, drawn after the opaque body they lie on.</summary>
    private const int OverlayQueue = 3001;

    private const int BodyQueue = 2100;

    private const string MissingBoneMessage = "该模型的bone, 比初始模型的多，找美术检查资源:";
    private const string DyeKeyword = "ENABLE_DYE";
    private const string ArtModeKey = "develop_mode";
    private const int ArtModeValue = 2;

    /// <summary>The hexadecimal digits of a colour text: red, green, blue and alpha.</summary>
    private const int ColorDigits = 8;

    private static readonly int mainTex = ShaderProperty.ToId("_MainTex");
    private static readonly int dyeMaskColor = ShaderProperty.ToId("_DyeMaskColor");
    private static readonly int secondaryDyeMaskColor = ShaderProperty.ToId("_SecondaryDyeMaskColor");

    /// <summary>Reusable bone arrays by length, shared by every role until <see cref="ClearBoneArray"/>.</summary>
    private static readonly Dictionary<int, List<Transform?[]>> useBonesPool = [];

    /// <summary>Part models that validation swaps in while the developer switch is on; the game never reads them.</summary>
    [Stored] private SceneObject? bodyObj;
    [Stored] private SceneObject? faceObj;
    [Stored] private SceneObject? hairObj;

    /// <summary>Kept with the others; validation does not swap the attire.</summary>
#pragma warning disable CS0169
    [Stored] private SceneObject? attireObj;
#pragma warning restore CS0169

    private SkinnedMeshRenderer? bodyLODMesh;
    private SkinnedMeshRenderer? attireLODMesh;
    private SkinnedMeshRenderer? hairLODMesh;
    private SkinnedMeshRenderer? faceLODMesh;
    private readonly Dictionary<string, Transform> boneDic = new(StringComparer.Ordinal);
    private readonly Dictionary<SkinType, SkinnedMeshRenderer> skinDic = [];
    private bool isArtMode;

    /// <summary>The art-mode answer taken at creation.</summary>
    public bool ArtMode => isArtMode;

    /// <summary>The role's renderer of the part, or none.</summary>
    public SkinnedMeshRenderer? PartRenderer(SkinType part) => skinDic.GetValueOrDefault(part);

    /// <summary>The role's bone of that name, or none.</summary>
    public Transform? Bone(string name) => boneDic.GetValueOrDefault(name);

    [Script] public void ChangeBody(ActorRender? part) => ChangePart(SkinType.Body, part, bodyLODMesh);

    [Script] public void ChangeFace(ActorRender? part) => ChangePart(SkinType.Face, part, faceLODMesh);

    /// <summary>Swaps the hair in while it is shown, then shows it; no part hides the hair and its distant renderer.</summary>
    [Script]
    public void ChangeHair(ActorRender? part)
    {
        if (!IsLive(SkinType.Hair, out var hair))
            return;
        if (part.IsMissing)
        {
            Show(hair, hairLODMesh, false);
            return;
        }

        // A hidden hair keeps the mesh it had, and shows it again.
        if (hair.Enabled)
            Change(hair, part, hairLODMesh);
        Show(hair, hairLODMesh, true);
    }

    /// <summary>Shows the attire and swaps the part in; no part hides the attire and its distant renderer.</summary>
    [Script]
    public void ChangeAttire(ActorRender? part)
    {
        if (!IsLive(SkinType.Attire, out var attire))
            return;
        var shown = !part.IsMissing;
        Show(attire, attireLODMesh, shown);
        if (shown)
            Change(attire, part, attireLODMesh);
    }

    /// <summary>
    /// Puts the part's mesh on <paramref name="oldRenderer"/> with its bones remapped onto the role's skeleton and its
    /// material of the role's quality, and makes <paramref name="lodRenderer"/> follow the part's second level.
    /// </summary>
    [Script]
    public void Change(SkinnedMeshRenderer? oldRenderer, ActorRender? part, SkinnedMeshRenderer? lodRenderer)
    {
        if (oldRenderer.IsMissing || part.IsMissing)
            return;
        if (Refuses(part!, out var roleRender, out var partRenderer, out var variants))
            return;

        MaterialMgr.Instance.ResumeSharedMaterials(oldRenderer);
        var bones = Remap(partRenderer, part!);
        roleRender.UpdateRender(oldRenderer, variants.pbrMaterial, variants.uiMaterial, variants.highMaterial,
            variants.lowMaterial);
        var chosen = Choose(variants, roleRender.MaterialQuality)!;
        chosen.RenderQueue = oldRenderer!.SceneObject.Name is "Attire" or "Attire_LOD" or "Hair" ? OverlayQueue : BodyQueue;

        oldRenderer.Bones = bones;
        oldRenderer.SharedMesh = partRenderer.SharedMesh;
        oldRenderer.SharedMaterials = [chosen];
        if (!lodRenderer.IsMissing)
            FollowLevel(part!, lodRenderer!, bones);
        ReleaseUseBonesArray(bones);
    }

    /// <summary>Gives the level-of-detail renderer the materials and mesh of <paramref name="targetRenderer"/>, and the bones.</summary>
    public void ChangeLOD(SkinnedMeshRenderer lodRenderer, SkinnedMeshRenderer targetRenderer, Transform?[] bones)
    {
        MaterialMgr.Instance.ResumeSharedMaterials(lodRenderer);
        lodRenderer.SharedMaterials = targetRenderer.SharedMaterials;
        lodRenderer.SharedMesh = targetRenderer.SharedMesh;
        lodRenderer.Bones = bones;
    }

    [Script] public void ChangeBodyColorByTex(Texture? texture) => SetMainTexture(SkinType.Body, texture);

    [Script] public void ChangeHairColorByTex(Texture? texture) => SetMainTexture(SkinType.Hair, texture);

    [Script] public void ChangeFaceColorByTex(Texture? texture) => SetMainTexture(SkinType.Face, texture);

    [Script] public void ChangeBodyMat(Material? material) => SetFirstMaterial(SkinType.Body, material);

    [Script] public void ChangeHairMat(Material? material) => SetFirstMaterial(SkinType.Hair, material);

    [Script] public void ChangeFaceMat(Material? material) => SetFirstMaterial(SkinType.Face, material);

    /// <summary>
    /// Dyes the part's material copies that have the dye keyword on: the mask's red blends to
    /// <paramref name="dyeColor"/>, its green to <paramref name="secondaryDyeColor"/>; both texts as
    /// <see cref="HexToColor"/> reads them.
    /// </summary>
    /// <exception cref="FormatException">A colour text has a character that is no hexadecimal digit in its first eight.</exception>
    [Script]
    public void ChangePartColor(int type, string dyeColor, string secondaryDyeColor)
    {
        var dye = ParseColor(dyeColor);
        var secondary = ParseColor(secondaryDyeColor);
        if (!IsLive((SkinType)type, out var renderer))
            return;
        foreach (var material in MaterialMgr.Instance.GetClonedMaterials(renderer))
        {
            if (material is null || !material.IsKeywordEnabled(DyeKeyword))
                continue;
            material.SetColor(dyeMaskColor, dye);
            material.SetColor(secondaryDyeMaskColor, secondary);
        }
    }

    /// <summary>
    /// A colour from up to eight hexadecimal digits, red, green, blue and alpha, padded with "F" on the right, so
    /// "80C0FF" is opaque; an empty text is opaque black and digits past the eighth are ignored.
    /// </summary>
    /// <exception cref="FormatException">A character of the first eight is no hexadecimal digit.</exception>
    [Script]
    public Color HexToColor(string? hex) => ParseColor(hex);

    internal static Color ParseColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
            return new Color(0f, 0f, 0f, 1f);
        var digits = hex.Length >= ColorDigits ? hex[..ColorDigits] : hex.PadRight(ColorDigits, 'F');
        Span<float> channels = stackalloc float[4];
        for (var i = 0; i < channels.Length; i++)
        {
            if (!byte.TryParse(digits.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture,
                    out var value))
                throw new FormatException($"\"{hex}\" is not a colour: its first eight characters must be hexadecimal digits");
            channels[i] = value / 255f;
        }

        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    /// <summary>True when the stored preference "develop_mode" is 2.</summary>
    [Script] public bool IsArtMode() => Preferences.HasKey(ArtModeKey) && Preferences.GetInt(ArtModeKey) == ArtModeValue;

    /// <summary>Empties the shared pool of bone arrays.</summary>
    [Script] public static void ClearBoneArray() => useBonesPool.Clear();

    /// <summary>A bone array of <paramref name="length"/> slots from the pool, or a new one.</summary>
    public static Transform?[] GetUseBonesArray(int length)
    {
        if (!useBonesPool.TryGetValue(length, out var arrays))
            useBonesPool[length] = arrays = [];
        if (arrays.Count == 0)
            return new Transform?[length];
        var last = arrays[^1];
        arrays.RemoveAt(arrays.Count - 1);
        return last;
    }

    /// <summary>Empties the array and gives it back, when the pool keeps arrays of its length.</summary>
    public static void ReleaseUseBonesArray(Transform?[] bones)
    {
        if (!useBonesPool.TryGetValue(bones.Length, out var arrays))
            return;
        Array.Clear(bones);
        arrays.Add(bones);
    }

    /// <summary>Puts every part renderer back on the shared materials it had before its copies were made.</summary>
    public void Destroy()
    {
        foreach (var renderer in skinDic.Values)
            MaterialMgr.Instance.ResumeSharedMaterials(renderer);
    }

    protected override void OnCreate()
    {
        var renderers = SceneObject.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true);
        bodyLODMesh = LevelRenderer("Body_LOD");
        attireLODMesh = LevelRenderer("Attire_LOD");
        hairLODMesh = LevelRenderer("Hair_LOD");
        faceLODMesh = LevelRenderer("Face_LOD");
        BuidBonesMap(renderers);
        BuildSkinMap(renderers);
        isArtMode = IsArtMode();
    }

    /// <summary>Applies the body, face and hair part models the settings name: the first actor render below each.</summary>
    protected override void OnValidate()
    {
        if (!bodyObj.IsMissing)
            ChangeBody(bodyObj!.GetInChildren<ActorRender>());
        if (!faceObj.IsMissing)
            ChangeFace(faceObj!.GetInChildren<ActorRender>());
        if (!hairObj.IsMissing)
            ChangeHair(hairObj!.GetInChildren<ActorRender>());
    }

    /// <summary>Every active transform by name, the first of a name winning, then the renderers' bones not named yet.</summary>
    private void BuidBonesMap(List<SkinnedMeshRenderer> renderers)
    {
        boneDic.Clear();
        foreach (var transform in SceneObject.GetAllInChildren<Transform>())
            boneDic.TryAdd(transform.SceneObject.Name, transform);
        foreach (var renderer in renderers)
        {
            foreach (var bone in renderer.Bones)
            {
                if (!bone.IsMissing)
                    boneDic.TryAdd(bone!.SceneObject.Name, bone);
            }
        }
    }

    /// <summary>Each renderer is a part by the end of its object's name; the first of each part in hierarchy order wins.</summary>
    private void BuildSkinMap(List<SkinnedMeshRenderer> renderers)
    {
        skinDic.Clear();
        foreach (var renderer in renderers)
            skinDic.TryAdd(PartOf(renderer.SceneObject.Name), renderer);
    }

    private static SkinType PartOf(string name) =>
        name.EndsWith("Hair", StringComparison.Ordinal) ? SkinType.Hair
        : name.EndsWith("Face", StringComparison.Ordinal) ? SkinType.Face
        : name.EndsWith("Attire", StringComparison.Ordinal) ? SkinType.Attire
        : SkinType.Body;

    private SkinnedMeshRenderer? LevelRenderer(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject.Get<SkinnedMeshRenderer>();
        }

        return null;
    }

    private bool IsLive(SkinType part, out SkinnedMeshRenderer renderer)
    {
        renderer = skinDic.GetValueOrDefault(part)!;
        return !renderer.IsMissing;
    }

    private void ChangePart(SkinType kind, ActorRender? part, SkinnedMeshRenderer? lodRenderer)
    {
        if (IsLive(kind, out var renderer))
            Change(renderer, part, lodRenderer);
    }

    /// <summary>
    /// True, with one error, when the swap cannot be made whole: the role needs its actor render and a material
    /// quality, the part an active skinned renderer and an item with its variants.
    /// </summary>
    private bool Refuses(ActorRender part, out ActorRender roleRender, out SkinnedMeshRenderer partRenderer,
        out ActorRender.RenderItem variants)
    {
        roleRender = Get<ActorRender>()!;
        partRenderer = part.SceneObject.GetInChildren<SkinnedMeshRenderer>()!;
        variants = part.RenderList.Count > 0 ? part.RenderList[0] : default;
        var fault = roleRender.IsMissing ? "the role has no actor render"
            : partRenderer.IsMissing ? "the part has no active skinned mesh renderer"
            : part.RenderList.Count == 0 ? "the part's render list is empty"
            : roleRender.MaterialQuality is < MATERIAL_QUALITY_PBR or > MATERIAL_QUALITY_LOW
                ? "the role has no material quality yet"
            : Choose(variants, roleRender.MaterialQuality) is null ? "the part has no material of the role's quality"
            : null;
        if (fault is null)
            return false;
        Log.Error($"Skin change of \"{SceneObject.Name}\" to \"{part.SceneObject.Name}\" refused: {fault}", this);
        return true;
    }

    /// <summary>The item's live material of the quality; a destroyed one counts as unset.</summary>
    private static Material? Choose(in ActorRender.RenderItem item, int quality)
    {
        var chosen = quality switch
        {
            MATERIAL_QUALITY_PBR => item.pbrMaterial.IsMissing ? item.highMaterial : item.pbrMaterial,
            MATERIAL_QUALITY_UI => item.uiMaterial,
            MATERIAL_QUALITY_HIGH => item.highMaterial,
            MATERIAL_QUALITY_LOW => item.lowMaterial,
            _ => null,
        };
        return chosen.IsMissing ? null : chosen;
    }

    /// <summary>
    /// The part's bones as the role's bones of the same names, in the part's order; a bone the role lacks stays the
    /// part's own, and is reported once after the loop.
    /// </summary>
    private Transform?[] Remap(SkinnedMeshRenderer partRenderer, ActorRender part)
    {
        var own = partRenderer.Bones;
        var bones = GetUseBonesArray(own.Length);
        var lacking = false;
        for (var i = 0; i < own.Length; i++)
        {
            if (own[i].IsMissing)
                continue;
            if (boneDic.TryGetValue(own[i]!.SceneObject.Name, out var bone))
            {
                bones[i] = bone;
            }
            else
            {
                bones[i] = own[i];
                lacking = true;
            }
        }

        if (lacking)
            Log.Error(MissingBoneMessage + part.SceneObject.Name, this);
        return bones;
    }

    /// <summary>
    /// The level-of-detail renderer takes the part's second level when the part has one, and is emptied when the
    /// part has no level-of-detail group.
    /// </summary>
    private void FollowLevel(ActorRender part, SkinnedMeshRenderer lodRenderer, Transform?[] bones)
    {
        if (part.SceneObject.GetInChildren<LODGroup>(includeInactive: true) is not { } group)
        {
            lodRenderer.SharedMaterials = [];
            lodRenderer.SharedMesh = null;
            lodRenderer.Bones = [];
            return;
        }

        var levels = group.GetLODs();
        if (levels.Length < 2 || levels[1].Renderers is not [{ IsDestroyed: false } first, ..])
            return;
        if (first is SkinnedMeshRenderer skinned)
        {
            ChangeLOD(lodRenderer, skinned, bones);
            return;
        }

        Log.Warning($"The second level of \"{part.SceneObject.Name}\" is not skinned; "
            + $"\"{lodRenderer.SceneObject.Name}\" keeps its mesh", this);
    }

    private static void Show(SkinnedMeshRenderer renderer, SkinnedMeshRenderer? lodRenderer, bool shown)
    {
        renderer.Enabled = shown;
        if (!lodRenderer.IsMissing)
            lodRenderer!.Enabled = shown;
    }

    private void SetMainTexture(SkinType part, Texture? texture)
    {
        if (texture.IsMissing || !IsLive(part, out var renderer))
            return;
        foreach (var material in MaterialMgr.Instance.GetClonedMaterials(renderer))
            material?.SetTexture(mainTex, texture);
    }

    private void SetFirstMaterial(SkinType part, Material? material)
    {
        if (material.IsMissing || !IsLive(part, out var renderer))
            return;
        renderer.SharedMaterial = material;
    }
}
