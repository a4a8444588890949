using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Remembers equipment's own skeleton, each skin's bones and root, so that after a role has borrowed it the
/// equipment can return to its own bones.
/// </summary>
[Script("Game")]
public sealed class AttachSkinObject : Component
{
    [Stored] private List<Bone>? boneList;

    [Script]
    public void ResetBone()
    {
        if (boneList is null)
            return;
        foreach (var bone in boneList)
        {
            if (bone.mesh.IsMissing)
                continue;
            bone.mesh!.Bones = bone.bones ?? [];
            bone.mesh.RootBone = bone.rootBone;
        }
    }

    protected override void OnCreate()
    {
        if (boneList is not null)
            return;
        boneList = [];
        foreach (var skin in SceneObject.GetAllInChildren<SkinnedMeshRenderer>())
            boneList.Add(new Bone { mesh = skin, bones = skin.Bones, rootBone = skin.RootBone });
    }

    /// <summary>One skin with a copy of its own bones and its own root bone.</summary>
    public struct Bone
    {
        [Stored] public SkinnedMeshRenderer? mesh;
        [Stored] public Transform?[]? bones;
        [Stored] public Transform? rootBone;
    }
}
