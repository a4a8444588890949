using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

public static unsafe partial class ScriptMarshal
{
    /// <summary>The longest string, in bytes, that <see cref="Text"/> keeps decoded.</summary>
    private const int KeptTextBytes = 64;

    /// <summary>Sets of two places each: a string's address picks a set, and it may sit in either place.</summary>
    private const int KeptTextSets = 512;

    /// <summary>
    /// Short strings decoded lately, by the address of their bytes. Lua keeps one copy of each string, so the names
    /// that scripts pass every frame (animator parameters, tags, layers, settings keys) come back at the same address
    /// for as long as they live, and are decoded once. A place is checked against the bytes themselves, because a
    /// string that Lua collected can leave its address to another. A new string takes the place in its set that was
    /// not used since the set last took one, so that a string passed once (a health figure, a chat line) does not
    /// push out a name that is passed every frame. Entries never change but for that mark, so threads that share
    /// the table at worst replace one another's.
    /// </summary>
    private static readonly DecodedText?[] keptTexts = new DecodedText?[KeptTextSets * 2];

    /// <summary>A string's bytes as UTF-8 text, without a new string when the same bytes were decoded lately.</summary>
    internal static string Text(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > KeptTextBytes)
            return Encoding.UTF8.GetString(bytes);

        var address = (nuint)Unsafe.AsPointer(ref MemoryMarshal.GetReference(bytes));
        var first = ((int)((address >> 4) ^ (address >> 14)) & (KeptTextSets - 1)) * 2;
        for (var place = first; place < first + 2; place++)
        {
            var kept = Volatile.Read(ref keptTexts[place]);
            if (kept is not null && kept.Address == address && bytes.SequenceEqual(kept.Bytes))
            {
                kept.Used = true;
                return kept.Value;
            }
        }

        var text = Encoding.UTF8.GetString(bytes);
        Volatile.Write(ref keptTexts[PlaceFor(first)], new DecodedText(address, bytes.ToArray(), text));
        return text;
    }

    /// <summary>The values from stack slot <paramref name="index"/> on, <paramref name="count"/> of them, for a member's glue.</summary>
    public static ScriptArguments Arguments(nint L, int index, int count) => new(L, index, count);

    /// <summary>The string at stack slot <paramref name="index"/> as characters; the caller has seen that it is one.</summary>
    public static ScriptChars CharsAt(nint L, int index) => new(LuaApi.StringBytes(L, index));

    /// <summary>Pushes text as a UTF-8 string, without a managed string on the way.</summary>
    public static void PushChars(nint L, ReadOnlySpan<char> text)
    {
        const int onStack = 512;
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most <= onStack)
        {
            Span<byte> buffer = stackalloc byte[onStack];
            LuaApi.PushBytes(L, buffer[..Encoding.UTF8.GetBytes(text, buffer)]);
            return;
        }

        var rented = ArrayPool<byte>.Shared.Rent(most);
        try
        {
            LuaApi.PushBytes(L, rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The place of the set starting at <paramref name="first"/> that a new string takes: an empty one, else one not
    /// used since the set last took a string. The other place's mark is cleared, so that it has to be used again to
    /// stay through the next.
    /// </summary>
    private static int PlaceFor(int first)
    {
        var a = Volatile.Read(ref keptTexts[first]);
        var b = Volatile.Read(ref keptTexts[first + 1]);
        if (a is null)
            return first;
        if (b is null)
            return first + 1;
        if (!a.Used || b.Used)
        {
            b.Used = false;
            return first;
        }

        a.Used = false;
        return first + 1;
    }

    private sealed record DecodedText(nuint Address, byte[] Bytes, string Value)
    {
        /// <summary>Whether the string was found here since its set last took one.</summary>
        public bool Used { get; set; }
    }
}
