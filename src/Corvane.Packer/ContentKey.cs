using System.Globalization;
using System.Security.Cryptography;

namespace Corvane.Packer;

/// <summary>
/// The content key of the setting <see cref="Setting"/>: decimal byte values separated by commas, such as
/// "17, 202, 5". With it the packaged Lua manifest and Lua bundles are stored ciphered by the stream XOR that the
/// runtime deciphers whole: byte i is the plain byte XOR key[i mod key length]. The cipher is its own inverse.
/// </summary>
public sealed class ContentKey
{
    /// <summary>The setting that holds the key text; empty or absent leaves content unciphered.</summary>
    public const string Setting = "channel.encryptKey";

    private readonly byte[] key;

    private ContentKey(byte[] key) => this.key = key;

    /// <summary>A digest of the key, so that the build record notices a changed key without holding the key.</summary>
    public string Digest => Convert.ToHexStringLower(SHA256.HashData(key));

    /// <summary>Parses the key text; false for a piece that is not a number from 0 to 255.</summary>
    public static bool TryParse(string text, out ContentKey? parsed)
    {
        parsed = null;
        var pieces = text.Split(',');
        var bytes = new byte[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!byte.TryParse(pieces[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out bytes[i]))
                return false;
        }

        parsed = new ContentKey(bytes);
        return true;
    }

    /// <summary>Ciphers or deciphers a whole file's bytes, in place.</summary>
    public void Apply(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] ^= key[i % key.Length];
    }
}
