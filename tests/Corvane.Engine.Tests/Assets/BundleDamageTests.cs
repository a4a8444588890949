/*
 * Feeds damaged bundle bytes to Bundle.LoadFromMemory and checks that the outcome is a refusal, a
 * failed entry or the right text. Truncations, bit flips and random damage start from the one good
 * bundle; the last two go through LoadEverything, which compares each loaded text with the
 * fixture. For lies that a checksum would not catch, HostileIndex writes an index by hand and Seal
 * puts a matching checksum over it, so the reader gets as far as the false numbers.
 */
using System.Buffers.Binary;
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

/// <summary>Truncated, bit-flipped and hostile bundles give null or a load error: never an exception or wrong data.</summary>
public sealed class BundleDamageTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly byte[] good = BundleFixture.Build();

    public void Dispose()
    {
        Bundle.UnloadAll(unloadAllObjects: true);
        log.Dispose();
    }

    [Fact]
    public void Every_truncation_is_refused_when_opening()
    {
        // Starts at the empty array and stops one byte short of the whole file, which is the one
        // length that should open.
        for (var length = 0; length < good.Length; length++)
            Assert.Null(Bundle.LoadFromMemory(good[..length]));
    }

    [Fact]
    public void Every_single_bit_flip_is_refused_or_fails_that_entry_alone()
    {
        // Walks the file bit by bit: bit 10, for example, is byte 1 with mask 1 << 2, so 4 is
        // flipped there.
        for (var bit = 0; bit < good.Length * 8; bit++)
        {
            var damaged = (byte[])good.Clone();
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));

            var loaded = LoadEverything(damaged);

            // Exactly one failure is demanded, not at most one: a flip that went unnoticed would
            // leave no null text and fail here, so this also proves that no bit of the file goes
            // unchecked.
            Assert.True(loaded is null || loaded.Count(text => text is null) == 1, $"bit {bit}");
        }
    }

    [Fact]
    public void Random_damage_with_a_fixed_seed_never_gives_wrong_data()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20261229);
        for (var round = 0; round < 300; round++)
        {
            var damaged = (byte[])good.Clone();
            // One to five bytes are overwritten, possibly with the value they already had, so a
            // round may leave the file intact and no particular outcome can be asserted.
            for (var hits = random.Next(1, 6); hits > 0; hits--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            // About one round in four also loses its tail; the new length is below the old one and
            // may be zero.
            if (random.Next(4) == 0)
                damaged = damaged[..random.Next(damaged.Length)];

            // The result is ignored because the check for wrong text sits inside LoadEverything,
            // and an exception would fail the test by itself.
            LoadEverything(damaged);
        }
    }

    /// <summary>
    /// The first case is the honest control and must open, which shows that the others are refused
    /// for their numbers and not for a badly built index. In the fourth, 100,000 bytes from 16
    /// stored ones lies far beyond LZ4's limit of roughly 255 to one.
    /// </summary>
    [Theory]
    [InlineData(1u, 16u, 16u, true)]
    [InlineData(uint.MaxValue, 0u, 0u, false)]
    [InlineData(1u, 0x7FFF_FFFFu, 16u, false)]
    [InlineData(1u, 100_000u, 16u, false)]
    [InlineData(1u, 16u, 0x7FFF_FFFFu, false)]
    public void A_sealed_index_that_lies_about_counts_or_sizes_is_refused_before_allocating(
        uint entryCount, uint rawSize, uint storedSize, bool opens)
    {
        // The index's length does not depend on the offset in it, so a first pass measures where the data starts.
        var dataStart = BundleFormat.HeaderSize + HostileIndex(entryCount, rawSize, storedSize, 0).Length;
        var index = HostileIndex(entryCount, rawSize, storedSize, (ulong)dataStart);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The 1 MiB allowance includes the file that Seal builds, yet a buffer of 0x7FFF_FFFF
        // bytes, nearly 2 GiB, would break it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(opens, Bundle.LoadFromMemory(Seal(index, 64)) is not null);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    [Fact]
    public void A_damaged_manifest_inside_a_sound_bundle_gives_null_and_an_error()
    {
        var writer = new BundleWriter("manifest");
        // Stored through the normal writer, so the checksums match and the bundle opens; only
        // decoding the entry can fail.
        writer.Add(BundleManifest.EntryPath, AssetKinds.Manifest, nameof(BundleManifest), "CVMANIFEST\u0001\u0000\u0009"u8);
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        Assert.Null(bundle.LoadAsset<BundleManifest>(BundleManifest.EntryPath));
        Assert.Contains("could not be read", Assert.Single(log.OfKind(LogKind.Error)).Text);
    }

    /// <summary>
    /// Opens the bundle and loads every entry that it should hold: null when it did not open, else each entry's text,
    /// or null for one that failed. Any text that does load must be the right one.
    /// </summary>
    private static string?[]? LoadEverything(byte[] bytes)
    {
        if (Bundle.LoadFromMemory(bytes) is not { } bundle)
            return null;
        var texts = new string?[BundleFixture.Files.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var (path, text) = BundleFixture.Files[i];
            texts[i] = bundle.LoadAsset<TextAsset>(path)?.Text;
            Assert.True(texts[i] is null || texts[i] == text, $"'{path}' loaded wrong bytes");
        }

        // One test sends thousands of copies through here, so each is closed at once and not left
        // open until Dispose.
        bundle.Unload(unloadAllLoadedObjects: true);
        return texts;
    }

    /// <summary>
    /// Writes the fields in the order the index reader expects, always with a single entry,
    /// whatever entryCount claims.
    /// </summary>
    private static byte[] HostileIndex(uint entryCount, uint rawSize, uint storedSize, ulong offset)
    {
        var index = new List<byte>();
        Append(index, "hostile");
        index.AddRange(new byte[4]);
        index.AddRange(BitConverter.GetBytes(entryCount));
        Append(index, "a.txt");
        Append(index, AssetKinds.Text);
        Append(index, nameof(TextAsset));
        index.AddRange(BitConverter.GetBytes(offset));
        index.AddRange(BitConverter.GetBytes(storedSize));
        index.AddRange(BitConverter.GetBytes(rawSize));
        index.Add((byte)EntryCompression.Lz4);
        index.Add((byte)EntryChecksum.XxHash64);
        index.AddRange(new byte[8]);
        return [.. index];
    }

    /// <summary>
    /// A string is a two-byte length and then its UTF-8 bytes, so "a.txt" takes seven bytes. The
    /// cast limits the text to 65,535 bytes, far more than these names need.
    /// </summary>
    private static void Append(List<byte> index, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        index.AddRange(BitConverter.GetBytes((ushort)bytes.Length));
        index.AddRange(bytes);
    }

    /// <summary>A header with a correct checksum over the index, followed by some data bytes.</summary>
    private static byte[] Seal(byte[] index, int dataLength)
    {
        var file = new byte[BundleFormat.HeaderSize + index.Length + dataLength];
        BundleFormat.Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(BundleFormat.VersionOffset), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(BundleFormat.IndexLengthOffset), (uint)index.Length);
        // The seal covers the start of the header as well as the index, so magic, version and
        // index length must be in place before it is computed. Its own field is filled in
        // afterwards.
        var seal = BundleIndex.Seal(file.AsSpan(0, BundleFormat.SealedHeaderSize), index);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(BundleFormat.IndexChecksumOffset), seal);
        index.CopyTo(file, BundleFormat.HeaderSize);
        return file;
    }
}
