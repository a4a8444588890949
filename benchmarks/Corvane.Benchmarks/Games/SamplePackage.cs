using Corvane.Packer;

namespace Corvane.Benchmarks.Games;

/// <summary>The sample game, packed from sample/ as ./run.sh packs it, and a data folder of its own per run.</summary>
internal static class SamplePackage
{
    /// <summary>The packed sample; packing again writes nothing when the sources did not change.</summary>
    public static string Folder { get; } = Checkout.PathOf("artifacts/package/sample");

    public static void Pack()
    {
        var packed = SourcePacker.Pack(new PackOptions { Sources = Checkout.PathOf("sample"), Package = Folder });
        if (!packed.Succeeded)
            throw new InvalidOperationException($"The sample does not pack:\n{string.Join('\n', packed.Errors)}");
    }

    /// <summary>An empty data folder, so that no run reads what an earlier one wrote.</summary>
    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"corvane-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
