using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Tests.Content.Ciphers;

public sealed class EncrypterTests : IDisposable
{
    private const string Key = "^K7&4Q+W?9%NH5^";
    private static readonly byte[] marker = [0x4A, 0xDF, 0x92, 0xEC];

    private readonly string folder = Directory.CreateTempSubdirectory("corvane-marked-").FullName;
    private readonly TestEngine engine =
        new(settings: Settings.Parse($$"""{ "content": { "defaultKey": "{{Key}}" } }"""));

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Enciphers_to_the_marker_and_the_body_xored_with_the_repeating_key()
    {
        // Zeros show the key itself, and the sixteenth byte starts the key over.
        var zeros = new byte[16];
        byte[] expected = [.. marker, .. "^K7&4Q+W?9%NH5^^"u8];

        Assert.Equal(expected, Encrypter.Encrypt(zeros));
        Assert.Equal([.. marker, (byte)('A' ^ '^'), (byte)('B' ^ 'K')], Encrypter.Encrypt("AB"u8.ToArray()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(4096)]
    public void Deciphers_what_it_enciphered_and_leaves_the_callers_array_ciphered(int length)
    {
        var plain = new byte[length];
        new Random(length).NextBytes(plain);
        var input = (byte[])plain.Clone();

        var marked = Encrypter.Encrypt(input);

        Assert.Equal(marked[4..], input);
        Assert.True(Encrypter.IsEncryptedHeader(marked));
        Assert.Equal(plain, Encrypter.Decrypt(marked));
    }

    [Theory]
    [InlineData(new byte[] { }, new byte[] { })]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x4A, 0xDF, 0x92, 0xEC }, new byte[] { 0x4A, 0xDF, 0x92, 0xEC })]
    [InlineData(new byte[] { 0x4A, 0xDF, 0x92, 0xEC, 0x1F }, new byte[] { (byte)'A' })]
    [InlineData(new byte[] { 0x4A, 0xDF, 0x92, 0xED, 0x1F }, new byte[] { 0x4A, 0xDF, 0x92, 0xED, 0x1F })]
    public void Copies_plain_data_and_the_bare_marker_and_deciphers_a_marked_body(byte[] input, byte[] output)
    {
        var result = Encrypter.Decrypt(input);

        Assert.Equal(output, result);
        Assert.NotSame(input, result);
    }

    [Fact]
    public void The_empty_array_enciphers_to_the_marker_alone_which_deciphers_to_itself()
    {
        var marked = Encrypter.Encrypt([]);

        Assert.Equal(marker, marked);
        Assert.Equal(marker, Encrypter.Decrypt(marked));
    }

    [Fact]
    public void Takes_its_key_from_the_settings_and_without_one_still_passes_plain_data()
    {
        Assert.Equal(Key, Encrypter.DefaultKey);

        engine.Dispose();
        using var bare = new TestEngine();

        Assert.Equal("", Encrypter.DefaultKey);
        Assert.Equal([5, 6], Encrypter.Decrypt([5, 6]));
        Assert.Throws<InvalidOperationException>(() => Encrypter.Encrypt([5, 6]));
        Assert.Throws<InvalidOperationException>(() => Encrypter.Decrypt([.. marker, 5]));
    }

    [Fact]
    public void Enciphers_a_file_into_a_new_folder_replacing_what_was_there()
    {
        var source = Path.Combine(folder, "plain.lua");
        var target = Path.Combine(folder, "out", "lib", "plain.lua");
        File.WriteAllText(source, "return 1");
        Encrypter.EncryptFile(source, target);
        File.WriteAllText(source, "return 22");

        Encrypter.EncryptFile(source, target);

        Assert.Equal("return 22"u8.ToArray(), Encrypter.Decrypt(File.ReadAllBytes(target)));
        Assert.Equal(["plain.lua"], Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }
}
