using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>
/// A 128-bit hash, held as four 32-bit words. All zeros is the invalid value, what <c>default</c> gives. Its text is
/// 32 lower-case hexadecimal digits, the words in order with the most significant digit first, safe in a file name;
/// <see cref="Parse"/> reads it back. Hashes order as their texts do.
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>, IComparable<Hash128>
{
    /// <summary>The length of the text form.</summary>
    public const int TextLength = 32;

    private const int WordDigits = 8;

    private readonly uint word0;
    private readonly uint word1;
    private readonly uint word2;
    private readonly uint word3;

    public Hash128(uint word0, uint word1, uint word2, uint word3)
    {
        this.word0 = word0;
        this.word1 = word1;
        this.word2 = word2;
        this.word3 = word3;
    }

    /// <summary>A hash of two halves: <paramref name="high"/> is words 0 and 1, <paramref name="low"/> words 2 and 3,
    /// so the text is the two halves in hexadecimal, high first.</summary>
    public Hash128(ulong high, ulong low)
        : this((uint)(high >> 32), (uint)high, (uint)(low >> 32), (uint)low)
    {
    }

    public static Hash128 Invalid => default;

    /// <summary>False for the invalid value, all zeros.</summary>
    public bool IsValid => (word0 | word1 | word2 | word3) != 0;

    public uint Word0 => word0;
    public uint Word1 => word1;
    public uint Word2 => word2;
    public uint Word3 => word3;

    public static Hash128 Parse(string text) =>
        TryParse(text, out var hash)
            ? hash
            : throw new FormatException($"\"{text}\" is not a hash of {TextLength} hexadecimal digits");

    /// <summary>Reads exactly 32 hexadecimal digits, in either case.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Hash128 hash)
    {
        hash = default;
        if (text.Length != TextLength)
            return false;

        Span<uint> words = stackalloc uint[4];
        for (var i = 0; i < words.Length; i++)
        {
            if (!uint.TryParse(text.Slice(i * WordDigits, WordDigits), NumberStyles.AllowHexSpecifier,
                    CultureInfo.InvariantCulture, out words[i]))
                return false;
        }

        hash = new Hash128(words[0], words[1], words[2], words[3]);
        return true;
    }

    public bool Equals(Hash128 other) =>
        word0 == other.word0 && word1 == other.word1 && word2 == other.word2 && word3 == other.word3;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    /// <summary>The four words exclusive-ored together.</summary>
    public override int GetHashCode() => (int)(word0 ^ word1 ^ word2 ^ word3);

    public int CompareTo(Hash128 other)
    {
        var order = word0.CompareTo(other.word0);
        if (order == 0)
            order = word1.CompareTo(other.word1);
        if (order == 0)
            order = word2.CompareTo(other.word2);
        return order != 0 ? order : word3.CompareTo(other.word3);
    }

    public static bool operator ==(Hash128 left, Hash128 right) => left.Equals(right);

    public static bool operator !=(Hash128 left, Hash128 right) => !left.Equals(right);

    public static bool operator <(Hash128 left, Hash128 right) => left.CompareTo(right) < 0;

    public static bool operator >(Hash128 left, Hash128 right) => left.CompareTo(right) > 0;

    public static bool operator <=(Hash128 left, Hash128 right) => left.CompareTo(right) <= 0;

    public static bool operator >=(Hash128 left, Hash128 right) => left.CompareTo(right) >= 0;

    /// <summary>The 32 lower-case hexadecimal digits.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{word0:x8}{word1:x8}{word2:x8}{word3:x8}");
}
