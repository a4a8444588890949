using System.Globalization;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Binds skinned equipment to a role's skeleton by bone names: each skin of the equipment takes the role's bones of
/// the names its own bones have, and the equipment's effect spots follow the role's bones of their parents' names.
/// </summary>
[Script("Game")]
public sealed class AttachSkin : Component
{
    [Stored] private Transform? rootBone;
    [Stored] private Template? attachPrefab;
    [Stored] private Transform? headBone;

    /// <summary>In a cutscene the component makes its own equipment from <see cref="attachPrefab"/>.</summary>
    [Stored] private bool isCG;

    [Stored] private Transform? attachRootBone;

    private readonly Dictionary<string, Transform> boneDict = new(StringComparer.Ordinal);
    private SceneObject? weapon;
    private SceneObject? attachObj;

    [Script] public Template? AttachPrefab => attachPrefab;

    [Script] public Transform? AttachRootBone => attachRootBone;

    /// <summary>The role's bone of that name, or none.</summary>
    public Transform? FindBone(string name) => boneDict.GetValueOrDefault(name);

    /// <summary>Binds <paramref name="equipment"/> to the role's skeleton; the object stays the caller's.</summary>
    [Script]
    public void AttachMesh(SceneObject? equipment)
    {
        attachObj = equipment;
        Attach(equipment);
    }

    /// <summary>Gives equipment that remembers its own skeleton its own bones back.</summary>
    [Script]
    public void ClearMeshes(SceneObject? equipment)
    {
        if (!equipment.IsMissing && equipment!.Get<AttachSkinObject>() is { } own)
            own.ResetBone();
    }

    [Script]
    public void SetRootBone(Transform? bone)
    {
        if (attachObj.IsMissing)
            return;
        foreach (var skin in attachObj!.GetAllInChildren<SkinnedMeshRenderer>())
            skin.RootBone = bone;
    }

    [Script] public void ResetRootBone() => SetRootBone(rootBone);

    protected override void OnCreate()
    {
        if (rootBone.IsMissing)
            rootBone = Transform;
        Enter(rootBone!);
    }

    protected override void OnEnable()
    {
        if (!isCG || attachPrefab is null)
            return;
        if (weapon.IsMissing)
            weapon = attachPrefab.Instantiate();
        attachObj = weapon;
        Attach(weapon);
    }

    protected override void OnDisable() => DropWeapon();

    protected override void OnDestroy() => DropWeapon();

    /// <summary>Depth first; a name met again is skipped with everything below it.</summary>
    private void Enter(Transform bone)
    {
        if (!boneDict.TryAdd(bone.SceneObject.Name, bone))
            return;
        foreach (var child in bone.Children)
            Enter(child);
    }

    private void Attach(SceneObject? equipment)
    {
        if (equipment.IsMissing)
            return;
        foreach (var skin in equipment!.GetAllInChildren<SkinnedMeshRenderer>())
            Bind(skin);
        foreach (var spot in equipment.GetAllInChildren<GameObjectAttach>())
        {
            var name = spot.Transform.Parent?.SceneObject.Name ?? "";
            if (!boneDict.TryGetValue(name, out var bone))
            {
                Log.Error("Error bone name: " + name);
                return;
            }

            spot.SceneObject.GetOrAdd<AttachTransform>().target = bone;
        }
    }

    /// <summary>Each slot takes the role's bone of the name the equipment's bone has; a name it lacks stays empty.</summary>
    private void Bind(SkinnedMeshRenderer skin)
    {
        var own = skin.Bones;
        var bound = new Transform?[own.Length];
        for (var i = 0; i < own.Length; i++)
        {
            if (own[i].IsMissing)
            {
                Log.Warning("The skinned mesh missing a bone at index: " + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            var name = own[i]!.SceneObject.Name;
            if (boneDict.TryGetValue(name, out var bone))
                bound[i] = bone;
            else
                Log.Error("Can not find the bone: " + name);
        }

        skin.Bones = bound;
        skin.RootBone = isCG && !attachRootBone.IsMissing ? attachRootBone
            : !headBone.IsMissing ? headBone
            : rootBone;
    }

    private void DropWeapon()
    {
        if (weapon.IsMissing)
            return;
        Destroy(weapon);
        weapon = null;
    }
}
