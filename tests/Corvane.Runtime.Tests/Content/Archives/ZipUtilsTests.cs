/*
 * Packs and unpacks real archives through ZipUtils in a temporary folder of each test's own, and
 * checks names, bytes and failures. A TestEngine supplies the two settings that ZipUtils depends
 * on here: the password used when packing with encryption, and the data folder that relative paths
 * are resolved against. Unpacking takes its password as an argument instead. Write and Folder
 * prepare sources and targets under the root, Entries and BadArchive use SharpZipLib directly, and
 * Run calls the system's zip and unzip, which must be installed for the exchange test.
 */
using System.Diagnostics;
using Corvane.Runtime.Content.Archives;
using Corvane.Scripting;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Runtime.Tests.Content.Archives;

public sealed class ZipUtilsTests : IDisposable
{
    private const string Password = "qk";

    private readonly string root = Directory.CreateTempSubdirectory("corvane-zip-").FullName;
    private readonly TestEngine engine;

    /// <summary>
    /// The data folder is a child of the root, so a path that climbs out of it by one level still
    /// ends inside the test's own folder, where Dispose removes it.
    /// </summary>
    public ZipUtilsTests() => engine = new(
        settings: Settings.Parse($$"""{ "content": { "zipPassword": "{{Password}}" } }"""),
        dataFolder: Path.Combine(root, "data"));

