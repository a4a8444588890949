using System.Globalization;

namespace Corvane.Runtime.Render.Materials;

/// <summary>
/// A set of up to 32 numbered shader keywords, bit i for keyword i, with one process-wide table that names each
/// number. Two sets are equal when their bits are; the hash is the bits themselves.
/// </summary>
[Script("Corvane")]
public struct ShaderKeywords : IEquatable<ShaderKeywords>
{
    public const int MaxKeywordCount = 32;

    private static readonly string[] keywordNames = CreateNames();

    [Stored] private int keywords;

    /// <summary>The keyword names by number; empty where none was given.</summary>
    public static IReadOnlyList<string> KeywordNames => keywordNames;

    [Script] public readonly bool IsEmpty => keywords == 0;

    /// <summary>The bits, bit i set when keyword i is on.</summary>
    public readonly int Bits => keywords;

    [Script]
    public static void SetKeywordName(int index, string name)
    {
        if (!Valid(index))
            return;
        keywordNames[index] = name ?? "";
    }

    [Script] public static string GetKeywordName(int index) => Valid(index) ? keywordNames[index] : "";

    public void SetKeyword(int index)
    {
        if (Valid(index))
            keywords |= 1 << index;
    }

    public void UnsetKeyword(int index)
    {
        if (Valid(index))
            keywords &= ~(1 << index);
    }

    public void ToggleKeyword(int index)
    {
        if (Valid(index))
            keywords ^= 1 << index;
    }

    [Script] public readonly bool HasKeyword(int index) => Valid(index) && (keywords & (1 << index)) != 0;

    /// <summary>Adds every keyword of <paramref name="other"/>.</summary>
    public void Merge(ShaderKeywords other) => keywords |= other.keywords;

    public readonly bool Equals(ShaderKeywords other) => keywords == other.keywords;

    public override readonly bool Equals(object? obj) => obj is ShaderKeywords other && Equals(other);

    public override readonly int GetHashCode() => keywords;

    /// <summary>The numbers of the keywords that are on, lowest first.</summary>
    public readonly KeyworkdEnumerator GetEnumerator() => new(keywords);

    public static bool operator ==(ShaderKeywords a, ShaderKeywords b) => a.Equals(b);

    public static bool operator !=(ShaderKeywords a, ShaderKeywords b) => !a.Equals(b);

    /// <summary>An index outside 0 to 31 is the caller's fault: reported as a failed assertion, and ignored.</summary>
    private static bool Valid(int index)
    {
        // Effects ask every frame, so the message is only built for a bad index.
        if (index is >= 0 and < MaxKeywordCount)
            return true;
        Log.Assert(false, string.Create(CultureInfo.InvariantCulture,
            $"Shader keyword index {index} is outside 0 to {MaxKeywordCount - 1}."));
        return false;
    }

    private static string[] CreateNames()
    {
        var names = new string[MaxKeywordCount];
        Array.Fill(names, "");
        return names;
    }

    /// <summary>Walks the set bits in ascending order; it starts before the first and can be reset.</summary>
    public struct KeyworkdEnumerator
    {
        private readonly int bits;
        private int index;

        public KeyworkdEnumerator(int bits)
        {
            this.bits = bits;
            index = -1;
        }

        public readonly int Current => index;

        public bool MoveNext()
        {
            while (++index < MaxKeywordCount)
            {
                if ((bits & (1 << index)) != 0)
                    return true;
            }

            return false;
        }

        public void Reset() => index = -1;
    }
}
