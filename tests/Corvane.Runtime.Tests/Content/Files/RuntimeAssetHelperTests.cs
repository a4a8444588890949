/*
 * Exercises the helper that writes finished web requests to disk, at once or a few bytes a frame,
 * and that deletes folder trees. Download builds its requests from local files, so no server is
 * needed, and the engine supplies the frames for paced writes. Each test works in its own
 * temporary folder with the data folder one level inside it, so that a path climbing out with two
 * dots still lands where the test can see it and Dispose removes it. The deletion tests cover
 * read-only files, links and names that cannot be deleted.
 */
using System.Runtime.InteropServices;
using System.Text;
using Corvane.Engine.Web;
using Corvane.Runtime.Content.Files;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Tests.Content.Files;

public sealed partial class RuntimeAssetHelperTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-files-").FullName;
    private readonly TestEngine engine;
    private readonly List<bool> calls = [];
    private readonly List<WebRequest> requests = [];

    /// <summary>
    /// Data is computed from the folder field, whose initializer has already run when the
    /// constructor body starts.
    /// </summary>
    public RuntimeAssetHelperTests() => engine = new TestEngine(dataFolder: Data);

    private string Data => Path.Combine(folder, "data");

    public void Dispose()
    {
        foreach (var request in requests)
            request.Dispose();
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_paced_write_puts_down_count_bytes_a_frame_and_calls_back_the_frame_after_the_last()
    {
        var path = Path.Combine(folder, "BundleCache", "lua", "ui-0a1b");
        var data = Enumerable.Range(1, 10).Select(i => (byte)i).ToArray();

        // The first 4 of the 10 bytes are written inside this call, before any frame. The next two
        // frames bring the file to 8 and then 10, and the third writes nothing but calls back,
        // which gives the lengths 4, 8, 10, 10.
        RuntimeAssetHelper.TryWriteWebRequestDataByStream(path, Download(data), calls.Add, 4);
        var lengths = new List<long> { new FileInfo(path).Length };
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Empty(calls);
            engine.Frame();
            lengths.Add(new FileInfo(path).Length);
        }

        Assert.Equal([4L, 8, 10, 10], lengths);
        Assert.Equal([true], calls);
        Assert.Equal(data, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_stopped_write_leaves_its_partial_file_and_never_calls_back()
    {
        var path = Path.Combine(folder, "partial.bin");
        var routine = RuntimeAssetHelper.TryWriteWebRequestDataByStream(path, Download(new byte[10]), calls.Add, 3);
        var handle = new RuntimeAssetHelper.WriteHandle(routine);
        engine.Frame();

        handle.Stop();
        engine.Frames(5);

        Assert.Empty(calls);
        // Three bytes from the call and three from the one frame; after Stop the other four are
        // not written in any of the five frames.
        Assert.Equal(6, File.ReadAllBytes(path).Length);
        File.Delete(path);
    }

    [Fact]
    public void Writing_a_request_without_bytes_fails_and_writes_nothing()
    {
        var path = Path.Combine(folder, "empty.bin");

        // Neither call is followed by a frame, so both failures must be reported inside the call
        // itself.
        RuntimeAssetHelper.TryWriteWebRequestDataByStream(path, null, calls.Add, 4);
        RuntimeAssetHelper.TryWriteWebRequestDataByStream(path, Download(null), calls.Add, 4);

        Assert.Equal([false, false], calls);
        // An empty body is refused just like a missing one. A count of 0, by contrast, is a
        // caller's mistake and throws instead of going to the callback, since such a write would
        // never advance.
        Assert.False(RuntimeAssetHelper.TryWriteWebRequestData(path, Download([])));
        Assert.False(File.Exists(path));
        Assert.Throws<ArgumentOutOfRangeException>(
            () => RuntimeAssetHelper.TryWriteWebRequestDataByStream(path, Download([1]), calls.Add, 0));
    }

    [Fact]
    public void Writes_a_request_at_once_into_a_new_folder_replacing_any_file()
    {
        var path = Path.Combine(folder, "a", "b", "c.bin");

        RuntimeAssetHelper.WriteWebRequestData(path, Download([1, 2, 3]));
        // The second body is shorter than the first, so a write that did not truncate the file
        // would leave 2 and 3 behind the 9.
        Assert.True(RuntimeAssetHelper.TryWriteWebRequestData(path, Download([9])));

        Assert.Equal([9], File.ReadAllBytes(path));
        // The parent of this path is a file, so its folder cannot be made; the Try form answers
        // false where the failure would otherwise throw.
        Assert.False(RuntimeAssetHelper.TryWriteWebRequestData(Path.Combine(path, "under-a-file"), Download([1])));
    }

    [Fact]
    public void Deletes_a_folder_tree_with_read_only_files()
    {
        var tree = Path.Combine(folder, "BundleCache");
        Directory.CreateDirectory(Path.Combine(tree, "lua", "deep"));
        var locked = Path.Combine(tree, "lua", "deep", "locked.bin");
        File.WriteAllText(locked, "");
        File.SetAttributes(locked, FileAttributes.ReadOnly);
        File.WriteAllText(Path.Combine(tree, "top.txt"), "");

        RuntimeAssetHelper.DeleteDirectory(tree);
        // The second call meets a folder that is already gone and must pass quietly.
        RuntimeAssetHelper.DeleteDirectory(tree);

        Assert.False(Directory.Exists(tree));
    }

    [Fact]
    public void A_folder_that_cannot_be_deleted_is_logged_and_its_siblings_are_deleted_all_the_same()
    {
        var tree = Path.Combine(folder, "BundleCache");
        // The order in which a folder is listed is not defined, so several siblings make it likely
        // that some come after the one that fails; stopping at the first failure would then leave
        // them behind.
        var siblings = Enumerable.Range(0, 8).Select(i => Path.Combine(tree, "lua" + i)).ToArray();
        foreach (var sibling in siblings)
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(sibling).FullName, "a.bin"), "");

        // A name that is not UTF-8: it is listed, but under a spelling that no longer finds it, so it cannot go.
        var unnamed = Encoding.UTF8.GetBytes(tree + "/").Concat(new byte[] { 0xFF, (byte)'x', 0 }).ToArray();
        // The array ends in 0 because the native call reads up to a terminator, and 0x1ED is octal
        // 755, the usual folder permissions. A result of 0 means that the folder was made.
        Assert.Equal(0, MakeFolder(unnamed, 0x1ED));
        using var log = new LogCapture();

        try
        {
            RuntimeAssetHelper.DeleteDirectory(tree);

            Assert.All(siblings, sibling => Assert.False(Directory.Exists(sibling), sibling));
            Assert.True(Directory.Exists(tree));

            // The unnamed folder failed, and so did the tree that still holds it, each logged.
            Assert.Equal(2, log.OfKind(Engine.Diagnostics.LogKind.Error).Count());
        }
        finally
        {
            // Runs even when a check fails: the recursive delete in Dispose goes by names as text
            // and could not remove this folder either.
            RemoveFolder(unnamed);
        }
    }

    /// <summary>
    /// The path is passed as raw bytes because a string would be encoded as valid UTF-8 and could
    /// not carry the byte 0xFF.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkdir")]
    private static partial int MakeFolder(byte[] path, uint mode);

    [LibraryImport("libc", EntryPoint = "rmdir")]
    private static partial int RemoveFolder(byte[] path);

    [Fact]
    public void Deleting_a_tree_removes_its_links_and_leaves_what_they_point_to_whole()
    {
        var outside = Outside();
        var tree = Path.Combine(folder, "BundleCache");
        var deep = Directory.CreateDirectory(Path.Combine(tree, "lua", "deep")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(tree, "to-folder"), outside.Folder);
        File.CreateSymbolicLink(Path.Combine(deep, "to-file"), outside.File);
        // A link to nothing looks absent to a check that follows links; skipping it would leave
        // its folder not empty and the tree undeletable.
        File.CreateSymbolicLink(Path.Combine(deep, "to-nothing"), Path.Combine(folder, "gone"));
        File.WriteAllText(Path.Combine(deep, "own.bin"), "");

        RuntimeAssetHelper.DeleteDirectory(tree);

        Assert.False(Path.Exists(tree));
        outside.AssertWhole();
    }

    [Fact]
    public void Deleting_a_relative_folder_deletes_it_in_the_data_folder_and_nothing_above_it()
    {
        Directory.CreateDirectory(Path.Combine(Data, "zz_tree", "deep"));
        var above = Directory.CreateDirectory(Path.Combine(folder, "above")).FullName;

        RuntimeAssetHelper.DeleteDirectory("zz_tree");
        // Resolved from the data folder, this names an existing folder beside it. The call must
        // leave it alone, and it does so without throwing.
        RuntimeAssetHelper.DeleteDirectory("../above");

        Assert.False(Directory.Exists(Path.Combine(Data, "zz_tree")));
        Assert.True(Directory.Exists(above));
    }

    [Fact]
    public void Deleting_a_link_to_a_folder_removes_the_link_alone()
    {
        var outside = Outside();
        var link = Path.Combine(folder, "AssetCache");
        Directory.CreateSymbolicLink(link, outside.Folder);

        // Here the path handed in is itself the link, not something met further down the tree.
        RuntimeAssetHelper.DeleteDirectory(link);

        Assert.False(Path.Exists(link));
        outside.AssertWhole();
    }

    [Fact]
    public void Relative_paths_are_written_in_the_data_folder_and_never_above_it()
    {
        RuntimeAssetHelper.WriteWebRequestData("zz_probe/now.bin", Download([1]));
        Assert.True(RuntimeAssetHelper.TryWriteWebRequestData("zz_probe/try.bin", Download([2])));
        RuntimeAssetHelper.TryWriteWebRequestDataByStream("zz_probe/paced.bin", Download([3]), calls.Add, 4);
        RuntimeAssetHelper.InsureDirectory("zz_probe/made/file.bin");
        // The three byte paced write fits in one step, but its callback still needs a frame.
        engine.Frames(2);

        Assert.Equal([1], File.ReadAllBytes(Path.Combine(Data, "zz_probe/now.bin")));
        Assert.Equal([2], File.ReadAllBytes(Path.Combine(Data, "zz_probe/try.bin")));
        Assert.Equal([3], File.ReadAllBytes(Path.Combine(Data, "zz_probe/paced.bin")));
        Assert.True(Directory.Exists(Path.Combine(Data, "zz_probe/made")));
        Assert.False(Directory.Exists("zz_probe"));

        // The same refusal takes the form that suits each method: the plain calls throw, the Try
        // form returns false, and the paced one calls back with false at once, which adds the
        // second entry to the list with no further frame.
        Assert.Throws<ArgumentException>(() => RuntimeAssetHelper.WriteWebRequestData("../now.bin", Download([1])));
        Assert.False(RuntimeAssetHelper.TryWriteWebRequestData("../try.bin", Download([2])));
        RuntimeAssetHelper.TryWriteWebRequestDataByStream("../paced.bin", Download([3]), calls.Add, 4);
        Assert.Throws<ArgumentException>(() => RuntimeAssetHelper.InsureDirectory("../made/file.bin"));

        Assert.Equal([true, false], calls);
        // Beside the data folder there may be only the sources that Download made, so a file or
        // folder that climbed out would show here.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => !e.Contains("download-") && e != Data);
    }

    /// <summary>
    /// The rows cover padding to a width, hexadecimal, digit grouping and a custom pattern applied
    /// to a negative number.
    /// </summary>
    [Theory]
    [InlineData(42, "D5", "00042")]
    [InlineData(255, "X2", "FF")]
    [InlineData(1234567, "N0", "1,234,567")]
    [InlineData(-7, "0.00", "-7.00")]
    public void Formats_integers_with_numeric_format_texts(int value, string format, string text)
    {
        Assert.Equal(text, RuntimeAssetHelper.IntToString(value, format));
    }

    /// <summary>A folder beside the trees under test, holding a read-only file and a sub-folder with a file.</summary>
    private OutsideFolder Outside()
    {
        // Creating the inner folder makes its parent too, and the parent is what is returned.
        var outside = Directory.CreateDirectory(Path.Combine(folder, "outside", "inner")).Parent!.FullName;
        File.WriteAllText(Path.Combine(outside, "inner", "kept.txt"), "inner");
        var file = Path.Combine(outside, "kept.txt");
        File.WriteAllText(file, "outer");
        // Read-only so that a delete which followed a link would show even if it stopped after
        // clearing the attribute.
        File.SetAttributes(file, FileAttributes.ReadOnly);
        return new OutsideFolder(outside, file);
    }

    /// <summary>A finished request for a local file holding <paramref name="data"/>, or for a missing file.</summary>
    private WebRequest Download(byte[]? data)
    {
        // The count of requests so far gives each source its own name, so several requests in a
        // test do not share a file. With null data the file is not made and the request ends
        // without bytes.
        var source = Path.Combine(folder, $"download-{requests.Count}");
        if (data is not null)
            File.WriteAllBytes(source, data);

        var request = WebRequest.Get(new Uri(source).AbsoluteUri);
        request.SendWebRequest();
        // Waiting here hands the helper a request that is already finished, without stepping
        // engine frames that a test may be counting.
        request.WaitForCompletion();
        requests.Add(request);
        return request;
    }

    private sealed record OutsideFolder(string Folder, string File)
    {
        public void AssertWhole()
        {
            // The full name is needed because the record's own File property hides the type of
            // that name.
            Assert.Equal("outer", System.IO.File.ReadAllText(File));
            Assert.True(System.IO.File.GetAttributes(File).HasFlag(FileAttributes.ReadOnly));
            Assert.Equal("inner", System.IO.File.ReadAllText(Path.Combine(Folder, "inner", "kept.txt")));
        }
    }
}
