using Corvane.Engine.Platform;

namespace Corvane.Runtime.Content.Ciphers;

/// <summary>
/// The marked cipher: a 4-byte marker, then the body XORed with the repeating default key. Data without the marker
/// is plain and passes through unchanged, so a reader need not know which kind it was given.
/// </summary>
/// <remarks>
/// The key is a deployment value, the setting <see cref="DefaultKeySetting"/>; byte i of the body is XORed with the
/// low byte of character i mod (key length) of it.
/// </remarks>
public static class Encrypter
{
    /// <summary>The setting that holds the key text.</summary>
    public const string DefaultKeySetting = "content.defaultKey";

    /// <summary>The length of <see cref="EncryptedHeader"/>.</summary>
    public const int EncrytedHeaderLength = 4;

    private static readonly byte[] marker = [0x4A, 0xDF, 0x92, 0xEC];

    /// <summary>The marker that begins ciphered data; a fresh copy each time.</summary>
    public static byte[] EncryptedHeader => (byte[])marker.Clone();

    /// <summary>The key text, from the settings; empty when the package sets none.</summary>
    public static string DefaultKey => Application.Settings.GetString(DefaultKeySetting);

    /// <summary>
    /// Ciphers <paramref name="buffer"/> in place and returns a new array: the marker, then the ciphered bytes.
    /// </summary>
    public static byte[] Encrypt(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Cipher(buffer, RequireKey());
        var result = new byte[EncrytedHeaderLength + buffer.Length];
        marker.CopyTo(result, 0);
        buffer.CopyTo(result, EncrytedHeaderLength);
        return result;
    }

    /// <summary>
    /// Writes the ciphered form of the file at <paramref name="path"/> to <paramref name="targetPath"/>, replacing it.
    /// </summary>
    public static void EncryptFile(string path, string targetPath)
    {
        var result = Encrypt(File.ReadAllBytes(path));
        if (Path.GetDirectoryName(targetPath) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        AtomicFile.Write(targetPath, result, static (stream, bytes) => stream.Write(bytes));
    }

    /// <summary>
    /// The deciphered body of marked data longer than the marker, as a new array; any other data as a copy of itself.
    /// </summary>
    public static byte[] Decrypt(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length <= EncrytedHeaderLength || !IsEncryptedHeader(buffer))
            return (byte[])buffer.Clone();

        var body = buffer[EncrytedHeaderLength..];
        Cipher(body, RequireKey());
        return body;
    }

    /// <summary>True when <paramref name="fileBytes"/> holds at least the marker and begins with it.</summary>
    public static bool IsEncryptedHeader(byte[] fileBytes) =>
        fileBytes is { Length: >= EncrytedHeaderLength }
        && fileBytes.AsSpan(0, EncrytedHeaderLength).SequenceEqual(marker);

    private static void Cipher(Span<byte> bytes, string key)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] ^= (byte)key[i % key.Length];
    }

    private static string RequireKey() => DefaultKey is { Length: > 0 } key
        ? key
        : throw new InvalidOperationException($"The setting \"{DefaultKeySetting}\" holds no key for marked content");
}
