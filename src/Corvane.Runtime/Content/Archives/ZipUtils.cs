using System.Globalization;
using System.Text;
using Corvane.Engine.Platform;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Runtime.Content.Archives;

/// <summary>
/// Packs a file or a folder tree into a zip archive and unpacks one into a folder, synchronously. Archives use
/// deflate, CRC-32 and, when asked, the format's traditional password encryption, with entry names in UTF-8. Every
/// failure is raised to the caller once the files are closed; a completion action runs only on success.
/// </summary>
[Script("Corvane")]
public static class ZipUtils
{
    /// <summary>The setting with the password of archives packed enciphered.</summary>
    public const string PasswordSetting = "content.zipPassword";

    /// <summary>Bytes copied at a time when unpacking.</summary>
    public const int CopyBlock = 2048;

    /// <summary>A regular file that its owner may write and everyone may read, as a Unix mode.</summary>
    private const int RegularFileMode = 0x81A4;

    /// <summary>Names are written in UTF-8, and each entry is flagged so.</summary>
    internal static readonly StringCodec WriteCodec = StringCodec.Default;

    /// <summary>Names are read as UTF-8, also those of archives that do not flag their coding.</summary>
    internal static readonly StringCodec ReadCodec = StringCodec.FromEncoding(Encoding.UTF8);

    /// <summary>The packing password; empty when the package sets none.</summary>
    public static string PackingPassword => Application.Settings.GetString(PasswordSetting);

    /// <summary>
    /// Packs <paramref name="fileToZip"/> into <paramref name="zipedPath"/>/<paramref name="zipedFileName"/>.zip as one
    /// entry named after the file; an empty archive name takes the file's name without its extension.
    /// </summary>
    [Script]
    public static void ZipFile(string fileToZip, string zipedPath, string zipedFileName, Action? action,
        int compressionLevel, int blockSize, bool isEncrypt)
    {
        fileToZip = Slashed(fileToZip);
        zipedPath = Slashed(ForWriting(zipedPath));
        if (!File.Exists(fileToZip))
            throw new FileNotFoundException("指定要压缩的文件: " + fileToZip + " 不存在!");
        var entryName = fileToZip[(fileToZip.LastIndexOf('/') + 1)..];
        if (string.IsNullOrEmpty(zipedFileName))
        {
            var dot = entryName.LastIndexOf('.');
            if (dot < 0)
                throw new ArgumentException($"'{entryName}' has no extension to take an archive name from.");
            zipedFileName = entryName[..dot];
        }

        var password = isEncrypt ? RequirePassword() : null;
        using (var file = new FileStream(fileToZip, FileMode.Open, FileAccess.Read))
        using (var zip = new ZipOutputStream(File.Create(zipedPath + "/" + zipedFileName + ".zip"), WriteCodec))
        {
            zip.Password = password;
            zip.SetLevel(Math.Clamp(compressionLevel, 0, 9));
            zip.PutNextEntry(NewEntry(entryName, File.GetLastWriteTime(fileToZip), file.Length));
            var block = new byte[Math.Max(1, blockSize)];
            int read;
            while ((read = file.Read(block, 0, block.Length)) > 0)
                zip.Write(block, 0, read);
            zip.Finish();
        }

        action?.Invoke();
    }

    /// <summary>
    /// Packs the tree under <paramref name="directoryToZip"/>, files only, with paths relative to it, into
    /// <paramref name="zipedPath"/>/<paramref name="zipedFileName"/>.zip; an empty name takes the folder's own.
    /// </summary>
    [Script]
    public static void ZipDirectory(string directoryToZip, string zipedPath, string zipedFileName, Action? action,
        bool isEncrypt)
    {
        if (!Directory.Exists(directoryToZip))
            throw new FileNotFoundException("指定的目录: " + directoryToZip + " 不存在!");
        zipedPath = ForWriting(zipedPath);
        if (string.IsNullOrEmpty(zipedFileName))
            zipedFileName = new DirectoryInfo(directoryToZip).Name;

        var password = isEncrypt ? RequirePassword() : null;
        using (var zip = new ZipOutputStream(File.Create(zipedPath + "/" + zipedFileName + ".zip"), WriteCodec))
        {
            zip.Password = password;
            ZipSetp(directoryToZip, zip, "");
            zip.Finish();
        }

        action?.Invoke();
    }

