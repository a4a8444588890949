using System.Globalization;
using System.Text;
using Corvane.Engine.Platform;
using Corvane.Runtime.Services.Channel;

namespace Corvane.Runtime.Content.Ciphers;

/// <summary>
/// The content key and what it switches on: ciphered packaged content, read through the stream cipher, and
/// scrambled path names. With no key every step passes data and paths through unchanged.
/// </summary>
/// <remarks>
/// Each engine has its own key and maps. The key is read once when play starts, from <see cref="ChannelKeySource"/>.
/// Scrambling only takes effect while content encryption is on, and only the scripts switch it on.
/// </remarks>
[Script("Corvane")]
public static class EncryptMgr
{
    /// <summary>Under the data folder: first-run copies of packaged files, byte for byte.</summary>
    private const string CacheBundleFolder = "CacheBundle";

    /// <summary>Under the data folder: deciphered copies of the channel's packaged assets.</summary>
    private const string AgentAssetsFolder = "AgentAssets";

    /// <summary>The scrambled path of each path, for the running engine.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Style", "IDE1006", Justification = "Named as the cipher's tables are known.")]
    internal static Dictionary<string, string> encrpytPathMapO2N => State.PathMapO2N;

    /// <summary>The path of each scrambled one, for the running engine.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Style", "IDE1006", Justification = "Named as the cipher's tables are known.")]
    internal static Dictionary<string, string> encrpytPathSetN2O => State.PathSetN2O;

    /// <summary>
    /// Where <see cref="InitEncryptKey"/> takes the key text from: a comma-separated list of decimal byte values,
    /// empty for none. The publishing channel's key, <see cref="ChannelAgent.GetEncryptKey"/>, unless replaced for
    /// the running engine.
    /// </summary>
    public static Func<string> ChannelKeySource
    {
        get => State.KeySource;
        set => State.KeySource = value;
    }

    /// <summary>The running engine's key, switches and path maps.</summary>
    private static Shared State => EngineModules.Current.Get<Shared>();

    /// <summary>
    /// Reads the content key. An empty key switches content encryption off and leaves the rest as it was; any other
    /// switches it on with path scrambling off. A malformed key throws.
    /// </summary>
    [Script]
    public static void InitEncryptKey()
    {
        var text = ChannelKeySource();
        if (string.IsNullOrEmpty(text))
        {
            State.isEncryptAsset = false;
            return;
        }

        State.encryptKey = CalcEncryptKey(text);
        State.isEncryptAsset = true;
        State.isEncryptPath = false;
    }

    /// <summary>The bytes of a comma-separated list of decimal numbers 0 to 255, blanks around each allowed.</summary>
    [Script]
    public static byte[] CalcEncryptKey(string key)
    {
        var pieces = key.Split(',');
        var bytes = new byte[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!byte.TryParse(pieces[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out bytes[i]))
                throw new FormatException($"The content key's piece \"{pieces[i]}\" is not a number from 0 to 255");
        }

        return bytes;
    }

    [Script]
    public static void SetIsEncryptPath(bool value) => State.isEncryptPath = value;

    [Script]
    public static bool IsEncryptAsset() => State.isEncryptAsset;

    /// <summary>
    /// The scrambled form of a relative path: each name gets a word of the <see cref="WordLibrary"/> and "_" in front
    /// of it; empty names are dropped. Unchanged unless scrambling and content encryption are both on.
    /// </summary>
    [Script]
    public static string GetEncryptPath(string path)
    {
        if (!State.isEncryptPath || !State.isEncryptAsset)
            return path;
        if (encrpytPathMapO2N.TryGetValue(path, out var known))
            return known;

        var result = Scramble(path, State.encryptKey!);
        encrpytPathMapO2N[path] = result;
        if (encrpytPathSetN2O.TryGetValue(result, out var other))
            Log.Error($"[EncryptMgr]GetEncryptPath calc new path error! {path} {result} {other}");
        else
            encrpytPathSetN2O[result] = path;
        return result;
    }

    /// <summary>
    /// The root of packaged files: the first-run copies when scrambling and content encryption are both on, else the
    /// packaged files themselves.
    /// </summary>
    [Script]
    public static string GetEncryptStreamPath() =>
        State.isEncryptPath && State.isEncryptAsset ? CacheBundlePath : Application.StreamingAssetsPath;

