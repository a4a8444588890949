using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting.Binding;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Modules;

/// <summary>
/// The struct-packing module: <c>struct.pack(format, ...)</c> gives a byte string, <c>struct.unpack(format, bytes
/// [, start])</c> gives the values and the position after them, <c>struct.size(format)</c> the byte count.
/// Format letters: &lt; little-endian (the default), &gt; big-endian, = native; b/B a signed or unsigned byte, h/H 2
/// bytes, i/I 4 bytes or i2/I8 and so on, l/L 8 bytes, f a float, d a double, s a zero-terminated string, cN N
/// bytes of text (c0 takes the length from the number before it), x one zero byte. Spaces are ignored.
/// </summary>
internal static unsafe class StructPacking
{
    public static void Open(LuaState state, nint L)
    {
        LuaApi.CreateTable(L, 0, 3);
        Add(state, L, "pack"u8, &Pack);
        Add(state, L, "unpack"u8, &Unpack);
        Add(state, L, "size"u8, &Size);

        LuaApi.PushBytes(L, "struct"u8);
        LuaApi.PushValue(L, -2);
        LuaApi.RawSet(L, LuaApi.GlobalsIndex);

        LuaApi.PushBytes(L, "_LOADED"u8);
        LuaApi.RawGet(L, LuaApi.RegistryIndex);
        LuaApi.PushBytes(L, "struct"u8);
        LuaApi.PushValue(L, -3);
        LuaApi.RawSet(L, -3);
        LuaApi.Pop(L, 2);
    }

    private static void Add(LuaState state, nint L, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<nint, int> f)
    {
        // Bound functions report failures as a mark, which the wrapper raises.
        var table = LuaApi.GetTop(L);
        LuaApi.PushBytes(L, name);
        state.PushWrapped(L, f);
        LuaApi.RawSet(L, table);
    }

