using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Runtime.World.Movement;
using SharpCompress.Compressors.LZMA;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A successful path search corner to corner across an open 512 x 512 map, against a bare 8-neighbour flood fill of
/// the same map from the same corner, which visits every cell once: the floor of any search that may have to look
/// everywhere. Once warm, the search must allocate nothing.
/// </summary>
[Bar(3.0)]
public class PathSearchBenchmark
{
    private const int Size = 512;

    private readonly int[] queue = new int[Size * Size];
    private readonly bool[] seen = new bool[Size * Size];
    private GridFindWay? grid;

    [GlobalSetup]
    public void SetUp()
    {
        grid = new GridFindWay(Size, Size);
        grid.LoadData(Size, Size, OpenMask());
        if (!grid.FindWay(0, 0, Size - 1, Size - 1, false, false))
            throw new InvalidOperationException("The open map has no path corner to corner.");
    }

    [Benchmark(Baseline = true)]
    public int FloodFill()
    {
        Array.Clear(seen);
        var head = 0;
        var tail = 0;
        queue[tail++] = 0;
        seen[0] = true;
        while (head < tail)
        {
            var cell = queue[head++];
            var x = cell % Size;
            var y = cell / Size;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = x + dx;
                    var ny = y + dy;
                    if ((uint)nx >= Size || (uint)ny >= Size)
                        continue;
                    var next = nx + ny * Size;
                    if (seen[next])
                        continue;
                    seen[next] = true;
                    queue[tail++] = next;
                }
            }
        }

        return tail;
    }

    [Benchmark]
    [AllocatesNothing]
    public bool Search() => grid!.FindWay(0, 0, Size - 1, Size - 1, false, false);

    /// <summary>A map of way cells, packed as the maps are: LZMA properties, then data ending in the end marker.</summary>
    private static string OpenMask()
    {
        var cells = new byte[Size * Size];
        Array.Fill(cells, (byte)1);
        using var packed = new MemoryStream();
        byte[] properties;
        using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(eos: true), false, packed))
        {
            encoder.Write(cells);
            properties = encoder.Properties;
        }

        return Convert.ToBase64String([.. properties, .. packed.ToArray()]);
    }
}
