/*
 * Tests PreferenceStore, which keeps ints, floats and strings by key in a JSON file. Setters
 * change memory, and Save or Dispose writes the file, so most tests write through one store and
 * read through a second one on the same path to check the file itself. Each test has its own
 * temporary folder and a log capture, which lets it demand silence from a normal load, a warning
 * for a damaged file and an error for a failed save.
 */
using System.Globalization;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-prefs-").FullName;
    private readonly LogCapture console = new();

    private string FilePath => Path.Combine(folder, "prefs.json");

    public void Dispose()
    {
        console.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_of_each_kind_come_back_from_the_file()
    {
        // Save is not called here; leaving the block disposes the store, and that has to write the
        // values.
        using (var store = new PreferenceStore(FilePath))
        {
            store.SetInt("level", 3);
            store.SetFloat("volume", 0.8f);
            store.SetString("name", "Ann 安");
            // JSON has no number for NaN or the infinities, so these two check that the store's
            // own form for them survives a reload without being taken for damage.
            store.SetFloat("odd", float.NaN);
            store.SetFloat("far", float.NegativeInfinity);
        }

        var reopened = new PreferenceStore(FilePath);

        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        Assert.Equal("Ann 安", reopened.GetString("name"));
        Assert.True(float.IsNaN(reopened.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("far"));
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void The_file_is_readable_json_in_a_stable_order()
    {
        var store = new PreferenceStore(FilePath);
        // Keys are set out of order on purpose: the file must sort its groups as float, int,
        // string, and put "a" before "z" within a group.
        store.SetString("b", "x");
        store.SetInt("z", 1);
        store.SetInt("a", 2);
        store.SetFloat("m", 0.5f);

        store.Save();

        var expected = """
            {
              "float": {
                "m": 0.5
              },
              "int": {
                "a": 2,
                "z": 1
              },
              "string": {
                "b": "x"
              }
            }

            """;
        // Only the expected text is normalised, so the file must use "\n" on every platform and
        // end with one.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_their_fallbacks()
    {
        var store = new PreferenceStore(FilePath);
        // Each set replaces the one before, whatever its kind, leaving only the string. Were the
        // older kinds kept, the file would hold one key in two groups, which a load treats as
        // damage.
        store.SetInt("key", 1);
        store.SetFloat("key", 2.5f);
        store.SetString("key", "three");
        store.Save();

        var reopened = new PreferenceStore(FilePath);

        Assert.Equal("three", reopened.GetString("key"));
        Assert.Equal(7, reopened.GetInt("key", 7));
        Assert.Equal(0f, reopened.GetFloat("key"));
        Assert.Equal(
            ("", 0, 1.5f), (reopened.GetString("none"), reopened.GetInt("none"), reopened.GetFloat("none", 1.5f)));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_save()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetFloat("c", 1f);
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));

        // Clearing counts as a change, so Dispose writes it; otherwise the new store would still
        // find "b" and "c" from the last save.
        store.DeleteAll();
        store.Dispose();
        var reopened = new PreferenceStore(FilePath);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    /// <summary>
    /// The rows run from text that is not complete JSON to valid JSON of the wrong shape: a root
    /// that is no object, a group that is no object, a value of the wrong type, an unknown group, a
    /// key in two groups. One bad part rejects the whole file, so in the last row even the
    /// well-formed "level" is not kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\": {\"level\": 3}")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": 3}")]
    [InlineData("{\"int\": {\"level\": \"three\"}}")]
    [InlineData("{\"int\": {\"level\": 1.5}}")]
    [InlineData("{\"float\": {\"volume\": true}}")]
    [InlineData("{\"colour\": {\"sky\": \"blue\"}}")]
    [InlineData("{\"int\": {\"level\": 3}, \"string\": {\"level\": \"3\"}}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_never_overwritten(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        // The constructor does the loading, so the file has already been moved aside and the
        // warning logged when it returns.
        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("level"));
        Assert.False(File.Exists(FilePath));
        var setAside = Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(setAside));
        var warning = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains(setAside, warning.Text);

        // Saving creates a new file at the usual path and must leave the one set aside as it was.
        store.SetInt("level", 4);
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(setAside));
        Assert.Equal(4, new PreferenceStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_keep_apart()
    {
        File.WriteAllText(FilePath, "{");
        _ = new PreferenceStore(FilePath);
        File.WriteAllText(FilePath, "[");
        // Two loads this close together normally fall in the same second, so the second file needs
        // a name of its own or it would replace the first.
        _ = new PreferenceStore(FilePath);

        var contents = Directory.GetFiles(folder, "prefs.json.damaged-*").Select(File.ReadAllText);

        // Sorted because a directory listing promises no order.
        Assert.Equal(["[", "{"], contents.Order());
    }

    [Fact]
    public void A_file_that_people_edited_is_read()
    {
        // The comment and the trailing comma are not strict JSON, and the whole number 1 has to be
        // accepted for a float.
        File.WriteAllText(FilePath, """
            // tuned by hand
            { "float": { "volume": 1, }, "int": { "level": 3 } }
            """);

        var store = new PreferenceStore(FilePath);

        Assert.Equal((1f, 3), (store.GetFloat("volume"), store.GetInt("level")));
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_does_not_break_the_next_load_or_save()
    {
        using (var store = new PreferenceStore(FilePath))
            store.SetInt("level", 3);
        // Leaves the cut-off text of an interrupted save at the temporary path. Loading must
        // ignore it, and the next save must get past it and leave no temporary file behind.
        File.WriteAllText(AtomicFile.TemporaryPathOf(FilePath), "{\"int\": {\"lev");

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(3, reopened.GetInt("level"));
        reopened.SetInt("level", 4);
        reopened.Save();

        Assert.Equal(4, new PreferenceStore(FilePath).GetInt("level"));
        Assert.False(File.Exists(AtomicFile.TemporaryPathOf(FilePath)));
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void Floats_are_written_and_read_in_the_invariant_culture()
    {
        // Swaps the separators so that a culture slip shows: writing would give 1234,5, and
        // reading "1234.5" would take the point for a group separator and give 12345.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            using (var store = new PreferenceStore(FilePath))
                store.SetFloat("volume", 1234.5f);

            Assert.Contains("\"volume\": 1234.5", File.ReadAllText(FilePath));
            Assert.Equal(1234.5f, new PreferenceStore(FilePath).GetFloat("volume"));
        }
        finally
        {
            // The culture stays with the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_failed_save_is_logged_and_kept_for_the_next_try()
    {
        var blocker = Path.Combine(folder, "blocker");
        // With a plain file where the parent folder should be, the save fails whatever rights the
        // test runs with.
        File.WriteAllText(blocker, "a file where a folder should be");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 3);

        store.Save();
        // The first failure leaves the change pending, so Dispose tries again: two errors logged,
        // and neither call throws.
        store.Dispose();

        Assert.Equal(2, console.OfKind(LogKind.Error).Count());
        Assert.Contains(path, console.Entries[0].Text);

        File.Delete(blocker);
        // The store still holds its values after Dispose, and with the blocker gone the save also
        // has to create the missing folder.
        store.Save();
        Assert.Equal(3, new PreferenceStore(path).GetInt("level"));
    }

    [Fact]
    public void An_unchanged_store_leaves_the_file_alone()
    {
        var store = new PreferenceStore(FilePath);

        store.Save();
        store.Dispose();

        Assert.False(File.Exists(FilePath));
    }
}
