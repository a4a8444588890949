using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Corvane.Engine.Platform;
using Corvane.Engine.Web;
using Corvane.Runtime.Content.Ciphers;

namespace Corvane.Runtime.Content.FirstRun;

/// <summary>
/// Copies every file of the packaged list "file_list.txt" into "CacheBundle" under the persistent data folder, byte
/// for byte and one at a time, and does it again only when the packaged list changed, which also clears the
/// script-side cache "BundleCache". It begins once its start hook has run and its creator has called
/// <see cref="StartDecrypt"/>.
/// </summary>
/// <remarks>
/// Each file is written under a temporary name and renamed, and the list is stored only after the last file, so a
/// copy that is cut short is taken up again at the next start instead of counting as done. A journal beside the copies
/// names the list being copied (by its digest) and then each file once it is whole: the next start finishes that copy
/// when the package is the same, and clears both caches and copies anew when it is not. Only files that the journal
/// names are trusted; any other listed file found in the cache is copied again.
/// </remarks>
[Script("Corvane")]
public sealed class UnEncryptAssetBundle : Component
{
    public const string ListName = "file_list.txt";

    /// <summary>The journal of a copy under way, in the cache folder; see the remarks.</summary>
    public const string JournalName = "file_list.copying";

    /// <summary>The key that the list is read with; 0 leaves it plain, as the asset road also reads it.</summary>
    public const string ListKey = "0";

    private readonly Dictionary<string, List<string>> bundleDic = new(StringComparer.Ordinal);
    private readonly Queue<string> decryptCacheQueue = new();
    private readonly HashSet<string> copied = new(StringComparer.Ordinal);
    private readonly UnzipAssetBundleView view = new();
    private Action? decryptFinishCallback;
    private byte[]? encryptKey;
    private bool isStart;

    /// <summary>The folder of the copies; empty until the start hook.</summary>
    public string CachePath { get; private set; } = "";

    /// <summary>The script-side cache folder.</summary>
    public string SavePath { get; private set; } = "";

    /// <summary>The packaged files' root.</summary>
    public string StreamPath { get; private set; } = "";

    public UnzipAssetBundleView View => view;

    /// <summary>
    /// Takes the finish callback and the list's key; the creator calls it in the frame it makes the component.
    /// </summary>
    [Script]
    public void StartDecrypt(Action? finishCallback)
    {
        decryptFinishCallback = finishCallback;
        encryptKey = EncryptMgr.CalcEncryptKey(ListKey);
        if (CachePath.Length > 0)
            Begin();
    }

    /// <summary>
    /// Calls back with the cache path of <paramref name="fileName"/>, copying it from <paramref name="streamPath"/>
    /// first when the cache lacks it.
    /// </summary>
    [Script]
    public void GetDecryptPath(string fileName, string streamPath, Action<string>? callback)
    {
        if (CacheFile(fileName) is not { } target)
        {
            Log.Error($"[DecryptAssetBundle] {fileName} is outside the cache folder");
            return;
        }

        if (File.Exists(target))
        {
            callback?.Invoke(target);
            return;
        }

        StartRoutine(DecryptStreamingPath(fileName, streamPath, () => callback?.Invoke(target)));
    }

    protected override void OnStart()
    {
        var data = Application.PersistentDataPath;
        CachePath = data + "/CacheBundle";
        SavePath = data + "/BundleCache";
        StreamPath = Application.StreamingAssetsPath;
        Directory.CreateDirectory(CachePath);
        Directory.CreateDirectory(SavePath);
        if (encryptKey is not null)
            Begin();
    }

    protected override void OnDestroy() => isStart = false;

    private void Begin()
    {
        if (isStart)
            return;
        isStart = true;
        StartRoutine(Copy());
    }

    private IEnumerator Copy()
    {
        var oldList = ReadList(Path.Combine(CachePath, ListName));
        byte[]? packagedList = null;
        var listPath = StreamPath + "/" + ListName;
        Log.Info("等待解析 file_list " + listPath);
        yield return Fetch(listPath, bytes => packagedList = bytes, e => Log.Error(ListName + "获取失败：" + e));
        if (packagedList is null)
            yield break;

        var newList = Decode(packagedList);
        var digest = Convert.ToHexString(SHA256.HashData(packagedList));
        var journal = ReadJournal();
        if (newList == oldList)
        {
            // A copy killed after storing the list but before dropping its journal was whole.
            DeleteJournal();
            Log.Info("同版本");
            decryptFinishCallback?.Invoke();
            yield break;
        }

        // A stored list of another package, or a copy of another package cut short: neither cache can be trusted.
        if (oldList.Length > 0 || (journal is not null && journal[0] != digest))
        {
            Log.Info("不同版本，删缓存");

            // The script-side cache goes first, so that a kill in between leaves the evidence that brings us here again.
            DeleteFolder(SavePath);
            DeleteFolder(CachePath);
            Directory.CreateDirectory(CachePath);
            Directory.CreateDirectory(SavePath);
            journal = null;
        }

        copied.Clear();
        if (journal is not null)
            copied.UnionWith(journal.Skip(1));
        else
            AtomicFile.WriteAllText(JournalPath, digest + "\n");

        view.Open();
        view.SetProgress(0, 100);
        QueueMissing(newList);
        if (decryptCacheQueue.Count == 0)
        {
            yield return WriteInBackground(Path.Combine(SavePath, ListName), Encoding.UTF8.GetPreamble().Concat(
                Encoding.UTF8.GetBytes(newList)).ToArray());
            yield return WriteInBackground(Path.Combine(CachePath, ListName), packagedList);
            DeleteJournal();
            Finish();
            yield break;
        }

        Log.Info($"[DecryptAssetBundle] Start CrateFolders: {CachePath}");
        foreach (var name in decryptCacheQueue)
            Directory.CreateDirectory(Path.GetDirectoryName(CacheFile(name)!)!);

        var total = decryptCacheQueue.Count;
        var done = 0;
        while (decryptCacheQueue.TryDequeue(out var name))
        {
            view.SetProgress(done, total);
            Log.Info($"{decryptCacheQueue.Count + 1}[DecryptAssetBundle] start down cache file:{name}");
            if (!IsCopied(name))
            {
                var whole = false;
                yield return DecryptStreamingPath(name, StreamPath + "/" + name, () => whole = true);

                // A file that could not be fetched ends the copy here, and the list stays unstored.
                if (!whole)
                    yield break;
                if (!Journal(name))
                    yield break;
            }

            done++;
        }

        view.SetProgress(done, total);
        yield return WriteInBackground(Path.Combine(CachePath, ListName), packagedList);
        DeleteJournal();
        Finish();
    }

