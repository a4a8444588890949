namespace Corvane.Runtime.Content.Ciphers;

/// <summary>
/// The fixed word list of scrambled path names. Names on disk are matched against what this list gives, never
/// listed, so the list is the content build's as much as ours: its entries and their order must never change.
/// </summary>
/// <remarks>
/// The list is made of invented words: syllables drawn from fixed tables by a fixed pseudo-random sequence, with
/// some entries joined into short phrases by "_" and some in lower camel case. Every entry is 1 to 20 letters or
/// "_", and no two are the same.
/// </remarks>
public static class WordLibrary
{
    /// <summary>How many entries the list holds.</summary>
    public const int WordCount = 14_302;

    private const int MaxWordLength = 20;
    private const ulong Seed = 0x5EED_C0DE_2103_0001;

    private static readonly string[] onsets =
    [
        "", "b", "c", "d", "f", "g", "h", "j", "k", "l", "m", "n", "p", "r", "s", "t", "v", "w", "y", "z",
        "bl", "br", "ch", "cl", "cr", "dr", "fl", "fr", "gl", "gr", "pl", "pr", "sh", "sl", "sm", "sn", "sp", "st",
        "str", "th", "tr", "wh",
    ];

    private static readonly string[] nuclei = ["a", "e", "i", "o", "u", "ai", "ea", "ee", "oa", "oo", "ou", "ie"];

    private static readonly string[] codas =
    [
        "", "b", "d", "ck", "ft", "g", "l", "ld", "m", "n", "nd", "ng", "nk", "nt", "p", "r", "rd", "rn", "s", "sh",
        "st", "t", "th", "x",
    ];

    private static string[]? enWordAry;

    /// <summary>
    /// The entry at |<paramref name="index"/>| mod <see cref="WordCount"/>; the most negative index is taken as its
    /// true absolute value.
    /// </summary>
    public static string GetEnWord(int index)
    {
        var words = enWordAry ??= Generate();
        return words[(int)(Math.Abs((long)index) % WordCount)];
    }

    /// <summary>Builds the list. The same steps always give the same entries in the same order.</summary>
    private static string[] Generate()
    {
        var words = new string[WordCount];
        var seen = new HashSet<string>(WordCount, StringComparer.Ordinal);
        var random = new Sequence(Seed);
        var count = 0;
        while (count < WordCount)
        {
            var word = NextEntry(ref random);
            if (word.Length <= MaxWordLength && seen.Add(word))
                words[count++] = word;
        }

        return words;
    }

    private static string NextEntry(ref Sequence random)
    {
        // Out of a hundred: plain words of one, two or three syllables, phrases, and lower camel case.
        var kind = random.Below(100);
        return kind switch
        {
            < 20 => NextWord(ref random, 1),
            < 65 => NextWord(ref random, 2),
            < 85 => NextWord(ref random, 3),
            < 95 => NextWord(ref random, 1 + random.Below(2)) + "_" + NextWord(ref random, 1 + random.Below(2)),
            _ => NextWord(ref random, 1 + random.Below(2)) + Capitalised(NextWord(ref random, 1 + random.Below(2))),
        };
    }

    private static string NextWord(ref Sequence random, int syllables)
    {
        var word = "";
        for (var i = 0; i < syllables; i++)
        {
            var onset = onsets[random.Below(onsets.Length)];
            var nucleus = nuclei[random.Below(nuclei.Length)];
            word += onset + nucleus + codas[random.Below(codas.Length)];
        }

        return word;
    }

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>A fixed pseudo-random sequence (SplitMix64), so that the list never depends on a library's.</summary>
    private struct Sequence(ulong state)
    {
        public int Below(int bound) => (int)(Next() % (ulong)bound);

        private ulong Next()
        {
            state += 0x9E37_79B9_7F4A_7C15;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9;
            z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EB;
            return z ^ (z >> 31);
        }
    }
}
