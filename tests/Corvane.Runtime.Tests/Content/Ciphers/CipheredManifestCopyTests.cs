using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Tests.Content.Ciphers;

public sealed class CipheredManifestCopyTests : IDisposable
{
    private static readonly byte[] ciphered = [0x4A, 0xDF, 0x92, 0xEC, 0x00, 0xFF, 0x10];

    private readonly string dataFolder = Directory.CreateTempSubdirectory("corvane-data-").FullName;
    private readonly string packageFolder = Directory.CreateTempSubdirectory("corvane-package-").FullName;
    private readonly TestEngine engine;

    public CipheredManifestCopyTests()
    {
        var settings = Settings.Parse("""{ "channel": { "encryptKey": "9, 8, 7" } }""");
        engine = new TestEngine(settings: settings, dataFolder: dataFolder, packageFolder: packageFolder);
    }

    private string CopyPath => Path.Combine(dataFolder, "CacheBundle", CipheredManifestCopy.ManifestPath);

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dataFolder, recursive: true);
        Directory.Delete(packageFolder, recursive: true);
    }

    [Fact]
    public void With_a_key_the_packaged_manifest_is_copied_byte_for_byte_over_an_older_copy_where_ciphered_reads_look()
    {
        WritePackagedManifest(ciphered);
        Directory.CreateDirectory(Path.GetDirectoryName(CopyPath)!);
        File.WriteAllBytes(CopyPath, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        EncryptMgr.InitEncryptKey();

        Assert.True(CipheredManifestCopy.CopyPackagedManifest());

        Assert.Equal(ciphered, File.ReadAllBytes(CopyPath));
        var expected = ciphered.ToArray();
        EncryptStream.Cipher(expected, [9, 8, 7]);
        var read = EncryptMgr.ReadEncryptFile($"{packageFolder}/{CipheredManifestCopy.ManifestPath}");
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), read);
    }

    [Fact]
    public void Without_a_key_or_without_a_packaged_manifest_nothing_is_copied()
    {
        WritePackagedManifest(ciphered);
        EncryptMgr.ChannelKeySource = static () => "";
        EncryptMgr.InitEncryptKey();
        Assert.False(CipheredManifestCopy.CopyPackagedManifest());

        File.Delete(Path.Combine(packageFolder, CipheredManifestCopy.ManifestPath));
        EncryptMgr.ChannelKeySource = static () => "9, 8, 7";
        EncryptMgr.InitEncryptKey();
        Assert.False(CipheredManifestCopy.CopyPackagedManifest());

        Assert.False(File.Exists(CopyPath));
    }

    private void WritePackagedManifest(byte[] bytes)
    {
        var path = Path.Combine(packageFolder, CipheredManifestCopy.ManifestPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