    private string JournalPath => Path.Combine(CachePath, JournalName);

    /// <summary>Whether this copy, or the one it finishes, has put the file in place whole.</summary>
    private bool IsCopied(string name) => copied.Contains(name) && File.Exists(CacheFile(name));

    /// <summary>The journal's lines: the digest of the list it copies, then the files done; null when there is none.</summary>
    private string[]? ReadJournal()
    {
        try
        {
            if (!File.Exists(JournalPath))
                return null;
            var lines = File.ReadAllText(JournalPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return lines.Length > 0 ? lines : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Notes a file as whole once its rename is done. A kill in the middle of a line leaves a name that no list line
    /// matches, so that file is copied again. False, with the copy ended, when the journal cannot be written.
    /// </summary>
    private bool Journal(string name)
    {
        try
        {
            File.AppendAllText(JournalPath, name + "\n");
            copied.Add(name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(name + "获取失败：" + e.Message);
            return false;
        }
    }

    private void DeleteJournal()
    {
        try
        {
            File.Delete(JournalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// The listed names that are not copied yet, each once and in list order; names outside the cache are skipped.
    /// </summary>
    private void QueueMissing(string list)
    {
        bundleDic.Clear();
        decryptCacheQueue.Clear();
        foreach (var line in list.Split('\n'))
        {
            if (line.Length == 0)
                continue;
            if (CacheFile(line) is not { } target)
            {
                Log.Error($"[DecryptAssetBundle] {line} lies outside the cache folder and is not copied");
                continue;
            }

            if (IsCopied(line) || bundleDic.ContainsKey(line))
                continue;
            bundleDic[line] = [line];
            decryptCacheQueue.Enqueue(line);
        }
    }

    private void Finish()
    {
        view.Close();
        try
        {
            decryptFinishCallback?.Invoke();
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// Copies one packaged file into the cache folder, whole under a temporary name, then calls back.
    /// </summary>
    private IEnumerator DecryptStreamingPath(string fileName, string streamPath, Action callback)
    {
        Log.Info("等待解析 file_list " + streamPath);
        byte[]? bytes = null;
        string? error = null;
        yield return Fetch(streamPath, b => bytes = b, e => error = e);
        if (bytes is null)
        {
            Log.Error(fileName + "获取失败：" + error);
            yield break;
        }

        var target = CacheFile(fileName)!;
        var writing = WriteInBackground(target, bytes);
        yield return writing;
        if (writing.Failure is { } failure)
        {
            Log.Error(fileName + "获取失败：" + failure);
            yield break;
        }

        Log.Info("解析成功保存：" + target);
        callback();
    }

    private static IEnumerator Fetch(string path, Action<byte[]> received, Action<string> failed)
    {
        using var request = WebRequest.Get(path);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success)
            received(request.Data ?? []);
        else
            failed(request.Error ?? "");
    }

    private static BackgroundWrite WriteInBackground(string path, byte[] bytes) => new(path, bytes);

    private string? CacheFile(string name) => ContainedPath.Resolve(CachePath, name);

    /// <summary>The list copy's text, through the list's key; empty when there is none or it cannot be read.</summary>
    private string ReadList(string path)
    {
        if (!File.Exists(path))
            return "";
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("该路径不存在" + path);
            return "";
        }
    }

    private string Decode(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        EncryptStream.Cipher(copy, encryptKey!);
        return Encoding.UTF8.GetString(copy);
    }

    private static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// A file written whole on a worker and renamed into place; a routine waits for it a frame at a time.
    /// </summary>
    private sealed class BackgroundWrite : Wait
    {
        private readonly Task writing;

        public BackgroundWrite(string path, byte[] bytes)
        {
            writing = Task.Run(() => AtomicFile.WriteAllBytes(path, bytes));
        }

        public override bool KeepWaiting => !writing.IsCompleted;

        public string? Failure => writing.Exception?.InnerException?.Message;
    }
}
