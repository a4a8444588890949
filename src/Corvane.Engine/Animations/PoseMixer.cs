namespace Corvane.Engine.Animations;

/// <summary>
/// Blends clips into the bones below one object, shared by both players. A frame begins from the rest pose (the
/// bones as they stood when first bound) for every property that any bound clip drives; each layer sums its clips
/// by weight, fills what its weights leave from the pose below, and then overrides that pose, or adds to it, by the
/// layer's weight and mask. Only driven properties are written. Binding a clip costs a path look-up per curve, once;
/// sampling and blending allocate nothing.
/// </summary>
internal sealed class PoseMixer(Transform root)
{
    private const byte DrivesPosition = 1;
    private const byte DrivesRotation = 2;
    private const byte DrivesScale = 4;

    private readonly Dictionary<string, int> slotOfPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    private Transform[] bones = [];
    private string[] paths = [];
    private byte[] driven = [];
    private int count;

    // How many properties of bones some bound clip drives, and whether the pose still owes its start from rest.
    private int drivenProperties;
    private bool restOwed;

    // The order in which the bones are written, parents before children, and for each bone in that order whether all
    // its children are bones that come after it (so that writing it need not mark them), with the version of its list
    // of children when that was found. The order is found again when a bone joins or any bone's children change.
    private int[] order = [];
    private bool[] childrenPosedNext = [];
    private int[] childrenSeen = [];
    private int ordered = -1;

    private Vector3[] restPosition = [], restScale = [], position = [], scale = [];
    private Quaternion[] restRotation = [], rotation = [];
    private Vector3[] layerPosition = [], layerScale = [];
    private Vector4[] layerRotation = [];
    private Vector3[] layerWeights = [];

    /// <summary>The bones bound so far.</summary>
    public int Count => count;

    /// <summary>The clip's curves matched to bones; curves whose bone is missing are left out.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var known) && known.Version == clip.Version)
            return known;
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        var references = new Vector4[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            slots[i] = SlotOf(curve.Path);
            references[i] = curve.Sample(curve.FirstTime);
            if (slots[i] >= 0 && (driven[slots[i]] & Flag(curve.Property)) == 0)
            {
                driven[slots[i]] |= Flag(curve.Property);
                drivenProperties++;
            }
        }

