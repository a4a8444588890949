namespace Corvane.Runtime.World.Animators;

public sealed partial class SwayLink
{
    /// <summary>Where the thigh bones hang below the model's object.</summary>
    private const string LeftThighPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 L Thigh";

    private const string RightThighPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 R Thigh";

    // The shape of the thigh colliders, in the thigh bone's local space: a capsule along its length.
    private static readonly Vector3 thighCenter = new(-0.42f, -0.03f, 0.05f);
    private const float ThighHeight = 0.88f;
    private const float ManThighRadius = 0.18f;
    private const float WomanThighRadius = 0.15f;

    /// <summary>The chain lists in the order they were built, each a run of <see cref="points"/>.</summary>
    private readonly List<List<Particle>> chains = [];

    /// <summary>
    /// Every point of every chain, chain after chain, each chain's root first and every parent before its children,
    /// with the index of its parent in this array (-1 for a root): the frames walk these and nothing else.
    /// </summary>
    private Particle[] points = [];

    private int[] parents = [];

    /// <summary>Per point, made once a frame from the animated pose: the rest offset from the parent point in world
    /// axes, and the link's rest length.</summary>
    private Vector3[] restOffsets = [];

    private float[] restLengths = [];

    /// <summary>Per point, made with the rest offsets: whether its parent bone's world matrix only turns and scales
    /// evenly, so that turning the parent at the point carries the point's bone onto it.</summary>
    private bool[] evenlyScaled = [];

    private List<string> Preset => (CurRole, isChuangJue) switch
    {
        (RoleType.Woman, true) => womanCJBoneRoots,
        (RoleType.Woman, false) => womanBoneRoots,
        (_, true) => manCJBoneRoots,
        _ => manBoneRoots,
    };

    /// <summary>The active bones below "Bip001" whose names the preset lists, in hierarchy order.</summary>
    private void FindRoots()
    {
        m_BoneRoots.Clear();
        var rig = DirectChild(Transform, RigRoot);
        var preset = Preset;
        if (rig is null || preset.Count == 0)
            return;
        var names = new HashSet<string>(preset, StringComparer.Ordinal);
        FindRoots(rig, names, preset.Count);
    }

