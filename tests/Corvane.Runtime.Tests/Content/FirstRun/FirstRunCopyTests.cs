/*
 * Covers what a first start does with packaged content: copying the files in file_list.txt into a
 * cache, unpacking the archives in zip_list.txt, and showing progress meanwhile. A copy stores the
 * list last, so a stored list equal to the packaged one means that nothing is left to do, and its
 * absence means that the copy was cut short; unpacking leaves a marker file in the same spirit.
 * Tests fill the package folder, run the work by stepping frames, and use Restart to replace the
 * engine while the folders stay. A second class checks the progress view alone.
 */
using System.Diagnostics;
using Corvane.Runtime.Content.FirstRun;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Runtime.Tests.Content.FirstRun;

public sealed class FirstRunCopyTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("corvane-firstrun-").FullName;
    private readonly LogCapture log = new();
    /// <summary>
    /// Not read-only, since Restart swaps it for a new engine over the same folders.
    /// </summary>
    private TestEngine engine;
    /// <summary>
    /// Counts finish callbacks across the whole test, restarts included, so expected values add up
    /// from run to run.
    /// </summary>
    private int finished;

    public FirstRunCopyTests()
    {
        Directory.CreateDirectory(Package);
        Directory.CreateDirectory(Data);
        engine = NewEngine();
    }

    private string Package => Path.Combine(root, "package");

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// Where listed files are copied to; archives unpack into the folder below instead, and a
    /// changed list clears both.
    /// </summary>
    private string Cache => Path.Combine(Data, "CacheBundle");

    private string Scripts => Path.Combine(Data, "BundleCache");

    public void Dispose()
    {
        engine.Dispose();
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_first_run_copies_each_listed_file_once_and_stores_the_list_last()
    {
        Packaged("a.ab", "A");
        Packaged("dir/b.ab", "B");
        // Besides its two good names the list holds a blank line, a repeated name and a path that
        // climbs out of the cache.
        Packaged("file_list.txt", "a.ab\ndir/b.ab\n\na.ab\n../outside.ab\n");

        var copy = RunCopy();

        Assert.Equal(1, finished);
        Assert.Equal("A", File.ReadAllText(Path.Combine(Cache, "a.ab")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(Cache, "dir/b.ab")));
        // The list is stored word for word, with the lines that were not copied, because the next
        // start compares it with the packaged text.
        Assert.Equal(File.ReadAllText(Path.Combine(Package, "file_list.txt")),
            File.ReadAllText(Path.Combine(Cache, "file_list.txt")));
        Assert.False(File.Exists(Path.Combine(Data, "outside.ab")));
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp", SearchOption.AllDirectories));
        // One start line for each of the two good names; the blank, the repeat and the climbing
        // path begin no copy.
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("[DecryptAssetBundle] start down cache file:")));
        Assert.False(copy.View.IsOpen);
    }

    [Fact]
    public void An_unchanged_list_finishes_at_once_and_a_changed_one_clears_both_caches_and_copies_again()
    {
        Packaged("a.ab", "A");
        Packaged("file_list.txt", "a.ab");
        RunCopy();
        // A file removed from the cache tells whether the next run copied anything: with an
        // unchanged list it must stay missing.
        File.Delete(Path.Combine(Cache, "a.ab"));
        File.WriteAllText(Path.Combine(Scripts, "script-side.txt"), "s");

        Restart();
        RunCopy();
        Assert.Equal(2, finished);
        Assert.False(File.Exists(Path.Combine(Cache, "a.ab")));
        Assert.Contains(log.Entries, e => e.Text == "同版本");

        Packaged("c.ab", "C");
        // The added name changes the list, so everything is copied again, including the a.ab that
        // was missing, and the file planted on the script side is cleared away.
        Packaged("file_list.txt", "a.ab\nc.ab");
        Restart();
        RunCopy();
        Assert.Equal(3, finished);
        Assert.Equal("C", File.ReadAllText(Path.Combine(Cache, "c.ab")));
        Assert.True(File.Exists(Path.Combine(Cache, "a.ab")));
        Assert.False(File.Exists(Path.Combine(Scripts, "script-side.txt")));
    }

    [Fact]
    public void A_copy_cut_short_is_taken_up_again_at_the_next_start_instead_of_counting_as_done()
    {
        Packaged("a.ab", "A");
        // The second name is listed but not yet packaged, which makes the copy fail after it has
        // begun.
        Packaged("file_list.txt", "a.ab\nmissing.ab");

        RunCopy(expectFinish: false);
        Assert.Equal(0, finished);
        // Without the stored list, the next start cannot take this half-filled cache for a
        // complete one.
        Assert.False(File.Exists(Path.Combine(Cache, "file_list.txt")));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("missing.ab获取失败："));

        Packaged("missing.ab", "M");
        Restart();
        RunCopy();
        Assert.Equal("M", File.ReadAllText(Path.Combine(Cache, "missing.ab")));
        // This message is logged when the lists match; the log spans both runs, so neither may
        // have judged the cache up to date.
        Assert.DoesNotContain(log.Entries, e => e.Text == "同版本");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_stopped_at_any_step_is_finished_or_redone_at_the_next_start_whatever_package_comes(bool update)
    {
        var names = new[] { "AssetBundle/assetbundle", "AssetBundle/ui", "AssetBundle/lua/a", "AssetBundle/lua/b" };

        // A step is a file begun or a file whole; the last stop comes after the list is stored.
        for (var stopAt = 0; stopAt <= 2 * names.Length + 1; stopAt++)
        {
            // The old engine is disposed before its data folder is deleted, and the emptied folder
            // makes this round a first run again.
            Restart();
            Directory.Delete(Data, recursive: true);
            Directory.CreateDirectory(Data);
            PackageOf("v1", names);
            var before = finished;
            // Steps counts log lines, so those of earlier rounds must go or this round would seem
            // further on than it is.
            log.Clear();
            new SceneObject("Copy").Add<UnEncryptAssetBundle>().StartDecrypt(() => finished++);
            FramesUntilSteps(stopAt, () => finished > before);

            // The process ends here: no more frames for this copy, and its background writes land or not.
            Restart();
            // With update set, the next start meets a package whose files and list have both
            // changed; otherwise it meets the same one. Each file must end with the text of the
            // package present now, so a v1 file left by the cut copy must not survive into v2.
            var version = update ? "v2" : "v1";
            PackageOf(version, names);
            RunCopy();

            Assert.True(finished > before, $"stopped at frame {stopAt}: the next start did not finish");
            foreach (var name in names)
                Assert.Equal(version + name, File.ReadAllText(Path.Combine(Cache, name)));
            // The journal belongs to a copy in progress and must be gone once one has finished.
            Assert.False(File.Exists(Path.Combine(Cache, UnEncryptAssetBundle.JournalName)));
        }
    }

    [Fact]
    public void The_progress_text_runs_from_none_to_all_of_the_queued_files()
    {
        Packaged("a.ab", "A");
        Packaged("b.ab", "B");
        Packaged("file_list.txt", "a.ab\nb.ab");
        var shown = new List<string>();
        Engine.UI.Graphics.Text? text = null;
        void Note()
        {
            // The text is looked up until the view exists and then kept; a value is noted when it
            // differs from the last, so frames without progress add nothing.
            text ??= SceneObject.Find("Loading/UILayer/UnzaipAssetView/ProgressTxt")?.Get<Engine.UI.Graphics.Text>();
            if (text is not null && (shown.Count == 0 || shown[^1] != text.Content))
                shown.Add(text.Content);
        }

        new SceneObject("Copy").Add<UnEncryptAssetBundle>().StartDecrypt(() =>
        {
            // Noting inside the callback as well catches the text as it stands at the moment of
            // finishing, whatever the rest of that frame does to the view.
            Note();
            finished++;
        });
        var clock = Stopwatch.StartNew();
        while (finished == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Frame();
            Note();
            Thread.Yield();
        }

        // Two queued files give 0 of 2, 1 of 2 and 2 of 2, so 0%, 50% and 100%.
        Assert.Equal(["首次解压资源，请稍等【0%】（不消耗流量）", "首次解压资源，请稍等【50%】（不消耗流量）",
            "首次解压资源，请稍等【100%】（不消耗流量）"], shown);
    }

    [Fact]
    public void A_package_without_its_list_is_logged_by_the_list_name_and_never_finishes()
    {
        RunCopy(expectFinish: false);

        Assert.Equal(0, finished);
        Assert.Contains(log.Entries, e => e.Text == "等待解析 file_list " + Package + "/file_list.txt");
        Assert.Contains(log.OfKind(Engine.Diagnostics.LogKind.Error), e => e.Text.StartsWith("file_list.txt获取失败："));
    }

    [Fact]
    public void A_listed_file_found_in_a_cache_that_no_copy_vouches_for_is_copied_again()
    {
        Packaged("a.ab", "new");
        Packaged("file_list.txt", "a.ab");
        Directory.CreateDirectory(Cache);
        // The cache holds a file but no stored list, so nothing says which package it came from;
        // trusting its presence would keep the old text.
        File.WriteAllText(Path.Combine(Cache, "a.ab"), "left by an older package");

        RunCopy();

        Assert.Equal(1, finished);
        Assert.Equal("new", File.ReadAllText(Path.Combine(Cache, "a.ab")));
    }

    [Fact]
    public void A_single_file_is_copied_on_request_and_then_found_in_the_cache()
    {
        // An empty list still lets the copy finish, with no file copied, which leaves late.ab for
        // the request below.
        Packaged("file_list.txt", "");
        Packaged("late.ab", "L");
        var copy = RunCopy();
        var paths = new List<string>();

        copy.GetDecryptPath("late.ab", Path.Combine(Package, "late.ab"), paths.Add);
        engine.FramesUntil(() => paths.Count > 0, "the late bundle's path", seconds: 20);

        // No frame follows this call, so the cached path must be given inside it; the source text
        // names no file, which shows that it is not read again.
        copy.GetDecryptPath("late.ab", "unused", paths.Add);
        var target = Path.Combine(Cache, "late.ab");
        Assert.Equal([target, target], paths);
        Assert.Equal("L", File.ReadAllText(target));
    }

    [Fact]
    public void Archives_unpack_once_each_two_a_frame_inside_the_folder_and_then_never_again()
    {
        Archive("one.zip", ("AssetBundle/ui/x.ab", "X"), ("../escape.txt", "E"));
        Archive("two.zip", ("AssetBundle/y.ab", "Y"));
        // Each line names an archive and an entry. The first archive has two lines but is unpacked
        // once, one entry climbs out of the folder, and the last line has too many words to be
        // read as a pair.
        Packaged("zip_list.txt",
            "one.zip AssetBundle/ui/x.ab\none.zip ../escape.txt\ntwo.zip AssetBundle/y.ab\nbad line here\n");

        var unzip = new UnzipAssetBundle();
        // A failure adds 100, so a total of 1 rules out both a failure and a second callback.
        unzip.Start(failure => finished += failure is null ? 1 : 100);
        engine.Frames(3);

        Assert.Equal(1, finished);
        Assert.Equal("X", File.ReadAllText(Path.Combine(Scripts, "ui/x.ab")));
        Assert.Equal("Y", File.ReadAllText(Path.Combine(Scripts, "y.ab")));
        Assert.False(File.Exists(Path.Combine(Data, "escape.txt")));
        // The marker holds 2, the number of distinct archives, not the three well-formed lines.
        Assert.Equal("2", File.ReadAllText(Path.Combine(Scripts, "unziped.txt")));

        new UnzipAssetBundle().Start(_ => finished++);
        // No frame was stepped: with the marker in place, Start calls back before it returns.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Only_the_leading_bundle_folder_leaves_an_entry_path()
    {
        // AssetBundle/LuaAssetBundle/lua/x loses its first folder and becomes
        // LuaAssetBundle/lua/x. The second entry merely contains that folder name further in and
        // keeps its whole path.
        Archive("lua.zip", ("AssetBundle/LuaAssetBundle/lua/x", "X"), ("LuaAssetBundle/AssetBundle/y", "Y"));
        Packaged("zip_list.txt", "lua.zip AssetBundle/LuaAssetBundle/lua/x\nlua.zip LuaAssetBundle/AssetBundle/y\n");

        new UnzipAssetBundle().Start(_ => finished++);
        engine.Frames(2);

        Assert.Equal(1, finished);
        Assert.Equal("X", File.ReadAllText(Path.Combine(Scripts, "LuaAssetBundle/lua/x")));
        Assert.Equal("Y", File.ReadAllText(Path.Combine(Scripts, "LuaAssetBundle/AssetBundle/y")));
        // Lualua is the folder that removing the text AssetBundle/ wherever it occurs would have
        // made of the first entry.
        Assert.False(Directory.Exists(Path.Combine(Scripts, "Lualua")));
    }

    [Theory]
    [InlineData("../outside.zip")]
    [InlineData("linked.zip")]
    public void A_listed_archive_outside_the_package_is_not_opened_and_the_callback_hears_why(string listed)
    {
        // The block closes the archive here, which writes its directory, so that it is complete
        // and readable before a listed name leads to it. Being refused is then due to its place
        // alone.
        using (var zip = new ZipOutputStream(File.Create(Path.Combine(root, "outside.zip"))))
        {
            zip.PutNextEntry(new ZipEntry("stolen.ab"));
            zip.Write("S"u8);
        }

        // The link's own name lies inside the package, so comparing names is not enough: the place
        // it leads to has to be checked.
        File.CreateSymbolicLink(Path.Combine(Package, "linked.zip"), Path.Combine(root, "outside.zip"));
        Packaged("zip_list.txt", $"{listed} stolen.ab\n");
        var failures = new List<string?>();

        new UnzipAssetBundle().Start(failures.Add);
        engine.Frames(2);

        Assert.False(File.Exists(Path.Combine(Scripts, "stolen.ab")));
        Assert.StartsWith(listed + ": ", Assert.Single(failures));
        // No marker is written after a failure, so the folder does not pass for unpacked at a
        // later start.
        Assert.False(File.Exists(Path.Combine(Scripts, "unziped.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_archive_keeps_what_came_before_writes_no_marker_and_tells_the_callback_which_it_was(
        bool damagedEntry)
    {
        Archive("one.zip", ("first.ab", "F"));
        // The two cases fail at different moments: damaged data is met while an entry is being
        // unpacked, a plain text file as soon as it is opened as an archive.
        if (damagedEntry)
            Damage(Archive("broken.zip", ("second.ab", RandomText(20_000))));
        else
            Packaged("broken.zip", "not an archive at all");
        // The third archive is never made. Going on past the broken one would report a second
        // failure, so the single one expected below shows that the work stops there.
        Packaged("zip_list.txt", "one.zip first.ab\nbroken.zip second.ab\nthree.zip third.ab\n");
        var failures = new List<string?>();

        new UnzipAssetBundle().Start(failures.Add);
        engine.Frames(4);

        Assert.StartsWith("broken.zip: ", Assert.Single(failures));
        Assert.Equal("F", File.ReadAllText(Path.Combine(Scripts, "first.ab")));
        Assert.False(File.Exists(Path.Combine(Scripts, "unziped.txt")));
        Assert.Contains(log.Entries, e => e.Text == "[UnZipAllFile] unzip fail broken.zip");
        Assert.Contains(log.Entries, e => e.Text == failures[0]);
    }

    private TestEngine NewEngine()
    {
        var made = new TestEngine(dataFolder: Data, packageFolder: Package);
        // The progress view is placed under Loading/UILayer, so every new engine needs these two
        // objects before a copy starts.
        var layer = new SceneObject("UILayer");
        layer.Transform.SetParent(new SceneObject("Loading").Transform);
        return made;
    }

    private void Restart()
    {
        // The old engine goes first, so that two engines never run over the same folders.
        engine.Dispose();
        engine = NewEngine();
    }

    private UnEncryptAssetBundle RunCopy(bool expectFinish = true)
    {
        var before = finished;
        var copy = new SceneObject("Copy").Add<UnEncryptAssetBundle>();
        copy.StartDecrypt(() => finished++);
        var clock = Stopwatch.StartNew();
        // Waits up to 20 seconds for a finish, or one second where none is expected. Running out
        // of time is not an error here, so callers must check the finished count themselves.
        while (finished == before && clock.Elapsed < TimeSpan.FromSeconds(expectFinish ? 20 : 1))
        {
            engine.Frame();
            Thread.Yield();
        }

        return copy;
    }

    /// <summary>A package whose listed files each hold the version followed by their name.</summary>
    private void PackageOf(string version, string[] names)
    {
        foreach (var name in names)
            Packaged(name, version + name);
        // The v2 list has the same names and one more line break: the copied set is equal, but the
        // text differs, which is enough to count as a changed list.
        Packaged("file_list.txt", string.Join('\n', names) + "\n" + (version == "v1" ? "" : "\n"));
    }

    /// <summary>Steps frames until the copy has taken <paramref name="steps"/> steps, or is done.</summary>
    private void FramesUntilSteps(int steps, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // Checked before the first frame, so a target that is already reached steps none. Being
        // done also ends the wait, because a finished copy logs no further steps.
        while (Steps() < steps && !done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the copy stopped on its own");
            engine.Frame();
            Thread.Yield();
        }
    }

    /// <summary>
    /// One text is logged when a file is begun, the other when one is saved, so an ordinary file
    /// counts as two steps.
    /// </summary>
    private int Steps() => log.Entries.Count(e =>
        e.Text.Contains("[DecryptAssetBundle] start down cache file:") || e.Text.StartsWith("解析成功保存："));

    private void Packaged(string name, string text)
    {
        var path = Path.Combine(Package, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Archive(string name, params (string Entry, string Text)[] entries)
    {
        var path = Path.Combine(Package, name);
        // Disposed as the method returns, which completes the archive before the caller gets its
        // path; Damage relies on that.
        using var zip = new ZipOutputStream(File.Create(path));
        foreach (var (entry, text) in entries)
        {
            zip.PutNextEntry(new ZipEntry(entry));
            zip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    private static string RandomText(int length)
    {
        // The fixed seed gives the same text in each run. Random letters compress poorly, so
        // 20,000 of them leave far more data than the 200 bytes that Damage keeps whole.
        var random = new Random(3);
        return string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = (char)('a' + r.Next(26));
        });
    }

    /// <summary>
    /// Fills the middle of a one-entry archive with noise: past its local header, short of its central directory, so
    /// that the entry is found and its compressed data is damaged.
    /// </summary>
    private static void Damage(string archive)
    {
        var bytes = File.ReadAllBytes(archive);
        // Kept at both ends. For second.ab the local header takes 30 bytes and a 9 byte name; the
        // directory takes 46, the name again and 22 to close, 77 in all, which leaves some room
        // for extra fields. An archive under 200 bytes would make the span's length negative and
        // throw.
        const int headers = 100;
        new Random(7).NextBytes(bytes.AsSpan(headers, bytes.Length - 2 * headers));
        File.WriteAllBytes(archive, bytes);
    }
}

/// <summary>The first-run progress view's background, under the loading screen.</summary>
public sealed class UnzipAssetBundleViewTests : IDisposable
{
    private readonly string package = Directory.CreateTempSubdirectory("corvane-firstrun-view-").FullName;
    private readonly LogCapture log = new();
    private readonly TestEngine engine;

    public UnzipAssetBundleViewTests()
    {
        // The scene objects below need a running engine, so it is made first; just a package
        // folder is given, as the view reads its picture and font from there.
        engine = new TestEngine(packageFolder: package);
        var loading = new SceneObject("Loading");
        new SceneObject("UILayer").Transform.SetParent(loading.Transform, keepWorldPose: false);
    }

    public void Dispose()
    {
        engine.Dispose();
        log.Dispose();
        Directory.Delete(package, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_view_shows_the_packaged_background_or_logs_that_it_is_missing_and_opens_anyway(bool packaged)
    {
        if (packaged)
        {
            Directory.CreateDirectory(Path.Combine(package, "AgentAssets"));
            // The picture is 8 wide, so a texture width of 8 below shows that it is the packaged
            // one.
            File.WriteAllBytes(Path.Combine(package, UnzipAssetBundleView.BackgroundPath),
                new Engine.Graphics.Textures.Texture2D(8, 4).EncodeToPng());
        }

        var view = new UnzipAssetBundleView();
        view.Open();

        Assert.True(view.IsOpen);
        var background = SceneObject.Find("Loading/UILayer/UnzaipAssetView/background")!;
        var image = background.Get<Engine.UI.Graphics.RawImage>()!;
        Assert.False(image.RaycastTarget);
        Assert.Equal(packaged ? 8 : null, image.Texture?.Width);
        // No font is packaged in this test, so the error about it is expected and filtered out,
        // leaving the background's own.
        Assert.Equal(packaged ? [] : ["unzip bg not found:" + package + "/" + UnzipAssetBundleView.BackgroundPath],
            log.OfKind(Engine.Diagnostics.LogKind.Error).Select(e => e.Text)
                .Where(e => !e.Contains(UnzipAssetBundleView.FontBundlePath, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_progress_text_sits_near_the_bottom_in_the_packaged_font_or_logs_that_the_font_is_missing(
        bool packaged)
    {
        var fontBundle = Path.Combine(package, UnzipAssetBundleView.FontBundlePath);
        if (packaged)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fontBundle)!);
            // The bundle holds an installed font under the name SimHei, so the font name checked
            // below comes from the entry and not from the typeface inside.
            var writer = new Engine.Assets.Bundles.BundleWriter("zipttf");
            writer.Add("fonts/SimHei.ttf", Engine.UI.Fonts.FontDecoder.Kind, nameof(Engine.UI.Fonts.Font),
                InstalledFontBytes("DejaVu Sans"));
            File.WriteAllBytes(fontBundle, writer.ToArray());
        }

        var view = new UnzipAssetBundleView();
        view.Open();
        view.SetProgress(1, 3);

        var progress = SceneObject.Find("Loading/UILayer/UnzaipAssetView/ProgressTxt")!;
        var rect = progress.Get<Engine.UI.RectTransform>()!;
        var text = progress.Get<Engine.UI.Graphics.Text>()!;
        Assert.Equal((new Vector2(0.5f, 0.05f), new Vector2(0.5f, 0.05f), new Vector2(1664f, 768f)),
            (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        Assert.Equal((24, Engine.UI.Fonts.TextAnchor.MiddleCenter), (text.FontSize, text.Alignment));
        // 1 of 3 is 33.3%, shown without its fraction.
        Assert.Equal("首次解压资源，请稍等【33%】（不消耗流量）", text.Content);
        Assert.Equal(packaged ? "simhei" : null, text.Font?.Name.ToLowerInvariant());
        Assert.Equal(!packaged, log.OfKind(Engine.Diagnostics.LogKind.Error)
            .Any(e => e.Text == "unzip font not found :" + package + "/" + UnzipAssetBundleView.FontBundlePath));

        view.Close();
        // Closing the view must also unload the font bundle that it opened, or it would stay
        // loaded after the first run.
        Assert.Empty(Engine.Assets.Bundles.Bundle.GetAllLoaded());
    }

    private static byte[] InstalledFontBytes(string family)
    {
        // The bytes come from the machine's own fonts, so the test depends on Skia finding one for
        // this family name.
        using var face = SkiaSharp.SKTypeface.FromFamilyName(family);
        using var stream = face.OpenStream(out _);
        var bytes = new byte[stream.Length];
        stream.Read(bytes, bytes.Length);
        return bytes;
    }
}
