using Corvane.Engine.Platform;
using Corvane.Runtime.Content.Archives;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Content.Packaged;
using Corvane.Runtime.Core.Scheduling;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Runtime.Content.FirstRun;

/// <summary>
/// Unpacks the packaged archives listed in "zip_list.txt" into the script-side cache folder, two a frame, once per
/// installation: the marker "unziped.txt", written after the last archive, records that it is done.
/// </summary>
/// <remarks>
/// Archives are read from the packaged files and entries written into the cache folder only: a listed archive or an
/// entry whose path leads out of its folder is refused. A killed unpacking writes no marker, so the next start unpacks
/// everything again; each file is written whole under a temporary name and renamed. The finish callback hears of a
/// failed archive too, with a text that names it, where it would otherwise wait for ever.
/// </remarks>
[Script("Corvane")]
public sealed class UnzipAssetBundle
{
    public const string ListName = "zip_list.txt";
    public const string MarkerName = "unziped.txt";

    /// <summary>The prefix that entry paths drop.</summary>
    private const string BundlePrefix = "AssetBundle/";

    private const int ArchivesPerFrame = 2;

    private readonly Dictionary<string, List<string>> zipDic = new(StringComparer.Ordinal);
    private readonly Queue<string> zipQueue = new();
    private readonly UnzipAssetBundleView view = new();
    private readonly byte[] block = new byte[ZipUtils.CopyBlock];
    private string unzipDir = "";
    private LinkedListNode<Action>? updateHandle;
    private Action<string?>? unzipFinishCallback;
    private int unpacked;

    [Script]
    public UnzipAssetBundle()
    {
    }

    public UnzipAssetBundleView View => view;

    /// <summary>
    /// Starts unpacking, or calls back at once when it was done before or nothing is listed. The callback gets null
    /// once every archive is unpacked, and the reason, which names the archive, when one fails. A package without the
    /// list raises the packaged reader's error.
    /// </summary>
    [Script]
    public void Start(Action<string?>? finishCallback)
    {
        unzipFinishCallback = finishCallback;
        unzipDir = Application.PersistentDataPath + "/" + EncryptMgr.GetEncryptPath("BundleCache");
        Directory.CreateDirectory(unzipDir);
        ReadList(StreamingAssets.ReadAllText(ListName));
        if (File.Exists(Path.Combine(unzipDir, MarkerName)) || zipQueue.Count == 0)
        {
            finishCallback?.Invoke(null);
            return;
        }

        Log.Info($"[UnzipAssetBundle] Start CrateFolders: {unzipDir}");
        foreach (var entries in zipDic.Values)
        {
            foreach (var entry in entries)
            {
                if (ZipUtils.EntryTarget(unzipDir, entry) is { } target)
                    Directory.CreateDirectory(target.Folder);
            }
        }

        Log.Info("[UnzipAssetBundle] start unzip all file");
        view.Open();
        view.SetProgress(0, 100);
        unpacked = 0;
        updateHandle = Scheduler.AddFrameListener(Step);

        // Frame listeners run once the scheduler's host exists, which nothing else may have made yet.
        _ = Scheduler.Instance;
    }

    /// <summary>Stops unpacking; what was unpacked stays, and no marker is written.</summary>
    [Script]
    public void Dispose()
    {
        Scheduler.RemoveFrameListener(updateHandle);
        updateHandle = null;
    }

    private void ReadList(string text)
    {
        zipDic.Clear();
        zipQueue.Clear();
        foreach (var raw in text.Split('\n'))
        {
            var pieces = raw.TrimEnd('\r').Split(' ');
            if (pieces.Length != 2)
                continue;
            var (archive, entry) = (pieces[0], WithoutBundleFolder(pieces[1]));
            if (!zipDic.TryGetValue(archive, out var entries))
            {
                entries = [];
                zipDic[archive] = entries;
                zipQueue.Enqueue(archive);
            }

            entries.Add(entry);
        }
    }

    [PerFrame]
    private void Step()
    {
        for (var i = 0; i < ArchivesPerFrame; i++)
        {
            if (!zipQueue.TryDequeue(out var name))
            {
                Finish();
                return;
            }

            if (Unpack(name) is { } failure)
            {
                Log.Error($"[UnZipAllFile] unzip fail {name}");
                Dispose();
                unzipFinishCallback?.Invoke(failure);
                return;
            }

            view.SetProgress(++unpacked, zipDic.Count);
        }
    }

    /// <summary>
    /// Writes every named entry of the packaged archive into the folder, a leading "AssetBundle/" dropped; on any
    /// error, its text with the archive's name.
    /// </summary>
    private string? Unpack(string archive)
    {
        try
        {
            using var zip = new ZipInputStream(StreamingAssets.Open(archive), ZipUtils.ReadCodec);
            while (zip.GetNextEntry() is { } entry)
            {
                if (entry.Name.Length == 0 || !entry.IsFile)
                    continue;
                var name = WithoutBundleFolder(entry.Name);
                if (ZipUtils.EntryTarget(unzipDir, name) is not { File: { } file } target)
                {
                    Log.Error($"[UnzipAssetBundle] {entry.Name} lies outside the cache folder and is skipped");
                    continue;
                }

                Directory.CreateDirectory(target.Folder);
                AtomicFile.Write(file, (zip, block),
                    static (output, state) => ZipUtils.Copy(state.zip, output, state.block));
            }

            return null;
        }
        // The zip reader meets damaged compressed data with its own base exception, and at times with an index out
        // of its tables' range: either is this archive's fault, reported like the rest.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SharpZipBaseException
                                      or IndexOutOfRangeException or NotSupportedException or ArgumentException
                                      or InvalidOperationException)
        {
            var failure = $"{archive}: {e.Message}";
            Log.Error(failure);
            return failure;
        }
    }

    /// <summary>The path without its leading "AssetBundle/"; the same name further in is part of the path.</summary>
    private static string WithoutBundleFolder(string path) =>
        path.StartsWith(BundlePrefix, StringComparison.Ordinal) ? path[BundlePrefix.Length..] : path;

    private void Finish()
    {
        Log.Info("[UnZipAllFile] unzip succ");
        AtomicFile.WriteAllText(Path.Combine(unzipDir, MarkerName),
            zipDic.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        view.Close();
        Dispose();
        unzipFinishCallback?.Invoke(null);
    }
}
