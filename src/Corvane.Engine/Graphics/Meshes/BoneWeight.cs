namespace Corvane.Engine.Graphics.Meshes;

/// <summary>
/// The four bones that move one vertex of a skinned mesh, and how much each pulls. An index of -1 is an empty slot,
/// and so is a weight of 0; the weights of a vertex add up to 1.
/// </summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0 { readonly get; set; }

    public int BoneIndex1 { readonly get; set; }

    public int BoneIndex2 { readonly get; set; }

    public int BoneIndex3 { readonly get; set; }

    public float Weight0 { readonly get; set; }

    public float Weight1 { readonly get; set; }

    public float Weight2 { readonly get; set; }

    public float Weight3 { readonly get; set; }

    /// <summary>One bone that takes the whole vertex.</summary>
    public static BoneWeight Single(int bone) => new()
    {
        BoneIndex0 = bone,
        BoneIndex1 = -1,
        BoneIndex2 = -1,
        BoneIndex3 = -1,
        Weight0 = 1f,
    };

    /// <summary>Slot <paramref name="slot"/> (0 to 3) as a bone index and its weight.</summary>
    public readonly (int Bone, float Weight) this[int slot] => slot switch
    {
        0 => (BoneIndex0, Weight0),
        1 => (BoneIndex1, Weight1),
        2 => (BoneIndex2, Weight2),
        3 => (BoneIndex3, Weight3),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public readonly bool Equals(BoneWeight other) =>
        BoneIndex0 == other.BoneIndex0 && BoneIndex1 == other.BoneIndex1 && BoneIndex2 == other.BoneIndex2
        && BoneIndex3 == other.BoneIndex3 && Weight0 == other.Weight0 && Weight1 == other.Weight1
        && Weight2 == other.Weight2 && Weight3 == other.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3, Weight0, Weight1, Weight2, Weight3);

    public override readonly string ToString() =>
        string.Create(MathsText.Culture, $"{BoneIndex0}:{Weight0} {BoneIndex1}:{Weight1} {BoneIndex2}:{Weight2} {BoneIndex3}:{Weight3}");

    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);

    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
