using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Corvane.Runtime.Core.Localisation;

/// <summary>
/// Checks a gettext MO catalogue against its own length before anything reads it: every count, table and string lies
/// inside the file, every string ends in the NUL that the format puts after it, the original texts are in the sorted
/// order that the format keeps, and texts in UTF-8 are whole UTF-8. A damaged or truncated catalogue is refused,
/// rather than loaded with other translations or read into an allocation of the size a damaged count claims.
/// </summary>
internal static class MoFileCheck
{
    private const uint Magic = 0x950412DE;
    private const int HeaderLength = 28;
    private const int EntryLength = 8;

    /// <exception cref="InvalidDataException">The bytes are no whole MO catalogue; the message says why.</exception>
    public static void Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderLength)
            throw Damaged($"{file.Length} bytes are too few for an MO catalogue's header");
        var bigEndian = BinaryPrimitives.ReadUInt32LittleEndian(file) switch
        {
            Magic => false,
            var swapped when swapped == BinaryPrimitives.ReverseEndianness(Magic) => true,
            _ => throw Damaged("it does not begin with the MO catalogue's mark"),
        };

        var revision = Word(file, 4, bigEndian);
        if (revision >> 16 > 1)
            throw Damaged($"its format revision {revision >> 16} is not known");
        var count = Word(file, 8, bigEndian);
        var originals = Word(file, 12, bigEndian);
        var translations = Word(file, 16, bigEndian);
        var hashSize = Word(file, 20, bigEndian);
        var hashOffset = Word(file, 24, bigEndian);
        CheckRange(file, "the table of original texts", originals, count * EntryLength);
        CheckRange(file, "the table of translations", translations, count * EntryLength);
        if (hashSize > 0)
            CheckRange(file, "the hash table", hashOffset, hashSize * 4);

        var utf8 = true;
        ReadOnlySpan<byte> previous = default;
        for (long i = 0; i < count; i++)
        {
            var original = Text(file, originals + i * EntryLength, bigEndian, "original text", i);
            var translation = Text(file, translations + i * EntryLength, bigEndian, "translation", i);
            if (i == 0 && original.IsEmpty)
                utf8 = DeclaresUtf8(translation);
            if (i > 0 && CText(previous).SequenceCompareTo(CText(original)) >= 0)
                throw Damaged($"original text {i} is out of the catalogue's sorted order");
            if (utf8 && !(Utf8.IsValid(original) && Utf8.IsValid(translation)))
                throw Damaged($"entry {i} is not valid UTF-8");
            previous = original;
        }
    }

    /// <summary>The string of the table entry at <paramref name="entry"/>, inside the file and followed by NUL.</summary>
    private static ReadOnlySpan<byte> Text(ReadOnlySpan<byte> file, long entry, bool bigEndian, string what, long index)
    {
        var length = Word(file, (int)entry, bigEndian);
        var offset = Word(file, (int)entry + 4, bigEndian);
        if (offset + length >= file.Length || file[(int)(offset + length)] != 0)
            throw Damaged($"{what} {index} ({length} bytes at {offset}) does not lie whole inside the file");
        return file.Slice((int)offset, (int)length);
    }

    private static void CheckRange(ReadOnlySpan<byte> file, string what, long offset, long length)
    {
        // An empty table holds nothing to check, wherever its offset points.
        if (length == 0)
            return;
        if (offset < HeaderLength || offset + length > file.Length)
            throw Damaged($"{what} ({length} bytes at {offset}) does not lie inside the file of {file.Length} bytes");
    }

    /// <summary>The header's charset, when it names one; the catalogue reader takes UTF-8 when it names none.</summary>
    private static bool DeclaresUtf8(ReadOnlySpan<byte> header)
    {
        const string key = "charset=";
        var text = Encoding.Latin1.GetString(header);
        var at = text.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
            return true;
        var charset = text[(at + key.Length)..].Split(['\n', ';', ' '], 2)[0].Trim();
        return charset.Equals("UTF-8", StringComparison.OrdinalIgnoreCase)
               || charset.Equals("UTF8", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A text as C compares it, up to its first NUL: a plural entry holds its plural form after one.</summary>
    private static ReadOnlySpan<byte> CText(ReadOnlySpan<byte> text) =>
        text.IndexOf((byte)0) is var end and >= 0 ? text[..end] : text;

    private static long Word(ReadOnlySpan<byte> file, int offset, bool bigEndian)
    {
        var word = file.Slice(offset, 4);
        return bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(word) : BinaryPrimitives.ReadUInt32LittleEndian(word);
    }

    private static InvalidDataException Damaged(string cause) => new($"The MO catalogue is damaged: {cause}.");
}
