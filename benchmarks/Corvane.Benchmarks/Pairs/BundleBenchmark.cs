using System.Text;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using K4os.Compression.LZ4;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// Opening a 64 MB bundle and loading every asset in it, against reading the same file and decompressing its entries
/// by hand. The bundle also checks each entry's checksum and makes an asset of it, which is what the bar allows for.
/// </summary>
[Bar(1.7)]
public class BundleBenchmark
{
    private const int EntryCount = 256;
    private const int EntrySize = 256 * 1024;

    private static readonly string[] words =
        ["sword", "shield", "lantern", "oak", "ash", "river", "gate", "tower", "ember", "frost", "moss", "stone"];

    private string path = "";
    private (long Offset, int Stored, int Raw)[] entries = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(64);
        var writer = new BundleWriter("benchmark");
        var text = new StringBuilder(EntrySize + 16);
        for (var i = 0; i < EntryCount; i++)
        {
            // Words with random numbers between them compress about as well as scripts and stored content do.
            text.Clear();
            while (text.Length < EntrySize)
                text.Append(words[random.Next(words.Length)]).Append(' ').Append(random.Next(100_000)).Append('\n');
            writer.AddText($"data/part{i:D3}.txt", Encoding.UTF8.GetBytes(text.ToString(0, EntrySize)));
        }

        path = Path.Combine(Path.GetTempPath(), $"corvane-bundle-benchmark-{Environment.ProcessId}");
        writer.WriteFile(path);

        using var source = FileBundleSource.Open(path);
        entries = [.. BundleIndex.Read(source).Entries.Select(static e => (e.Offset, e.StoredSize, e.RawSize))];
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    [Benchmark(Baseline = true)]
    public long ReadAndDecompress()
    {
        var file = File.ReadAllBytes(path);
        long total = 0;
        foreach (var (offset, stored, raw) in entries)
        {
            var bytes = new byte[raw];
            total += LZ4Codec.Decode(file.AsSpan((int)offset, stored), bytes);
        }

        return total;
    }

    [Benchmark]
    public long OpenAndLoadAll()
    {
        var bundle = Bundle.LoadFromFile(path)!;
        long total = 0;
        foreach (var asset in bundle.LoadAllAssets(typeof(TextAsset)))
            total += ((TextAsset)asset).Bytes.Length;
        bundle.Unload(unloadAllLoadedObjects: true);
        return total;
    }
}
