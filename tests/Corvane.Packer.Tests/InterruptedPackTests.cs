/*
 * Rebuilds by hand the folders that a killed pack leaves and checks how they are cleared up. A
 * pack stages its output beside the package under a name that holds its process id, and moves the
 * old package to the same name with ".previous" added. The tests make such folders for ended and
 * running processes, then call RecoverPackage or simply pack again. Whether the process still runs
 * decides if its folders may be touched.
 */
using System.Diagnostics;

namespace Corvane.Packer.Tests;

/// <summary>What a pack killed part way leaves beside the package, and how the next pack or run puts it right.</summary>
public sealed class InterruptedPackTests : IDisposable
{
    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    /// <summary>The id of a process that has ended, as a killed pack's is.</summary>
    private static int DeadProcess()
    {
        // Needs the Unix command "true", which exits at once. Waiting for it ensures that the id
        // returned is no longer that of a running process.
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        return ended.Id;
    }

    private string Staging(int process) => sources.PathOf($".package.staging-{process}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_between_the_two_renames_is_completed_or_undone_by_the_next_run(bool stagedWhole)
    {
        // Two whole packages are made from different sources, so that the snapshots tell which one
        // recovery put in place. The second goes to "next" and leaves the first untouched.
        Assert.True(sources.Pack().Succeeded);
        var old = SourceFolder.Snapshot(sources.Package);
        sources.Write("lua/ui/main.lua", "return { open = function() return false end }\n");
        Assert.True(sources.Pack(sources.PathOf("next")).Succeeded);
        var next = SourceFolder.Snapshot(sources.PathOf("next"));

        // The state a pack killed after moving the package aside, and before moving its own in, leaves.
        var dead = DeadProcess();
        // From here no package folder exists: the old one is only under its ".previous" name.
        Directory.Move(sources.Package, Staging(dead) + ".previous");
        // With the new package staged whole, recovery can finish the swap. Without it, the old
        // package has to come back, and "next" stays in the root as an unrelated folder.
        if (stagedWhole)
            Directory.Move(sources.PathOf("next"), Staging(dead));

        Assert.True(SourcePacker.RecoverPackage(sources.Package));

        Assert.Equal(stagedWhole ? next : old, SourceFolder.Snapshot(sources.Package));
        string[] left = stagedWhole ? ["package", "sources"] : ["next", "package", "sources"];
        Assert.Equal(left,
            Directory.GetFileSystemEntries(sources.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_pack_puts_back_the_package_and_then_builds_on_it()
    {
        Assert.True(sources.Pack().Succeeded);
        var dead = DeadProcess();
        Directory.Move(sources.Package, Staging(dead) + ".previous");

        var again = sources.Pack();

        Assert.True(again.Succeeded);
        // The sources did not change, so being up to date shows that the old package was restored
        // before the pack compared against it.
        Assert.True(again.UpToDate);
        Assert.False(Directory.Exists(Staging(dead) + ".previous"));
    }

    [Fact]
    public void A_pack_removes_the_staging_folders_of_dead_packs_and_keeps_those_of_live_ones()
    {
        // Sleeps for longer than the test should take, so its id counts as live during the second
        // pack.
        using var live = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        try
        {
            Assert.True(sources.Pack().Succeeded);
            var dead = new[] { DeadProcess(), DeadProcess() };
            foreach (var process in dead)
                Directory.CreateDirectory(Path.Combine(Staging(process), "AssetBundle"));
            // One dead pack has both folders while the package itself is present, so its
            // ".previous" must be deleted and not restored.
            Directory.CreateDirectory(Staging(dead[0]) + ".previous");
            Directory.CreateDirectory(Staging(live.Id));
            // Belongs to a package of another name, so it must stay whatever its process id is.
            Directory.CreateDirectory(sources.PathOf(".other.staging-1"));

            Assert.True(sources.Pack().Succeeded);

            Assert.Equal([".other.staging-1", $".package.staging-{live.Id}", "package", "sources"],
                Directory.GetFileSystemEntries(sources.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // Disposing a Process only releases its handle, so the sleeper has to be killed here
            // even when an assertion fails.
            live.Kill();
            live.WaitForExit();
        }
    }
}