    /// <summary>
    /// The deciphered text of a packaged file, read from its first-run copy; empty when content encryption is off or
    /// no copy exists.
    /// </summary>
    [Script]
    public static string ReadEncryptFile(string path)
    {
        if (!State.isEncryptAsset)
            return "";

        var streamingPath = Application.StreamingAssetsPath;
        if (streamingPath.Length > 0)
            path = path.Replace(streamingPath, CacheBundlePath, StringComparison.Ordinal);
        if (!File.Exists(path))
        {
            Log.Warning("unkown file in streaming path:" + path);
            return "";
        }

        Log.Info("read file in streaming path:" + path);
        using var stream = new EncryptStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, false);
        stream.SetEncryptKey(State.encryptKey!);
        var bytes = new byte[stream.Length];
        var read = stream.Read(bytes, 0, bytes.Length);
        return Encoding.UTF8.GetString(bytes, 0, read);
    }

    /// <summary>
    /// Makes the deciphered copy of a ciphered bundle at <paramref name="targetPath"/>, or reuses one made earlier.
    /// False when content encryption is off, there is no file at <paramref name="path"/>, or a relative target would
    /// leave the data folder, where it lies.
    /// </summary>
    [Script]
    public static bool DecryptAssetBundle(string path, string targetPath)
    {
        if (!State.isEncryptAsset || !File.Exists(path) || ContainedPath.ForScript(targetPath) is not { } target)
            return false;
        targetPath = target;

        // Copies are only ever renamed into place whole, so one that exists is complete.
        if (!File.Exists(targetPath))
            WriteDeciphered(path, targetPath);
        return true;
    }

    /// <summary>
    /// The deciphered copy of a packaged channel asset, under "AgentAssets" in the data folder, made now or earlier;
    /// empty when content encryption is off, the file is missing, or it does not lie in the packaged files, or its
    /// path climbs so that its copy would not lie under "AgentAssets".
    /// </summary>
    [Script]
    public static string DecryptAgentAssets(string path)
    {
        var streamingPath = Application.StreamingAssetsPath;
        if (!State.isEncryptAsset || !File.Exists(path) || !path.StartsWith(streamingPath, StringComparison.Ordinal))
            return "";

        var relative = path[streamingPath.Length..];
        var copies = $"{Application.PersistentDataPath}/{AgentAssetsFolder}";
        var target = $"{copies}/{relative}";
        if (ContainedPath.Resolve(copies, target) is null)
            return "";
        if (!File.Exists(target))
            WriteDeciphered(path, target);
        return target;
    }

    private static string CacheBundlePath => $"{Application.PersistentDataPath}/{CacheBundleFolder}";

    /// <summary>
    /// Writes <paramref name="source"/> through the stream cipher with the content key, whole, under a temporary
    /// name that is renamed to <paramref name="target"/> only once every byte is on disk.
    /// </summary>
    private static void WriteDeciphered(string source, string target)
    {
        if (Path.GetDirectoryName(target) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);

        var bytes = File.ReadAllBytes(source);
        EncryptStream.Cipher(bytes, State.encryptKey!);
        AtomicFile.Write(target, bytes, static (stream, bytes) => stream.Write(bytes));
    }

    private static string Scramble(string path, byte[] key)
    {
        var pieces = path.Split('/');
        var result = new StringBuilder(path.Length * 2);
        for (var k = 0; k < pieces.Length; k++)
        {
            var piece = pieces[k];
            if (piece.Length == 0)
                continue;
            if (k > 0)
                result.Append('/');
            result.Append(WordOf(piece, key)).Append('_').Append(piece);
        }

        return result.ToString();
    }

    /// <summary>The word in front of one name: picked by the name's ciphered bytes, or the name itself.</summary>
    private static string WordOf(string piece, byte[] key)
    {
        var b = Encoding.UTF8.GetBytes(piece);
        EncryptStream.Cipher(b, key);
        if (b.Length < 4)
            return piece;

        // Every group's high part is b[2], the third byte of the whole name, not of the group: names on disk were
        // made this way. The sum wraps as 32-bit signed arithmetic.
        var index = 0;
        for (var j = 4; j <= b.Length; j += 4)
            index = unchecked(index + b[j - 1] + 256 * b[j - 2] + 65_536 * b[2]);
        return index != 0 ? WordLibrary.GetEnWord(index) : piece;
    }

    private sealed class Shared
    {
        public readonly Dictionary<string, string> PathMapO2N = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> PathSetN2O = new(StringComparer.Ordinal);
        public Func<string> KeySource = ChannelAgent.GetEncryptKey;
        public byte[]? encryptKey;
        public bool isEncryptAsset;
        public bool isEncryptPath;
    }
}
