using System.Text;

namespace Corvane.Engine.Assets;

/// <summary>A packaged file read as it is: its raw bytes, and the same as UTF-8 text.</summary>
[Script]
public sealed class TextAsset : Asset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        this.bytes = bytes;
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text))
    {
        this.text = text;
    }

    /// <summary>The file's bytes; the array is the asset's own, so callers must not change it.</summary>
    [Script]
    public byte[] Bytes => bytes;

    /// <summary>The bytes as UTF-8, without a byte-order mark.</summary>
    [Script]
    public string Text => text ??= new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Bom) ? bytes[3..] : bytes);

    public override long ByteSize => bytes.LongLength;

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];
}
