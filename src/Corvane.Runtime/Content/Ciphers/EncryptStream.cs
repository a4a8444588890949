namespace Corvane.Runtime.Content.Ciphers;

/// <summary>
/// A file stream that ciphers what it reads and writes with a repeating byte key: byte i of the caller's array is
/// XORed with key[i mod key length]. The array index, not the file position, picks the key byte, so a file is
/// ciphered correctly only when it is read or written whole, in one call, with an array of exactly its length.
/// </summary>
public class EncryptStream : FileStream
{
    /// <summary>The key; it must be set, and not empty, before the first read or write.</summary>
    public byte[]? encryptKey;

    public EncryptStream(string path, FileMode mode)
        : base(path, mode)
    {
    }

    public EncryptStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public void SetEncryptKey(byte[] encryptKey) => this.encryptKey = encryptKey;

    /// <summary>Reads through the file, then deciphers the whole of <paramref name="array"/>.</summary>
    public override int Read(byte[] array, int offset, int count)
    {
        var key = RequireKey();
        var read = base.Read(array, offset, count);
        Cipher(array, key);
        return read;
    }

    /// <summary>Ciphers the whole of <paramref name="array"/> in place, then writes the given part of it.</summary>
    public override void Write(byte[] array, int offset, int count)
    {
        Cipher(array, RequireKey());
        base.Write(array, offset, count);
    }

    /// <summary>The stream cipher over a whole array; ciphering twice gives the plain bytes back.</summary>
    internal static void Cipher(Span<byte> bytes, byte[] key)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] ^= key[i % key.Length];
    }

    private byte[] RequireKey() => encryptKey is { Length: > 0 } key
        ? key
        : throw new InvalidOperationException("An encrypting stream needs a key before it reads or writes");
}