    private ref struct Format(ReadOnlySpan<char> text)
    {
        private readonly ReadOnlySpan<char> text = text;
        private int at;

        public bool BigEndian { get; private set; }

        /// <summary>The next item: its letter and its size; false at the end.</summary>
        public bool Next(out char letter, out int size)
        {
            while (at < text.Length)
            {
                letter = text[at++];
                switch (letter)
                {
                    case ' ':
                        continue;
                    case '<':
                    case '=':
                        BigEndian = letter == '=' && !BitConverter.IsLittleEndian;
                        continue;
                    case '>':
                        BigEndian = true;
                        continue;
                    case '!':
                        ReadNumber(0);
                        continue;
                    case 'b' or 'B' or 'x':
                        size = 1;
                        return true;
                    case 'h' or 'H':
                        size = 2;
                        return true;
                    case 'l' or 'L' or 'T' or 'd':
                        size = 8;
                        return true;
                    case 'f':
                        size = 4;
                        return true;
                    case 'i' or 'I':
                        size = ReadNumber(4);
                        if (size is not (1 or 2 or 4 or 8))
                            throw new ScriptArgumentException($"integers take 1, 2, 4 or 8 bytes, not {size}");
                        return true;
                    case 'c':
                        size = ReadNumber(1);
                        return true;
                    case 's':
                        size = 0;
                        return true;
                    default:
                        throw new ScriptArgumentException($"'{letter}' is no format letter");
                }
            }

            letter = '\0';
            size = 0;
            return false;
        }

        private int ReadNumber(int fallback)
        {
            var start = at;
            while (at < text.Length && char.IsAsciiDigit(text[at]))
                at++;
            return at == start ? fallback : int.Parse(text[start..at], System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Pack(nint L)
    {
        try
        {
            var format = new Format(ScriptMarshal.ToString(L, 1, 1) ?? throw ScriptMarshal.WrongType(L, 1, 1, "a format"));
            var output = new List<byte>(32);
            Span<byte> scratch = stackalloc byte[8];
            var argument = 2;
            var lastNumber = 0.0;
            while (format.Next(out var letter, out var size))
            {
                switch (letter)
                {
                    case 'x':
                        output.Add(0);
                        break;
                    case 'f':
                        WriteFloat(scratch, (float)ScriptMarshal.ToDouble(L, argument, argument++ - 1), format.BigEndian);
                        AddAll(output, scratch[..4]);
                        break;
                    case 'd':
                        WriteDouble(scratch, ScriptMarshal.ToDouble(L, argument, argument++ - 1), format.BigEndian);
                        AddAll(output, scratch[..8]);
                        break;
                    case 's':
                        AddAll(output, LuaStringAt(L, argument++));
                        output.Add(0);
                        break;
                    case 'c':
                        var text = LuaStringAt(L, argument++);
                        var length = size == 0 ? (int)lastNumber : size;
                        for (var i = 0; i < length; i++)
                            output.Add(i < text.Length ? text[i] : (byte)0);
                        break;
                    default:
                        var value = ScriptMarshal.IsInt64(L, argument)
                            ? ScriptMarshal.ToInt64(L, argument, argument - 1)
                            : (long)(lastNumber = ScriptMarshal.ToDouble(L, argument, argument - 1));
                        argument++;
                        WriteInteger(scratch, value, size, format.BigEndian);
                        AddAll(output, scratch[..size]);
                        break;
                }
            }

            var bytes = CollectionsMarshal.AsSpan(output);
            LuaApi.PushBytes(L, bytes);
            return 1;
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, "struct.pack", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Unpack(nint L)
    {
        try
        {
            var format = new Format(ScriptMarshal.ToString(L, 1, 1) ?? throw ScriptMarshal.WrongType(L, 1, 1, "a format"));
            if (!ScriptMarshal.IsString(L, 2))
                throw ScriptMarshal.WrongType(L, 2, 2, "a string");
            var data = LuaApi.StringBytes(L, 2).ToArray();
            var at = ScriptMarshal.IsNil(L, 3) ? 0 : ScriptMarshal.ToInt32(L, 3, 3) - 1;
            if (at < 0 || at > data.Length)
                throw new ScriptArgumentException("the start lies outside the data");

            var results = 0;
            long lastInteger = 0;
            while (format.Next(out var letter, out var size))
            {
                LuaApi.CheckStack(L, 2);
                if (letter == 's')
                {
                    var end = Array.IndexOf(data, (byte)0, at);
                    if (end < 0)
                        throw new ScriptArgumentException("a zero-terminated string has no end");
                    LuaApi.PushBytes(L, data.AsSpan(at, end - at));
                    at = end + 1;
                    results++;
                    continue;
                }

                var length = letter == 'c' && size == 0 ? (int)lastInteger : size;
                if (at + length > data.Length)
                    throw new ScriptArgumentException("the data is too short for the format");
                var bytes = data.AsSpan(at, length);
                at += length;
                switch (letter)
                {
                    case 'x':
                        continue;
                    case 'f':
                        LuaApi.PushNumber(L, ReadFloat(bytes, format.BigEndian));
                        break;
                    case 'd':
                        LuaApi.PushNumber(L, ReadDouble(bytes, format.BigEndian));
                        break;
                    case 'c':
                        LuaApi.PushBytes(L, bytes);
                        break;
                    default:
                        lastInteger = ReadInteger(bytes, char.IsLower(letter), format.BigEndian);
                        if (size == 8 && (lastInteger > (1L << 53) || lastInteger < -(1L << 53)))
                            ScriptMarshal.PushInt64(L, lastInteger);
                        else
                            LuaApi.PushNumber(L, char.IsLower(letter) || size < 8 ? lastInteger : (ulong)lastInteger);
                        break;
                }

                results++;
            }

            LuaApi.PushNumber(L, at + 1);
            return results + 1;
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, "struct.unpack", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Size(nint L)
    {
        try
        {
            var format = new Format(ScriptMarshal.ToString(L, 1, 1) ?? throw ScriptMarshal.WrongType(L, 1, 1, "a format"));
            var total = 0;
            while (format.Next(out var letter, out var size))
            {
                if (letter == 's' || (letter == 'c' && size == 0))
                    throw new ScriptArgumentException("strings of variable length have no fixed size");
                total += size;
            }

            LuaApi.PushNumber(L, total);
            return 1;
        }
        catch (Exception e)
        {
            return ScriptMarshal.Fail(L, "struct.size", e);
        }
    }

    private static ReadOnlySpan<byte> LuaStringAt(nint L, int index) =>
        ScriptMarshal.IsString(L, index) ? LuaApi.StringBytes(L, index) : throw ScriptMarshal.WrongType(L, index, index - 1, "a string");

    private static void AddAll(List<byte> output, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            output.Add(b);
    }

    private static void WriteInteger(Span<byte> target, long value, int size, bool bigEndian)
    {
        for (var i = 0; i < size; i++)
        {
            var b = (byte)(value >> (8 * i));
            target[bigEndian ? size - 1 - i : i] = b;
        }
    }

    private static long ReadInteger(ReadOnlySpan<byte> bytes, bool signed, bool bigEndian)
    {
        ulong value = 0;
        for (var i = 0; i < bytes.Length; i++)
            value |= (ulong)bytes[bigEndian ? bytes.Length - 1 - i : i] << (8 * i);
        var bits = bytes.Length * 8;
        if (signed && bits < 64 && (value & (1UL << (bits - 1))) != 0)
            value |= ulong.MaxValue << bits;
        return (long)value;
    }

    private static void WriteFloat(Span<byte> target, float value, bool bigEndian)
    {
        if (bigEndian)
            BinaryPrimitives.WriteSingleBigEndian(target, value);
        else
            BinaryPrimitives.WriteSingleLittleEndian(target, value);
    }

    private static void WriteDouble(Span<byte> target, double value, bool bigEndian)
    {
        if (bigEndian)
            BinaryPrimitives.WriteDoubleBigEndian(target, value);
        else
            BinaryPrimitives.WriteDoubleLittleEndian(target, value);
    }

    private static float ReadFloat(ReadOnlySpan<byte> bytes, bool bigEndian) => bigEndian
        ? BinaryPrimitives.ReadSingleBigEndian(bytes)
        : BinaryPrimitives.ReadSingleLittleEndian(bytes);

    private static double ReadDouble(ReadOnlySpan<byte> bytes, bool bigEndian) => bigEndian
        ? BinaryPrimitives.ReadDoubleBigEndian(bytes)
        : BinaryPrimitives.ReadDoubleLittleEndian(bytes);
}