    public void Dispose()
    {
        // The engine goes before the folder that holds its data. One test disposes the engine
        // itself, so this call can be the second and has to be harmless then.
        engine.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_packed_file_is_one_entry_named_after_it_and_unpacks_to_the_same_bytes(bool encrypt)
    {
        var source = Write("a/b/c.txt", "contents of c");
        var packed = false;

        // The empty archive name makes ZipFile take the source's name without its extension, so
        // c.txt becomes out/c.zip. The callback has to run before the call returns, because the
        // flag is checked without any waiting.
        ZipUtils.ZipFile(source, Folder("out"), "", () => packed = true, 9, 7, encrypt);

        var archive = Path.Combine(root, "out/c.zip");
        Assert.True(packed);
        // The entry is the bare file name: the folders a/b of the source must not show up in the
        // archive.
        Assert.Equal(["c.txt"], Entries(archive));
        var target = Folder("unpacked");
        ZipUtils.UnZip(archive, target, null, encrypt ? Password : "", overWrite: true);
        Assert.Equal("contents of c", File.ReadAllText(Path.Combine(target, "c.txt")));
    }

    [Fact]
    public void Relative_folders_to_write_in_lie_in_the_data_folder_and_never_above_it()
    {
        var source = Write("a/c.txt", "contents of c");
        // Relative "out" means root/data/out. It is created first because these calls expect their
        // target folder to exist.
        Folder("data/out");

        ZipUtils.ZipFile(source, "out", "", null, 9, 4096, isEncrypt: false);
        ZipUtils.ZipDirectory(Path.Combine(root, "a"), "out", "tree", null, isEncrypt: false);
        // Only the target is relative here. The archive is given by its full path, and c.txt has
        // to land beside c.zip in the data folder.
        ZipUtils.UnZip(Path.Combine(root, "data/out/c.zip"), "out", null, "", overWrite: true);

        Assert.Equal(["c.txt"], Entries(Path.Combine(root, "data/out/tree.zip")));
        Assert.Equal("contents of c", File.ReadAllText(Path.Combine(root, "data/out/c.txt")));
        // From root/data the path "../out" leads to root/out, one level too high, and is refused
        // with an ArgumentException.
        Assert.Throws<ArgumentException>(() => ZipUtils.ZipFile(source, "../out", "", null, 9, 4096, false));
        // The source is a plain text file, not an archive, so the exact exception type also shows
        // that the folder is what gets refused, not the archive's format.
        Assert.Throws<ArgumentException>(() => ZipUtils.UnZip(source, "../..", null, "", overWrite: true));
        // This relative path is resolved by the test process itself, so it shows that nothing was
        // created in the current directory.
        Assert.False(Directory.Exists("out"));
    }

    [Fact]
    public void A_packed_folder_stores_its_files_only_with_paths_relative_to_it()
    {
        // A stored folder would appear as an entry of its own, so the single name expected below
        // proves that empty folders are left out, and that the packed folder's own name is no
        // prefix.
        Folder("tree/empty");
        Write("tree/x/y.bin", "y");

        ZipUtils.ZipDirectory(Path.Combine(root, "tree"), Folder("out"), "", null, isEncrypt: false);

        Assert.Equal(["x/y.bin"], Entries(Path.Combine(root, "out/tree.zip")));
    }

    [Fact]
    public void Unpacking_keeps_existing_files_unless_told_and_writes_nothing_outside_the_folder()
    {
        var archive = Path.Combine(root, "crafted.zip");
        using (var zip = new ZipOutputStream(File.Create(archive)))
        {
            // Seen from root/target, the first two names lead to root/z.txt and root/y.txt. They
            // come before the good entries on purpose: UnZip must pass over them without throwing
            // and still unpack the rest.
            foreach (var name in new[] { "../z.txt", "d/../../y.txt", "d/kept.txt", "d/e/new.txt" })
            {
                zip.PutNextEntry(new ZipEntry(name));
                zip.Write("from the archive"u8);
            }
        }

        var target = Folder("target");
        Write("target/d/kept.txt", "mine");

        ZipUtils.UnZip(archive, target, null, "", overWrite: false);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(target, "d/kept.txt")));
        Assert.Equal("from the archive", File.ReadAllText(Path.Combine(target, "d/e/new.txt")));
        Assert.False(File.Exists(Path.Combine(root, "z.txt")) || File.Exists(Path.Combine(root, "y.txt")));
        // The complete listing also rules out that a skipped entry was written inside the target
        // under some other name. Ordinal order puts d/e before d/kept.txt.
        Assert.Equal(["d/e/new.txt", "d/kept.txt"], Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f)).Order(StringComparer.Ordinal));

        // The same archive is unpacked again, and only the overwrite flag differs, so the changed
        // content of d/kept.txt comes from the flag alone.
        ZipUtils.UnZip(archive, target, null, "", overWrite: true);
        Assert.Equal("from the archive", File.ReadAllText(Path.Combine(target, "d/kept.txt")));
    }

    /// <summary>
    /// Kinds with a text must fail with exactly that text in the message. The two with null may
    /// fail with any exception: classic zip encryption checks a password by a single byte, so about
    /// one wrong password in 256 gets past that check and fails only while the data is inflated or
    /// its checksum compared.
    /// </summary>
    [Theory]
    [InlineData("bzip2", "the compression method bzip2")]
    [InlineData("lzma", "the compression method LZMA")]
    [InlineData("deflate64", "the compression method Deflate64")]
    [InlineData("aes", "AES encryption")]
    [InlineData("damaged", null)]
    [InlineData("wrong password", null)]
    public void An_entry_that_cannot_be_read_leaves_the_file_it_would_replace_as_it_was(string kind, string? named)
    {
        var archive = Path.Combine(root, "bad.zip");
        File.WriteAllBytes(archive, BadArchive(kind, "d/kept.txt"));
        var target = Folder("target");
        Write("target/d/kept.txt", "mine");

        var error = Assert.ThrowsAny<Exception>(() => ZipUtils.UnZip(archive, target, null, Password, overWrite: true));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(target, "d/kept.txt")));
        // The old file must be the only one left, so a failed entry may not leave a partly written
        // or temporary file beside it either.
        Assert.Equal(["d/kept.txt"], Directory.GetFiles(target, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(target, f)));
        if (named is not null)
            Assert.Equal($"The entry 'd/kept.txt' uses {named}, which is not supported.", error.Message);
    }

    [Fact]
    public void Our_password_archives_open_with_unzip_and_those_of_zip_open_here_with_chinese_names()
    {
        Write("ours/资源/图标.txt", "ours");
        ZipUtils.ZipDirectory(Path.Combine(root, "ours"), root, "ours", null, isEncrypt: true);
        var theirs = Folder("unzipped");
        // The command line puts no quotes around the paths, so the temporary folder's path must
        // not contain blanks.
        Run("unzip", $"-P {Password} -q {Path.Combine(root, "ours.zip")} -d {theirs}", root);
        Assert.Equal("ours", File.ReadAllText(Path.Combine(theirs, "资源/图标.txt")));

        Write("theirs/目录/文件.txt", "theirs");
        // zip runs inside the folder "theirs" and gets a relative name, so the entries start with
        // 目录 and not with the path of the test's folder.
        Run("zip", $"-q -r -P {Password} {Path.Combine(root, "theirs.zip")} 目录", Path.Combine(root, "theirs"));
        var here = Folder("here");
        ZipUtils.UnZip(Path.Combine(root, "theirs.zip"), here, null, Password, overWrite: true);
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(here, "目录/文件.txt")));

        var wrong = Folder("wrong");
        Assert.ThrowsAny<Exception>(() => ZipUtils.UnZip(Path.Combine(root, "theirs.zip"), wrong, null, "no", true));
    }

    [Fact]
    public void Failures_reach_the_script_as_errors_and_enciphering_needs_the_password_setting()
    {
        using var lua = new LuaState();
        var source = Write("plain.txt", "p");
        // pcall returns false and the error when UnZip throws, and select(2, ...) keeps the error.
        // Both the archive and the folder are missing there, and the message expected below is the
        // one about the folder. The second call shows that a Lua function can serve as the
        // callback.
        lua.DoString($$"""
            local U = Corvane.ZipUtils
            missing = select(2, pcall(U.UnZip, "{{root}}/none.zip", "{{root}}/no/folder", nil, "", true))
            done = false
            U.ZipFile("{{source}}", "{{root}}", "named", function() done = true end, 5, 1024, false)
            """);
        Assert.Contains("指定的目录: " + root + "/no/folder 不存在!", lua.GetTable("_G")!.Get<string>("missing"));
        Assert.True(lua.GetTable("_G")!.Get<bool>("done"));
        Assert.True(File.Exists(Path.Combine(root, "named.zip")));

        // ZipUtils is static and takes its password from the running engine. The configured engine
        // therefore has to end before one without settings starts, and packing with encryption
        // must then throw. Source and root are full paths, so the changed data folder plays no
        // part.
        engine.Dispose();
        using var bare = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => ZipUtils.ZipFile(source, root, "x", null, 5, 1024, true));
    }

    /// <summary>
    /// An archive of one entry that the reader must refuse: one whose header names a method it lacks, one enciphered
    /// with AES, one whose deflated data does not match its checksum, or one under another password.
    /// </summary>
    private static byte[] BadArchive(string kind, string name)
    {
        var bytes = new MemoryStream();
        // Disposing the writer finishes the entry and writes the archive's directory, so the bytes
        // are taken only after this block. The memory stream stays open for that.
        using (var zip = new ZipOutputStream(bytes) { IsStreamOwner = false })
        {
            zip.Password = kind switch
            {
                "aes" => Password,
                "wrong password" => "not " + Password,
                _ => null,
            };
            // AES needs a password as well as a key size. With size 0 the entry uses classic zip
            // encryption if a password is set, and none otherwise.
            zip.PutNextEntry(new ZipEntry(name) { AESKeySize = kind == "aes" ? 256 : 0 });
            zip.Write("from the archive, and long enough to be worth deflating, from the archive"u8);
        }

        var archive = bytes.ToArray();
        // Offsets into the local file header, which starts at byte 0 because the archive has a
        // single entry. Both fields are little-endian, so each offset addresses the low byte. The
        // archive's central directory keeps its original values.
        const int methodField = 8;
        const int checksumField = 14;
        switch (kind)
        {
            case "bzip2":
                archive[methodField] = 12;
                break;
            case "lzma":
                archive[methodField] = 14;
                break;
            case "deflate64":
                archive[methodField] = 9;
                break;
            case "damaged":
                // The exclusive or with 0xFF flips all eight bits, so the stored checksum is
                // certain to differ from that of the data.
                archive[checksumField] ^= 0xFF;
                break;
        }

        return archive;
    }

    private static string[] Entries(string archive)
    {
        // Names are read from the archive's directory in stored order, and folder entries would be
        // listed too, with a slash at the end.
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(archive);
        return [.. zip.Cast<ZipEntry>().Select(e => e.Name)];
    }

    private string Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A folder that exists already is kept with its files, so tests may call this before or after
    /// Write.
    /// </summary>
    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;

    private static void Run(string program, string arguments, string folder)
    {
        // The UTF-8 locale lets zip and unzip handle the Chinese names whatever the locale of the
        // machine. An exit code other than 0 fails the test and shows the program's error output.
        using var process = Process.Start(new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            Environment = { ["LC_ALL"] = "C.UTF-8" },
        })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed: {process.StandardError.ReadToEnd()}");
    }
}
