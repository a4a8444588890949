using System.Diagnostics;
using Corvane.Packer;

namespace Corvane.Cli.Tests;

/// <summary>
/// <c>corvane pack</c> killed at points of its progress that the file system shows, and what the next pack or run
/// finds: the package whole, the old or the new, and nothing of the killed pack beside it.
/// </summary>
public sealed class KilledPackTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    private readonly TestPackage sources = new("""{ "product": "Test Game", "version": "2" }""");
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public KilledPackTests()
    {
        Source("lua/lib/startup.lua", "print_log('started')\n");
        // Enough bundles that writing them takes a while, so that kills land all along the way.
        for (var bundle = 0; bundle < 24; bundle++)
        {
            for (var i = 0; i < 8; i++)
                Source($"lua/mods{bundle}/m{i}.lua", $"return {{ n = {i}, text = [[{new string('x', 20_000)}]] }}\n");
        }
    }

    private string Package => sources.PathOf("packed");

    public void Dispose() => sources.Dispose();

    /// <summary>Files that a staging folder holds once the packer is near its end, in the order it writes them.</summary>
    public static TheoryData<string> KillPoints() =>
        ["", PackageLayout.SettingsName, PackageLayout.FileListName, PackageLayout.BuildStateName, ".previous"];

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_pack_killed_as_it_writes_or_swaps_leaves_a_whole_package_for_the_next_pack(string point)
    {
        Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, Package, "--quiet"]));
        for (var round = 0; round < 3; round++)
        {
            var version = $"v{round}-{point}";
            Source("lua/lib/startup.lua", $"print_log('{version}')\n");
            KillWhenSeen(point);

            Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, Package, "--quiet"]));
            Assert.Equal(Reference(), Snapshot(Package));
            Assert.Equal(["game", "packed"], Entries(sources.Root));
        }
    }

    [Fact]
    public void A_run_puts_back_a_package_that_a_killed_pack_left_aside()
    {
        Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, Package, "--quiet"]));
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        Directory.Move(Package, sources.PathOf($".packed.staging-{ended.Id}.previous"));

        var code = Invoke(["run", Package, "--headless", "--frames", "1", "--data", sources.DataFolder]);

        Assert.Equal(ExitCode.Done, code);
        Assert.True(File.Exists(Path.Combine(Package, PackageLayout.FileListName)));
        Assert.Equal(["data", "game", "packed"], Entries(sources.Root));
    }

    /// <summary>
    /// Starts a pack in a process of its own and kills it once its staging folder holds <paramref name="point"/>
    /// (or, for ".previous", once the package has been moved aside), or lets it finish when it gets there first.
    /// </summary>
    private void KillWhenSeen(string point)
    {
        using var pack = Process.Start(GameProcess.StartInfo("pack", sources.Folder, Package, "--quiet"))!;
        var staging = sources.PathOf($".packed.staging-{pack.Id}");
        var sign = point == ".previous" ? staging + ".previous" : Path.Combine(staging, point);
        var clock = Stopwatch.StartNew();
        while (!pack.HasExited && !Path.Exists(sign) && clock.Elapsed < patience)
            Thread.SpinWait(1000);
        if (!pack.HasExited)
            pack.Kill();
        Assert.True(pack.WaitForExit(patience));
    }

    /// <summary>What a pack of the current sources into a fresh folder gives.</summary>
    private SortedDictionary<string, string> Reference()
    {
        var fresh = sources.PathOf("reference");
        if (Directory.Exists(fresh))
            Directory.Delete(fresh, recursive: true);
        Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, fresh, "--quiet"]));
        var files = Snapshot(fresh);
        Directory.Delete(fresh, recursive: true);
        return files;
    }

    /// <summary>Every file but the build record, whose times differ from pack to pack, with a digest of its bytes.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!relative.StartsWith(".build/", StringComparison.Ordinal))
                files[relative] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
        }

        return files;
    }

    private static string[] Entries(string folder) =>
        [.. Directory.GetFileSystemEntries(folder).Select(e => Path.GetFileName(e)!).Order(StringComparer.Ordinal)];

    private void Source(string relative, string text)
    {
        var path = Path.Combine(sources.Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private int Invoke(string[] args) => CorvaneCli.Invoke(args, output, error);
}
