/*
 * Swaps bytes whatever the machine's own order, at the width of the argument's type.
 */
using System.Buffers.Binary;

namespace Corvane.Runtime.Core.Utilities;

/// <summary>Byte-order reversal of unsigned integers.</summary>
public static class Endian
{
    public static ushort ReverseBytes(ushort value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// 0x12345678 becomes 0x78563412; a second call restores it.
    /// </summary>
    public static uint ReverseBytes(uint value) => BinaryPrimitives.ReverseEndianness(value);

    public static ulong ReverseBytes(ulong value) => BinaryPrimitives.ReverseEndianness(value);
}
