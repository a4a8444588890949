namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// How a stored picture asks to be sampled: its wrap mode on each axis, its filter, and whether it keeps a mip
/// chain. A texture entry that is not sampled the default way carries it as a short header ahead of the PNG or JPEG
/// bytes (docs/bundle-format.md, "Kinds"), which a picture's own first bytes can never be mistaken for.
/// </summary>
public readonly record struct TextureSampling(TextureWrapMode WrapU, TextureWrapMode WrapV, FilterMode Filter, bool MipChain)
{
    private const int HeaderLength = 8;
    private const byte Version = 1;

    private static ReadOnlySpan<byte> Magic => "CVTS"u8;

    /// <summary>What a texture gets when nothing says otherwise: repeated, bilinear, with mips.</summary>
    public static TextureSampling Default => new(TextureWrapMode.Repeat, TextureWrapMode.Repeat, FilterMode.Bilinear, true);

    /// <summary>The entry's bytes: the picture as it is when the sampling is the default, else behind the header.</summary>
    public byte[] Store(ReadOnlySpan<byte> picture)
    {
        if (this == Default)
            return picture.ToArray();
        var bytes = new byte[HeaderLength + picture.Length];
        Magic.CopyTo(bytes);
        bytes[4] = Version;
        bytes[5] = (byte)WrapU;
        bytes[6] = (byte)WrapV;
        bytes[7] = (byte)((int)Filter | (MipChain ? 0 : 0x80));
        picture.CopyTo(bytes.AsSpan(HeaderLength));
        return bytes;
    }

    /// <summary>
    /// Splits an entry into its sampling and its picture: the default and the bytes as they are when there is no
    /// header. A header of another version, or with values that name no mode, is a <see cref="FormatException"/>.
    /// </summary>
    public static TextureSampling Read(byte[] entry, out byte[] picture)
    {
        picture = entry;
        if (entry.Length < HeaderLength || !entry.AsSpan(0, 4).SequenceEqual(Magic))
            return Default;
        if (entry[4] != Version)
            throw new FormatException($"texture sampling version {entry[4]} is not {Version}");
        var filter = entry[7] & 0x7F;
        if (!Enum.IsDefined((TextureWrapMode)entry[5]) || !Enum.IsDefined((TextureWrapMode)entry[6])
            || !Enum.IsDefined((FilterMode)filter))
            throw new FormatException("texture sampling names a wrap or filter mode that does not exist");
        picture = entry[HeaderLength..];
        return new TextureSampling((TextureWrapMode)entry[5], (TextureWrapMode)entry[6], (FilterMode)filter, (entry[7] & 0x80) == 0);
    }

    /// <summary>Sets the texture's wrap modes and filter; the mip chain is fixed when a texture is made.</summary>
    public void ApplyTo(Texture texture)
    {
        texture.WrapModeU = WrapU;
        texture.WrapModeV = WrapV;
        texture.FilterMode = Filter;
    }
}
