using System.Globalization;
using Corvane.Engine.Web;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// The content server's list of bundle sizes, "file_info.txt": pairs of a bundle name and its size in bytes,
/// separated by blanks and line feeds. It is downloaded once; callers that ask meanwhile share the download.
/// </summary>
[Script("Corvane")]
public sealed class AssetBundleFileInfo
{
    private readonly Dictionary<string, int> sizeTable = new(StringComparer.Ordinal);
    private bool loaded;
    private WaitLoadFileInfo? wait;

    [Script]
    public AssetBundleFileInfo()
    {
    }

    public bool Loaded => loaded;

    public bool Loading => wait is not null;

    /// <summary>The listed size, 0 for a name that the list does not hold.</summary>
    [Script]
    public int GetSize(string name) => sizeTable.GetValueOrDefault(name);

    /// <summary>The download in progress, a wait that is done at once when the list is loaded, or a new download.</summary>
    public WaitLoadFileInfo Load(string url)
    {
        if (wait is not null)
            return wait;
        if (loaded)
            return new WaitLoadFileInfo(this);

        Log.Info($"Start Load File Info: {url}");
        var request = WebRequest.Get(url);
        var operation = request.SendWebRequest();
        wait = new WaitLoadFileInfo(this, request, operation);
        return wait;
    }

    /// <summary>The download has ended; the next <see cref="Load"/> starts another unless the list was parsed.</summary>
    public void LoadComplete()
    {
        Log.Assert(wait is not null, "[AssetBundleInfo] No file info download was in progress.");
        wait = null;
    }

    /// <summary>Fills the table anew; false, with an error on the console, for an odd count or a bad size.</summary>
    public bool Parse(string data)
    {
        sizeTable.Clear();
        var pieces = data.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length % 2 != 0)
        {
            Log.Error($"[AssetBundleInfo] Parse Length Fail1: {data}");
            return false;
        }

        for (var i = 0; i < pieces.Length; i += 2)
        {
            if (!int.TryParse(pieces[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size))
            {
                Log.Error($"[AssetBundleInfo] Parse Token Fail: {pieces[i + 1]}");
                return false;
            }

            // A name listed twice keeps its last size.
            sizeTable[pieces[i]] = size;
        }

        loaded = true;
        return true;
    }
}
