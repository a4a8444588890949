using System.Text;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// The values that a script passed from some place of its call on, read where Lua keeps them. A bound member that
/// takes them as its last parameter takes any count of values, as a params array would, but reads numbers, booleans
/// and strings without a box or a new string. Good only during the call that was handed them.
/// </summary>
public readonly ref struct ScriptArguments
{
    /// <summary>The least room that a buffer too small for a formatted text grows to.</summary>
    private const int MinimumBuffer = 64;

    private readonly nint state;
    private readonly int first;

    internal ScriptArguments(nint L, int first, int count)
    {
        state = L;
        this.first = first;
        Count = Math.Max(0, count);
    }

    public int Count { get; }

    /// <summary>The values as the host sees any Lua value (<see cref="ScriptMarshal.ToAny"/>): numbers as doubles.</summary>
    public object?[] ToObjects()
    {
        var values = new object?[Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = ScriptMarshal.ToAny(state, first + i);
        return values;
    }

    /// <summary>
    /// Writes <paramref name="format"/> with these values in its places into <paramref name="buffer"/>, grown when
    /// the text needs more room, exactly as <see cref="string.Format(IFormatProvider, string, object[])"/> writes it
    /// with <see cref="ToObjects"/>. False, with nothing written, when the values are not all nil, booleans, numbers
    /// and strings, or the format is not one that <see cref="ScriptFormat"/> reads for this many values: the caller
    /// then takes the boxed road, which fails as it always did.
    /// </summary>
    public bool TryFormat(IFormatProvider? provider, string format, ref char[] buffer, out int length)
    {
        length = 0;
        if (!AllPlain() || ScriptFormat.Parsed(format) is not { } parsed || parsed.LeastValues > Count)
            return false;
        while (!TryWrite(parsed, format, provider, buffer, out length))
            buffer = new char[Math.Max(MinimumBuffer, buffer.Length * 2)];
        return true;
    }

    private bool TryWrite(ScriptFormat parsed, string format, IFormatProvider? provider, Span<char> destination,
        out int length)
    {
        length = 0;
        foreach (var part in parsed.Parts)
        {
            var rest = destination[length..];
            if (part.Value < 0)
            {
                if (!format.AsSpan(part.Start, part.Length).TryCopyTo(rest))
                    return false;
                length += part.Length;
                continue;
            }

            var valueFormat = format.AsSpan(part.Start, part.Length);
            if (!TryWriteValue(first + part.Value, rest, valueFormat, provider, out var written)
                || !TryAlign(rest, written, part.Alignment, out written))
            {
                return false;
            }

            length += written;
        }

        return true;
    }

    /// <summary>One value as its boxed form formats: a number as a double, a boolean by name, nil as nothing.</summary>
    private bool TryWriteValue(int index, Span<char> destination, ReadOnlySpan<char> format, IFormatProvider? provider,
        out int written)
    {
        switch (LuaApi.Type(state, index))
        {
            case LuaApi.TypeNumber:
                return LuaApi.ToNumber(state, index).TryFormat(destination, out written, format, provider);
            case LuaApi.TypeBoolean:
                return (LuaApi.ToBoolean(state, index) != 0).TryFormat(destination, out written);
            case LuaApi.TypeString:
                return Encoding.UTF8.TryGetChars(LuaApi.StringBytes(state, index), destination, out written);
            default:
                written = 0;
                return true;
        }
    }

    /// <summary>Pads a written value with spaces to the width of its alignment: on the left when it is positive.</summary>
    private static bool TryAlign(Span<char> destination, int written, int alignment, out int length)
    {
        var width = Math.Abs(alignment);
        length = written;
        if (written >= width)
            return true;
        if (width > destination.Length)
            return false;
        var padding = width - written;
        if (alignment > 0)
        {
            destination[..written].CopyTo(destination[padding..]);
            destination[..padding].Fill(' ');
        }
        else
        {
            destination.Slice(written, padding).Fill(' ');
        }

        length = width;
        return true;
    }

    private bool AllPlain()
    {
        for (var i = 0; i < Count; i++)
        {
            if (LuaApi.Type(state, first + i) is not (<= LuaApi.TypeNil or LuaApi.TypeBoolean or LuaApi.TypeNumber
                or LuaApi.TypeString))
            {
                return false;
            }
        }

        return true;
    }
}
