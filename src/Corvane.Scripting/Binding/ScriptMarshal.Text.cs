using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Corvane.Scripting.Binding;

public static unsafe partial class ScriptMarshal
{
    /// <summary>The longest string, in bytes, that <see cref="Text"/> keeps decoded.</summary>
    private const int KeptTextBytes = 64;

    private const int KeptTextSlots = 1024;

    /// <summary>
    /// Short strings decoded lately, by the address of their bytes. Lua keeps one copy of each string, so the names
    /// that scripts pass every frame (animator parameters, tags, layers, settings keys) come back at the same address
    /// for as long as they live, and are decoded once. A slot is checked against the bytes themselves, because a
    /// string that Lua collected can leave its address to another. Entries never change once made, so threads that
    /// share the table at worst replace one another's.
    /// </summary>
    private static readonly DecodedText?[] keptTexts = new DecodedText?[KeptTextSlots];

    /// <summary>A string's bytes as UTF-8 text, without a new string when the same bytes were decoded lately.</summary>
    internal static string Text(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > KeptTextBytes)
            return Encoding.UTF8.GetString(bytes);

        var address = (nuint)Unsafe.AsPointer(ref MemoryMarshal.GetReference(bytes));
        var slot = (int)((address >> 4) ^ (address >> 14)) & (KeptTextSlots - 1);
        var kept = Volatile.Read(ref keptTexts[slot]);
        if (kept is not null && kept.Address == address && bytes.SequenceEqual(kept.Bytes))
            return kept.Value;

        var text = Encoding.UTF8.GetString(bytes);
        Volatile.Write(ref keptTexts[slot], new DecodedText(address, bytes.ToArray(), text));
        return text;
    }

    private sealed record DecodedText(nuint Address, byte[] Bytes, string Value);
}