    private bool FindRoots(Transform bone, HashSet<string> names, int wanted)
    {
        if (!bone.SceneObject.ActiveInHierarchy)
            return false;
        if (names.Contains(bone.SceneObject.Name) && !m_BoneRoots.Contains(bone))
        {
            m_BoneRoots.Add(bone);
            if (m_BoneRoots.Count >= wanted)
                return true;
        }

        foreach (var child in bone.Children)
        {
            if (FindRoots(child, names, wanted))
                return true;
        }

        return false;
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>A capsule on each thigh bone that exists, found or added, joining <see cref="Colliders"/>.</summary>
    private void AddThighColliders()
    {
        LThighSwayLinkCollider = ThighCollider(LeftThighPath);
        RThighSwayLinkCollider = ThighCollider(RightThighPath);
    }

    private SwayLinkCollider? ThighCollider(string path)
    {
        if (Transform.Find(path) is not { } thigh)
            return null;
        var collider = thigh.SceneObject.GetOrAdd<SwayLinkCollider>();
        collider.m_Center = thighCenter;
        collider.m_Height = ThighHeight;
        collider.m_Radius = CurRole == RoleType.Woman ? WomanThighRadius : ManThighRadius;
        Colliders.Add(collider);
        return collider;
    }

    /// <summary>The chains of <see cref="m_BoneRoots"/> from the bones' present pose, and each point's settings.</summary>
    private void BuildChains()
    {
        m_ParticleDir.Clear();
        chains.Clear();
        points = [];
        if (m_BoneRoots.Count == 0)
            return;

        var first = m_BoneRoots[0];
        localGravity = first.IsMissing ? Gravity : first.InverseTransformDirection(Gravity);
        objectScale = Transform.LossyScale.X;
        objectPrevPosition = Transform.Position;
        objectMove = Vector3.Zero;
        boneTotalLength = 0f;
        foreach (var root in m_BoneRoots)
        {
            if (root.IsMissing)
                continue;
            var name = root.SceneObject.Name;
            if (m_ParticleDir.ContainsKey(name))
            {
                Log.Warning($"{Name}: a second SwayLink chain root is named \"{name}\"; it is skipped.", this);
                continue;
            }

            var chain = new List<Particle>();
            Append(chain, root, -1, 0f);
            m_ParticleDir.Add(name, chain);
            chains.Add(chain);
        }

        foreach (var chain in chains)
        {
            foreach (var point in chain)
                Settle(point);
        }

        Flatten();
    }

    /// <summary>A point for <paramref name="bone"/> (or an end point, for none), then its children's.</summary>
    private void Append(List<Particle> chain, Transform? bone, int parent, float length)
    {
        var point = new Particle { m_Transform = bone, m_ParentIndex = parent };
        if (bone is not null)
        {
            point.m_Position = point.m_PrevPosition = bone.Position;
            point.m_InitLocalPosition = bone.LocalPosition;
            point.m_InitLocalRotation = bone.LocalRotation;
        }
        else
        {
            var parentBone = chain[parent].m_Transform!;
            point.m_EndOffset = EndOffset(parentBone);
            point.m_Position = point.m_PrevPosition = parentBone.TransformPoint(point.m_EndOffset);
        }

        if (parent >= 0)
        {
            length += Vector3.Distance(chain[parent].m_Transform!.Position, point.m_Position);
            point.m_BoneLength = length;
            boneTotalLength = MathF.Max(boneTotalLength, length);
        }

        chain.Add(point);
        if (bone is null)
            return;
        var index = chain.Count - 1;
        foreach (var child in bone.Children)
        {
            if (!Exclusions.Contains(child))
                Append(chain, child, index, length);
        }

        if (bone.ChildCount == 0 && (m_EndLength > 0f || m_EndOffset.LengthSquared() >= Tolerance.EqualSquaredDistance))
            Append(chain, null, index, length);
    }

    /// <summary>
    /// Where the extra end point sits in its parent bone's local space: the last bone carried on by
    /// <see cref="m_EndLength"/> of its own length, or, without an end length, moved by <see cref="m_EndOffset"/>.
    /// </summary>
    private Vector3 EndOffset(Transform parentBone)
    {
        if (m_EndLength > 0f)
        {
            if (parentBone.Parent is not { } grandparent)
                return new Vector3(m_EndLength, 0f, 0f);
            var beyond = parentBone.Position * 2f - grandparent.Position;
            return parentBone.InverseTransformPoint(beyond) * m_EndLength;
        }

        return parentBone.InverseTransformPoint(parentBone.Position + Transform.TransformDirection(m_EndOffset));
    }

    /// <summary>The component's settings, shaped by the curves along the chain and clamped.</summary>
    private void Settle(Particle point)
    {
        point.m_Damping = m_Damping;
        point.m_Elasticity = m_Elasticity;
        point.m_Stiffness = m_Stiffness;
        point.m_Inert = m_Inert;
        point.m_Radius = m_Radius;
        if (boneTotalLength > 0f)
        {
            var along = point.m_BoneLength / boneTotalLength;
            point.m_Damping *= Along(m_DampingDistrib, along);
            point.m_Elasticity *= Along(m_ElasticityDistrib, along);
            point.m_Stiffness *= Along(m_StiffnessDistrib, along);
            point.m_Inert *= Along(m_InertDistrib, along);
            point.m_Radius *= Along(m_RadiusDistrib, along);
        }

        point.m_Damping = Math.Clamp(point.m_Damping, 0f, 1f);
        point.m_Elasticity = Math.Clamp(point.m_Elasticity, 0f, 1f);
        point.m_Stiffness = Math.Clamp(point.m_Stiffness, 0f, 1f);
        point.m_Inert = Math.Clamp(point.m_Inert, 0f, 1f);
        point.m_Radius = MathF.Max(point.m_Radius, 0f);
    }

    /// <summary>A curve's factor at a share of the chain's length; a curve without keys leaves the value as it is.</summary>
    private static float Along(Curve? curve, float along) => curve is { Count: > 0 } ? curve.Evaluate(along) : 1f;

    /// <summary>Lays the chains end to end in the arrays that the frames walk.</summary>
    private void Flatten()
    {
        var count = 0;
        foreach (var chain in chains)
            count += chain.Count;
        points = new Particle[count];
        parents = new int[count];
        restOffsets = new Vector3[count];
        restLengths = new float[count];
        evenlyScaled = new bool[count];
        var at = 0;
        foreach (var chain in chains)
        {
            var start = at;
            foreach (var point in chain)
            {
                points[at] = point;
                parents[at] = point.m_ParentIndex < 0 ? -1 : start + point.m_ParentIndex;
                at++;
            }
        }
    }

    /// <summary>Every bone of the chains back to the local pose it had when the chains were built.</summary>
    [PerFrame]
    private void RestorePose()
    {
        foreach (var point in points)
        {
            if (point.m_Transform is { } bone && !bone.IsDestroyed)
                bone.SetLocalPose(point.m_InitLocalPosition, point.m_InitLocalRotation);
        }
    }

    /// <summary>Every point back onto its bone (an end point onto its place past its parent bone), at rest.</summary>
    private void ResetPoints()
    {
        if (points.Length == 0)
            return;
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (point.m_Transform is { } bone)
            {
                if (!bone.IsDestroyed)
                    point.m_Position = point.m_PrevPosition = bone.Position;
            }
            else if (points[parents[i]].m_Transform is { IsDestroyed: false } parentBone)
            {
                point.m_Position = point.m_PrevPosition = parentBone.TransformPoint(point.m_EndOffset);
            }
        }

        objectPrevPosition = Transform.Position;
    }
}
