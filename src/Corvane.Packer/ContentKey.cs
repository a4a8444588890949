using System.Security.Cryptography;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Packer;

/// <summary>
/// The content key of the setting <see cref="Runtime.Services.Channel.ChannelAgent.EncryptKeySetting"/>. With it the
/// packaged Lua manifest and Lua bundles are stored through an <see cref="EncryptStream"/>, the stream cipher that the
/// runtime deciphers them with; nothing else is ciphered, and no name is scrambled.
/// </summary>
internal sealed class ContentKey
{
    private readonly byte[] key;

    private ContentKey(byte[] key) => this.key = key;

    /// <summary>A digest of the key, so that the build record notices a changed key without holding the key.</summary>
    public string Digest => Convert.ToHexStringLower(SHA256.HashData(key));

    /// <summary>Parses the key text, decimal byte values separated by commas; false when it is malformed.</summary>
    public static bool TryParse(string text, out ContentKey? parsed)
    {
        try
        {
            parsed = new ContentKey(EncryptMgr.CalcEncryptKey(text));
            return true;
        }
        catch (FormatException)
        {
            parsed = null;
            return false;
        }
    }

    /// <summary>Writes <paramref name="plain"/> ciphered, whole, as the runtime reads it whole.</summary>
    public void WriteCiphered(string path, byte[] plain)
    {
        var bytes = (byte[])plain.Clone();
        using var stream = new EncryptStream(path, FileMode.Create);
        stream.SetEncryptKey(key);
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Reads a file that <see cref="WriteCiphered"/> wrote, deciphered.</summary>
    public byte[] ReadPlain(string path)
    {
        using var stream = new EncryptStream(path, FileMode.Open);
        stream.SetEncryptKey(key);
        var bytes = new byte[stream.Length];

        // In one call: the stream ciphers by the index in the array that it is handed.
        if (stream.Read(bytes, 0, bytes.Length) != bytes.Length)
            throw new IOException($"{path}: ended before its length");
        return bytes;
    }
}
