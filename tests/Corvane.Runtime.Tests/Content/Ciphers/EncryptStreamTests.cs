using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Tests.Content.Ciphers;

public sealed class EncryptStreamTests : IDisposable
{
    private static readonly byte[] key = [0x0F, 0xF0, 0x55];

    private readonly string folder = Directory.CreateTempSubdirectory("corvane-stream-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_whole_write_stores_each_byte_xored_with_the_key_at_its_index_and_ciphers_the_callers_array()
    {
        var path = Path.Combine(folder, "ciphered.bin");
        byte[] data = [0x00, 0x00, 0x00, 0x00, 0xFF];

        using (var stream = new EncryptStream(path, FileMode.Create))
        {
            stream.SetEncryptKey(key);
            stream.Write(data, 0, data.Length);
        }

        byte[] expected = [0x0F, 0xF0, 0x55, 0x0F, 0x0F];
        Assert.Equal(expected, File.ReadAllBytes(path));
        Assert.Equal(expected, data);
    }

    [Fact]
    public void A_whole_read_deciphers_by_array_and_by_span_alike()
    {
        var path = Path.Combine(folder, "ciphered.bin");
        File.WriteAllBytes(path, [0x0F ^ 1, 0xF0 ^ 2, 0x55 ^ 3, 0x0F ^ 4]);

        var byArray = new byte[4];
        var bySpan = new byte[4];
        using (var stream = new EncryptStream(path, FileMode.Open) { encryptKey = key })
            Assert.Equal(4, stream.Read(byArray, 0, 4));
        using (var stream = new EncryptStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, false))
        {
            stream.SetEncryptKey(key);
            Assert.Equal(4, stream.Read(bySpan.AsSpan()));
        }

        Assert.Equal([1, 2, 3, 4], byArray);
        Assert.Equal([1, 2, 3, 4], bySpan);
    }

    [Fact]
    public void Refuses_to_read_or_write_without_a_key()
    {
        using var stream = new EncryptStream(Path.Combine(folder, "keyless.bin"), FileMode.Create);

        Assert.Throws<InvalidOperationException>(() => stream.Write([1], 0, 1));
        Assert.Throws<InvalidOperationException>(() => stream.Read(new byte[1], 0, 1));
        Assert.Equal(0, stream.Length);
    }
}
