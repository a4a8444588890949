/*
 * Lays out a temporary tree of folders and symbolic links, then checks that ContainedPath.Resolve
 * returns a full path for what stays inside a folder once links are followed, and null for the
 * rest. The constructor builds the tree anew for each test and Dispose deletes it.
 */
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

public sealed class ContainedPathTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("corvane-contained-").FullName;

    public ContainedPathTests()
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Outside);
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "out"), Outside);
        // The target does not exist, so the link has to be judged by where it points and not by
        // what is found there.
        File.CreateSymbolicLink(Path.Combine(Folder, "dangling"), Path.Combine(Outside, "not-yet"));
        Directory.CreateSymbolicLink(Path.Combine(Folder, "climb"), "../outside");
        Directory.CreateSymbolicLink(Path.Combine(Folder, "alias"), "sub");
        // Relative targets start from the folder that holds the link, so this one leads from "sub"
        // back to Folder and stays inside.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "sub", "back"), "..");
        Directory.CreateSymbolicLink(Path.Combine(Folder, "loop"), "loop");
        Directory.CreateSymbolicLink(Path.Combine(root, "folder-link"), Folder);
    }

    private string Folder => Path.Combine(root, "folder");

    private string Outside => Path.Combine(root, "outside");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Links can chain: in "alias/back/climb/h.txt", alias leads to sub, back to Folder, and climb
    /// to Outside, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true)]
    [InlineData("sub/new/b.txt", true)]
    [InlineData("alias/c.txt", true)]
    [InlineData("sub/back/d.txt", true)]
    [InlineData("../outside/e.txt", false)]
    [InlineData("sub/../../outside/e.txt", false)]
    [InlineData("out/f.txt", false)]
    [InlineData("out", false)]
    [InlineData("dangling", false)]
    [InlineData("climb/g.txt", false)]
    [InlineData("alias/back/climb/h.txt", false)]
    [InlineData("loop/i.txt", false)]
    [InlineData("", false)]
    public void A_path_passes_only_when_it_stays_inside_once_its_links_are_followed(string path, bool inside)
    {
        var resolved = ContainedPath.Resolve(Folder, path);

        // The expected path is normalised but keeps its links: "alias/c.txt" gives
        // Folder/alias/c.txt, not Folder/sub/c.txt.
        Assert.Equal(inside ? Path.GetFullPath(Path.Combine(Folder, path)) : null, resolved);
    }

    [Fact]
    public void A_folder_reached_through_a_link_holds_what_lies_in_it_and_nothing_beyond()
    {
        var folder = Path.Combine(root, "folder-link");

        Assert.Equal(Path.Combine(folder, "sub", "a.txt"), ContainedPath.Resolve(folder, "sub/a.txt"));
        Assert.Null(ContainedPath.Resolve(folder, "out/a.txt"));
        Assert.Null(ContainedPath.Resolve(folder, Path.Combine(Outside, "a.txt")));
    }
}