        var (groups, leaders) = GroupByTimes(curves);
        var binding = new ClipBinding(clip, clip.Version, [.. curves], slots, references, groups, leaders,
            new int[leaders.Length], new KeySpan[leaders.Length], DistinctProperties(curves, slots));
        bindings[clip] = binding;
        return binding;
    }

    /// <summary>Which bones a mask takes: those at its paths and below them. Null takes every bone.</summary>
    public bool[]? MaskOf(IReadOnlyList<string>? maskPaths)
    {
        if (maskPaths is null)
            return null;
        var taken = new bool[count];
        for (var slot = 0; slot < count; slot++)
        {
            foreach (var path in maskPaths)
            {
                if (IsAtOrBelow(paths[slot], path))
                    taken[slot] = true;
            }
        }

        return taken;
    }

    /// <summary>
    /// Starts a frame's pose at rest. The rest pose is copied in when something first needs it: a clip that drives
    /// every driven property on its own replaces it whole.
    /// </summary>
    public void Begin()
    {
        restOwed = true;
    }

    public void BeginLayer()
    {
        PayRest();
        Array.Clear(layerPosition, 0, count);
        Array.Clear(layerRotation, 0, count);
        Array.Clear(layerScale, 0, count);
        Array.Clear(layerWeights, 0, count);
    }

    /// <summary>
    /// Adds one clip at <paramref name="time"/> seconds into the layer; an additive layer takes its change from its
    /// first keys.
    /// </summary>
    public void Add(ClipBinding binding, float time, float weight, bool additive)
    {
        if (weight <= 0f)
            return;
        var curves = binding.Curves;
        var slots = binding.Slots;
        var groups = binding.Groups;
        var spans = binding.Locate(time);
        for (var i = 0; i < curves.Length; i++)
        {
            var slot = slots[i];
            if (slot < 0)
                continue;
            var curve = curves[i];
            var value = curve.SampleAt(spans[groups[i]]);
            if (additive)
                value = Difference(curve.Property, value, binding.References[i]);
            switch (curve.Property)
            {
                case BoneProperty.Position:
                    layerPosition[slot] += AsVector3(value) * weight;
                    layerWeights[slot].X += weight;
                    break;
                case BoneProperty.Rotation:
                    // Quaternions q and -q are one rotation; summing them as found would cancel them.
                    var sum = layerRotation[slot];
                    var aligned = Vector4.Dot(sum.LengthSquared() > 0f ? sum : new Vector4(0f, 0f, 0f, 1f), value) < 0f ? -value : value;
                    layerRotation[slot] = sum + aligned * weight;
                    layerWeights[slot].Y += weight;
                    break;
                default:
                    layerScale[slot] += AsVector3(value) * weight;
                    layerWeights[slot].Z += weight;
                    break;
            }
        }
    }

    /// <summary>
    /// Poses the bones of one clip alone, as a layer of full weight with one state and no mask does: its values
    /// replace the pose below with no sums to take.
    /// </summary>
    public void Set(ClipBinding binding, float time)
    {
        if (binding.DrivenProperties == drivenProperties)
            restOwed = false;
        else
            PayRest();
        var curves = binding.Curves;
        var slots = binding.Slots;
        var groups = binding.Groups;
        var spans = binding.Locate(time);
        for (var i = 0; i < curves.Length; i++)
        {
            var slot = slots[i];
            if (slot < 0)
                continue;
            var curve = curves[i];
            var value = curve.SampleAt(spans[groups[i]]);
            switch (curve.Property)
            {
                case BoneProperty.Position:
                    position[slot] = AsVector3(value);
                    break;
                case BoneProperty.Rotation:
                    rotation[slot] = AsRotation(value);
                    break;
                default:
                    scale[slot] = AsVector3(value);
                    break;
            }
        }
    }

    /// <summary>Lays the layer over the pose below it by <paramref name="weight"/>, on the bones of the mask.</summary>
    public void EndLayer(float weight, bool additive, bool[]? mask)
    {
        PayRest();
        if (weight <= 0f)
            return;
        for (var slot = 0; slot < count; slot++)
        {
            if (mask is not null && !mask[slot])
                continue;
            var sums = layerWeights[slot];
            if (weight >= 1f && !additive)
            {
                // The usual case, one layer over nothing, needs no blend with the pose below.
                if (sums.X > 0f)
                    position[slot] = Filled(layerPosition[slot], sums.X, position[slot]);
                if (sums.Y > 0f)
                    rotation[slot] = sums.Y >= 1f
                        ? Normalised(layerRotation[slot])
                        : BlendRotation(rotation[slot], layerRotation[slot], sums.Y, 1f, false);
                if (sums.Z > 0f)
                    scale[slot] = Filled(layerScale[slot], sums.Z, scale[slot]);
                continue;
            }

            if (sums.X > 0f)
                position[slot] = additive ? position[slot] + layerPosition[slot] * weight
                    : Vector3.Lerp(position[slot], Filled(layerPosition[slot], sums.X, position[slot]), weight);
            if (sums.Y > 0f)
                rotation[slot] = BlendRotation(rotation[slot], layerRotation[slot], sums.Y, weight, additive);
            if (sums.Z > 0f)
                scale[slot] = additive ? scale[slot] * Vector3.Lerp(Vector3.One, layerScale[slot] + (1f - sums.Z) * Vector3.One, weight)
                    : Vector3.Lerp(scale[slot], Filled(layerScale[slot], sums.Z, scale[slot]), weight);
        }
    }

    /// <summary>
    /// Writes the driven properties to the bones, parents first, and works out each bone's world matrix as it goes,
    /// while the bone is still in the cache: whoever reads the matrices next (the renderer, skinning) finds them made.
    /// </summary>
    public void Apply()
    {
        PayRest();
        if (!InOrder())
            Order();
        FetchBones();
        for (var i = 0; i < count; i++)
        {
            var slot = order[i];
            var bone = bones[slot];
            var flags = driven[slot];
            if (flags == 0 || bone.IsMissing)
                continue;
            bone.Pose(
                (flags & DrivesPosition) != 0 ? position[slot] : bone.LocalPosition,
                (flags & DrivesRotation) != 0 ? rotation[slot] : bone.LocalRotation,
                (flags & DrivesScale) != 0 ? scale[slot] : bone.LocalScale,
                childrenPosedNext[i]);
        }
    }

    /// <summary>Puts the driven bones back in their rest pose.</summary>
    public void Rest()
    {
        Begin();
        Apply();
    }

    /// <summary>
    /// The bones lie apart in the heap, and writing the first marks every bone below it as moved, through each one's
    /// list of children. Their transforms, then their lists, then the lists' arrays are asked for before the first
    /// write (<see cref="CacheHint"/>), so that the misses of each step overlap rather than follow one another down
    /// the chain.
    /// </summary>
    private void FetchBones()
    {
        for (var slot = 0; slot < count; slot++)
            CacheHint.Fetch(bones[slot], CacheHint.TransformLines);
        for (var i = 0; i < count; i++)
        {
            if (!childrenPosedNext[i])
                bones[order[i]].FetchChildList();
        }

        for (var i = 0; i < count; i++)
        {
            if (!childrenPosedNext[i])
                bones[order[i]].FetchChildArray();
        }
    }

    private void PayRest()
    {
        if (!restOwed)
            return;
        restOwed = false;
        Array.Copy(restPosition, position, count);
        Array.Copy(restRotation, rotation, count);
        Array.Copy(restScale, scale, count);
    }

    /// <summary>How many distinct properties of bones the curves drive.</summary>
    private int DistinctProperties(IReadOnlyList<ClipCurve> curves, int[] slots)
    {
        var seen = new byte[count];
        var properties = 0;
        for (var i = 0; i < curves.Count; i++)
        {
            var flag = Flag(curves[i].Property);
            if (slots[i] >= 0 && (seen[slots[i]] & flag) == 0)
            {
                seen[slots[i]] |= flag;
                properties++;
            }
        }

        return properties;
    }

    /// <summary>Whether the order still holds: no bone joined and no bone's children changed since it was found.</summary>
    private bool InOrder()
    {
        if (ordered != count)
            return false;
        for (var i = 0; i < count; i++)
        {
            if (bones[order[i]].ChildrenVersion != childrenSeen[i])
                return false;
        }

        return true;
    }

    /// <summary>
    /// Sorts the bones by depth below the root, so that each comes after its parent, and notes which of them have
    /// only bones of this mixer for children. Made when a bone joins or a bone's children change, never per frame.
    /// </summary>
    private void Order()
    {
        if (order.Length < count)
        {
            order = new int[bones.Length];
            childrenPosedNext = new bool[bones.Length];
            childrenSeen = new int[bones.Length];
        }

        // Insertion sort by depth: a handful of bones, sorted again only when they change.
        for (var slot = 0; slot < count; slot++)
        {
            var depth = DepthOf(bones[slot]);
            var at = slot;
            for (; at > 0 && DepthOf(bones[order[at - 1]]) > depth; at--)
                order[at] = order[at - 1];
            order[at] = slot;
        }

        for (var i = 0; i < count; i++)
        {
            var bone = bones[order[i]];
            childrenSeen[i] = bone.ChildrenVersion;
            childrenPosedNext[i] = !bone.IsMissing && AllChildrenPosedAfter(bone, i);
        }

        ordered = count;
    }

    /// <summary>Whether every child of the bone at place <paramref name="at"/> of the order is a driven bone placed after it.</summary>
    private bool AllChildrenPosedAfter(Transform bone, int at)
    {
        var children = bone.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var found = false;
            for (var j = at + 1; j < count && !found; j++)
                found = bones[order[j]] == children[c] && driven[order[j]] != 0;
            if (!found)
                return false;
        }

        return true;
    }

    private int DepthOf(Transform bone)
    {
        var depth = 0;
        for (var t = bone; t is not null && t != root; t = t.Parent)
            depth++;
        return depth;
    }

    /// <summary>Curves that share their key times, each group's first curve leading the key search for all.</summary>
    private static (int[] Groups, int[] Leaders) GroupByTimes(IReadOnlyList<ClipCurve> curves)
    {
        var groups = new int[curves.Count];
        var leaders = new List<int>();
        for (var i = 0; i < curves.Count; i++)
        {
            var group = leaders.FindIndex(leader => curves[leader].SharesTimesWith(curves[i]));
            if (group < 0)
            {
                group = leaders.Count;
                leaders.Add(i);
            }

            groups[i] = group;
        }

        return (groups, [.. leaders]);
    }

    private int SlotOf(string path)
    {
        if (slotOfPath.TryGetValue(path, out var slot))
            return slot;
        var bone = root.Find(path);
        if (bone is null)
            return slotOfPath[path] = -1;
        slot = count++;
        Grow();
        bones[slot] = bone;
        paths[slot] = path;
        restPosition[slot] = bone.LocalPosition;
        restRotation[slot] = bone.LocalRotation;
        restScale[slot] = bone.LocalScale;
        return slotOfPath[path] = slot;
    }

    private void Grow()
    {
        if (count <= bones.Length)
            return;
        var size = Math.Max(8, bones.Length * 2);
        Array.Resize(ref bones, size);
        Array.Resize(ref paths, size);
        Array.Resize(ref driven, size);
        Array.Resize(ref restPosition, size);
        Array.Resize(ref restRotation, size);
        Array.Resize(ref restScale, size);
        Array.Resize(ref position, size);
        Array.Resize(ref rotation, size);
        Array.Resize(ref scale, size);
        Array.Resize(ref layerPosition, size);
        Array.Resize(ref layerRotation, size);
        Array.Resize(ref layerScale, size);
        Array.Resize(ref layerWeights, size);
    }

    private static bool IsAtOrBelow(string path, string maskPath) =>
        maskPath.Length == 0 || path == maskPath
        || (path.Length > maskPath.Length && path.StartsWith(maskPath, StringComparison.Ordinal) && path[maskPath.Length] == '/');

    private static byte Flag(BoneProperty property) => property switch
    {
        BoneProperty.Position => DrivesPosition,
        BoneProperty.Rotation => DrivesRotation,
        _ => DrivesScale,
    };

    /// <summary>A change from the reference: an offset for positions, a turn for rotations, a factor for scales.</summary>
    private static Vector4 Difference(BoneProperty property, Vector4 value, Vector4 reference)
    {
        switch (property)
        {
            case BoneProperty.Rotation:
                var turn = Quaternion.Inverse(AsRotation(reference)) * AsRotation(value);
                return new Vector4(turn.X, turn.Y, turn.Z, turn.W);
            case BoneProperty.Scale:
                return new Vector4(Ratio(value.X, reference.X), Ratio(value.Y, reference.Y), Ratio(value.Z, reference.Z), 0f);
            default:
                return value - reference;
        }
    }

    private static float Ratio(float value, float reference) => reference != 0f ? value / reference : 1f;

    /// <summary>A weighted sum whose weights fall short of 1 takes the rest from <paramref name="below"/>.</summary>
    private static Vector3 Filled(Vector3 sum, float weights, Vector3 below) =>
        weights >= 1f ? sum / weights : sum + below * (1f - weights);

    private static Quaternion BlendRotation(Quaternion below, Vector4 sum, float weights, float weight, bool additive)
    {
        if (weights < 1f)
        {
            var rest = additive ? new Vector4(0f, 0f, 0f, 1f) : new Vector4(below.X, below.Y, below.Z, below.W);
            sum += (Vector4.Dot(sum, rest) < 0f ? -rest : rest) * (1f - weights);
        }

        var length = sum.Length();
        var layer = length > 0f ? AsRotation(sum / length) : Quaternion.Identity;
        return additive
            ? Quaternion.Normalize(below * Quaternion.Slerp(Quaternion.Identity, layer, weight))
            : Quaternion.Slerp(below, layer, weight);
    }

    private static Quaternion Normalised(Vector4 sum)
    {
        var length = sum.Length();
        return length > 0f ? AsRotation(sum / length) : Quaternion.Identity;
    }

    private static Vector3 AsVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    private static Quaternion AsRotation(Vector4 value) => new(value.X, value.Y, value.Z, value.W);
}

/// <summary>
/// One clip's curves matched to the slots of a <see cref="PoseMixer"/>, with their first values for additive layers.
/// Curves with the same key times form a group (<see cref="Groups"/>, by curve), whose key is found once a sample by
/// its leading curve, from where that group's last search found it.
/// </summary>
internal sealed record ClipBinding(AnimationClip Clip, int Version, ClipCurve[] Curves, int[] Slots,
    Vector4[] References, int[] Groups, int[] Leaders, int[] Hints, KeySpan[] Spans, int DrivenProperties)
{
    /// <summary>Finds each group's place at <paramref name="time"/>, into <see cref="Spans"/>.</summary>
    public KeySpan[] Locate(float time)
    {
        for (var group = 0; group < Leaders.Length; group++)
            Spans[group] = Curves[Leaders[group]].Locate(time, ref Hints[group]);
        return Spans;
    }
}