    /// <summary>
    /// Unpacks <paramref name="zipFile"/> into the existing folder <paramref name="targetDirectory"/>. Entries that
    /// would land outside it are skipped, and so are existing files unless <paramref name="overWrite"/>. An entry that
    /// fails, or that uses a method the reader lacks (bzip2, LZMA, Deflate64, AES), ends the unpacking with the
    /// entry named, and leaves the file it would have replaced as it was.
    /// </summary>
    [Script]
    public static void UnZip(string zipFile, string targetDirectory, Action? action, string? password, bool overWrite)
    {
        zipFile = Slashed(zipFile);
        targetDirectory = Slashed(ForWriting(targetDirectory));
        if (!Directory.Exists(targetDirectory))
            throw new FileNotFoundException("指定的目录: " + targetDirectory + " 不存在!");
        if (!targetDirectory.EndsWith('/'))
            targetDirectory += "/";

        using (var zip = new ZipInputStream(File.OpenRead(zipFile), ReadCodec))
        {
            if (!string.IsNullOrEmpty(password))
                zip.Password = password;
            var block = new byte[CopyBlock];
            while (zip.GetNextEntry() is { } entry)
            {
                if (EntryTarget(targetDirectory, entry.Name) is not { } target)
                    continue;
                Directory.CreateDirectory(target.Folder);
                if (target.File is not { } file || (!overWrite && File.Exists(file)))
                    continue;
                if (!zip.CanDecompressEntry)
                    throw new NotSupportedException(Unsupported(entry));

                // Written beside the file and renamed once whole, so that an entry that fails to read (damaged
                // data, a wrong password) leaves the file that was there as it was.
                AtomicFile.Write(file, (zip, block), static (output, state) => Copy(state.zip, output, state.block));
            }
        }

        action?.Invoke();
    }

    /// <summary>
    /// Where an entry goes inside <paramref name="folder"/>: its folder, and its file unless the name ends with one;
    /// null when the name is empty or leaves the folder.
    /// </summary>
    internal static (string Folder, string? File)? EntryTarget(string folder, string name)
    {
        name = Slashed(name);
        if (name.Length == 0 || ContainedPath.Resolve(folder, name) is not { } full)
            return null;
        return name.EndsWith('/') ? (full, null) : (Path.GetDirectoryName(full)!, full);
    }

    internal static void Copy(Stream input, Stream output, byte[] block)
    {
        int read;
        while ((read = input.Read(block, 0, block.Length)) > 0)
            output.Write(block, 0, read);
    }

    /// <summary>
    /// Adds the files under <paramref name="strDirectory"/>, recursively, with the entry prefix <paramref
    /// name="parentPath"/>.
    /// </summary>
    private static void ZipSetp(string strDirectory, ZipOutputStream s, string parentPath)
    {
        if (!strDirectory.EndsWith(Path.DirectorySeparatorChar))
            strDirectory += Path.DirectorySeparatorChar;
        var crc = new Crc32();
        foreach (var path in Directory.GetFileSystemEntries(strDirectory))
        {
            var name = Slashed(path)[(Slashed(path).LastIndexOf('/') + 1)..];
            if (Directory.Exists(path))
            {
                ZipSetp(path, s, parentPath + name + "/");
                continue;
            }

            var bytes = File.ReadAllBytes(path);
            crc.Reset();
            crc.Update(bytes);
            var entry = NewEntry(parentPath + name, DateTime.Now, bytes.Length);
            entry.Crc = crc.Value;
            s.PutNextEntry(entry);
            s.Write(bytes, 0, bytes.Length);
        }
    }

    /// <summary>
    /// An entry whose name is UTF-8 and flagged so. It is marked as made on a Unix system, as a plain readable file:
    /// readers on such systems then take the name's bytes as they are, where for an archive of the older systems they
    /// would translate them from an old code page, flag or not.
    /// </summary>
    private static ZipEntry NewEntry(string name, DateTime time, long size) => new(name)
    {
        DateTime = time,
        Size = size,
        IsUnicodeText = true,
        HostSystem = (int)HostSystemID.Unix,
        ExternalFileAttributes = RegularFileMode << 16,
    };

    /// <summary>A folder that a script names to write in: a relative one lies in the data folder.</summary>
    private static string ForWriting(string folder) =>
        ContainedPath.ForScript(folder) ?? throw ContainedPath.OutsideDataFolder(folder);

    /// <summary>Why an entry cannot be read: its encryption, its compression method, or what else it needs.</summary>
    private static string Unsupported(ZipEntry entry)
    {
        var what = entry.CompressionMethod switch
        {
            _ when entry.AESKeySize > 0 => "AES encryption",
            CompressionMethod.BZip2 => "the compression method bzip2",
            CompressionMethod.LZMA => "the compression method LZMA",
            CompressionMethod.Deflate64 => "the compression method Deflate64",
            CompressionMethod.PPMd => "the compression method PPMd",
            CompressionMethod.Stored when (entry.Flags & (int)GeneralBitFlags.Descriptor) != 0 =>
                "an uncompressed entry whose length follows its data",
            CompressionMethod.Stored or CompressionMethod.Deflated =>
                string.Create(CultureInfo.InvariantCulture, $"zip version {entry.Version / 10}.{entry.Version % 10}"),
            var other => string.Create(CultureInfo.InvariantCulture, $"the compression method {(int)other}"),
        };
        return $"The entry '{entry.Name}' uses {what}, which is not supported.";
    }

    private static string RequirePassword() => PackingPassword is { Length: > 0 } password
        ? password
        : throw new InvalidOperationException(
            $"Enciphered packing needs a password: the setting '{PasswordSetting}' is empty.");

    private static string Slashed(string path) => (path ?? "").Replace('\\', '/');
}
