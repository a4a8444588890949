/*
 * Checks reading and listing of packaged files against a temporary package folder. The constructor
 * fills the folder and starts an engine over it, and the static StreamingAssets then answers for
 * the engine that is running. Folder listings are remembered for as long as that engine lives, so
 * tests that add files later depend on which folders were already asked about.
 */
using Corvane.Runtime.Content.Packaged;

namespace Corvane.Runtime.Tests.Content.Packaged;

public sealed class StreamingAssetsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the engine is
    /// pointed at it.
    /// </summary>
    private readonly string package = Directory.CreateTempSubdirectory("corvane-package-").FullName;
    private readonly TestEngine engine;

    public StreamingAssetsTests()
    {
        engine = new TestEngine(packageFolder: package);
        Directory.CreateDirectory(Path.Combine(package, "AssetBundle", "lua"));
        File.WriteAllText(Path.Combine(package, "file_list.txt"), "AssetBundle/ui\n");
        File.WriteAllText(Path.Combine(package, "AssetBundle", "lua", "main-01"), "");
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(package, recursive: true);
    }

    [Fact]
    public void Reads_a_packaged_file_as_ascii_with_a_question_mark_for_each_byte_above_127()
    {
        // The text is written as UTF-8, where é takes two bytes, hence two question marks for one
        // letter.
        File.WriteAllText(Path.Combine(package, "AssetBundle", "notes.txt"), "é = e\n");

        Assert.Equal("AssetBundle/ui\n", StreamingAssets.ReadAllText("file_list.txt"));
        Assert.Equal("?? = e\n", StreamingAssets.ReadAllText("AssetBundle/notes.txt"));
    }

    [Theory]
    [InlineData("zip_list.txt")]
    [InlineData("AssetBundle/lua")]
    [InlineData("../outside.txt")]
    [InlineData("AssetBundle/../../outside.txt")]
    public void A_missing_file_or_one_outside_the_package_is_not_found(string path)
    {
        // The file really exists beside the package, so the two climbing paths fail because of
        // where they lead and not because nothing is there. It lies in the shared temporary folder
        // and is therefore deleted even if the assertion fails.
        File.WriteAllText(Path.Combine(package, "..", "outside.txt"), "not packaged");
        try
        {
            Assert.Throws<FileNotFoundException>(() => StreamingAssets.ReadAllText(path));
        }
        finally
        {
            File.Delete(Path.Combine(package, "..", "outside.txt"));
        }
    }

    /// <summary>
    /// Folders count as listed names just as files do, and a name in a folder that does not exist
    /// gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("file_list.txt", true)]
    [InlineData("AssetBundle", true)]
    [InlineData("AssetBundle/lua/main-01", true)]
    [InlineData("AssetBundle/lua/main-02", false)]
    [InlineData("nowhere/file_list.txt", false)]
    [InlineData("../" + "corvane", false)]
    public void Tells_whether_a_packaged_folder_lists_a_name(string path, bool listed)
    {
        Assert.Equal(listed, StreamingAssets.Existed(path));
    }

    [Fact]
    public void Lists_each_folder_once_and_answers_later_questions_from_that_listing()
    {
        // This question lists the root folder, so zip_list.txt, created next, stays unknown.
        // AssetBundle has not been listed yet, so late.txt is still found in it.
        Assert.False(StreamingAssets.Existed("zip_list.txt"));
        File.WriteAllText(Path.Combine(package, "zip_list.txt"), "");
        File.WriteAllText(Path.Combine(package, "AssetBundle", "late.txt"), "");

        Assert.False(StreamingAssets.Existed("zip_list.txt"));
        Assert.True(StreamingAssets.Existed("AssetBundle/late.txt"));
        // The listing holds bare names, folders included, and is sorted here so the test does not
        // depend on its order.
        Assert.Equal(["AssetBundle", "file_list.txt"], StreamingAssets.GetFilesInDir("").Order());
    }

    [Fact]
    public void A_new_engine_over_the_same_package_lists_its_folders_afresh()
    {
        Assert.False(StreamingAssets.Existed("zip_list.txt"));
        File.WriteAllText(Path.Combine(package, "zip_list.txt"), "");
        // The listing made above lacks zip_list.txt and has to go with its engine. The test's own
        // Dispose closes this engine a second time, which it must tolerate.
        engine.Dispose();

        using var next = new TestEngine(packageFolder: package);

        Assert.True(StreamingAssets.Existed("zip_list.txt"));
    }

    [Fact]
    public void Without_packaged_files_logs_once_and_every_call_fails()
    {
        engine.Dispose();
        using var bare = new TestEngine();
        using var log = new LogCapture();

        // Both calls must throw, yet a single error may be logged between them. The capture is
        // opened before the first call so that it sees that entry.
        Assert.Throws<InvalidOperationException>(() => StreamingAssets.Existed("file_list.txt"));
        Assert.Throws<InvalidOperationException>(() => StreamingAssets.ReadAllText("file_list.txt"));

        Assert.Equal("Can not get assetManager.", Assert.Single(log.OfKind(LogKind.Error)).Text);
    }
}
