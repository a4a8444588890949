namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// The fonts that come with the engine, found by name. Content names fonts the way artists do, often by a commercial
/// family that is not installed here; such a name stands for the installed family that looks most like it.
/// </summary>
internal static class BuiltinFonts
{
    public const string Sans = "DejaVu Sans";
    public const string Serif = "DejaVu Serif";
    public const string Mono = "DejaVu Sans Mono";

    /// <summary>The family that Chinese and Japanese text falls back to.</summary>
    public const string Cjk = "WenQuanYi Micro Hei";

    private static readonly Dictionary<string, string> equivalents = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Arial"] = Sans,
        ["Arial Unicode MS"] = Sans,
        ["Helvetica"] = Sans,
        ["Helvetica Neue"] = Sans,
        ["Verdana"] = Sans,
        ["Tahoma"] = Sans,
        ["Segoe UI"] = Sans,
        ["Calibri"] = Sans,
        ["Roboto"] = Sans,
        ["LegacyRuntime"] = Sans,
        ["Times New Roman"] = Serif,
        ["Times"] = Serif,
        ["Georgia"] = Serif,
        ["Cambria"] = Serif,
        ["Courier New"] = Mono,
        ["Courier"] = Mono,
        ["Consolas"] = Mono,
        ["Menlo"] = Mono,
        ["Lucida Console"] = Mono,
        ["SimHei"] = Cjk,
        ["SimSun"] = Cjk,
        ["NSimSun"] = Cjk,
        ["Microsoft YaHei"] = Cjk,
        ["微软雅黑"] = Cjk,
        ["黑体"] = Cjk,
        ["宋体"] = Cjk,
        ["PingFang SC"] = Cjk,
        ["Heiti SC"] = Cjk,
        ["STHeiti"] = Cjk,
        ["Noto Sans CJK SC"] = Cjk,
        ["Source Han Sans SC"] = Cjk,
    };

    private static readonly Dictionary<string, FontFaces> families = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Font> shared = new(StringComparer.OrdinalIgnoreCase);
    private static FontFaces[]? fallbacks;
    private static readonly Lock prefetchLock = new();
    private static Task<(FontFaces? Sans, FontFaces? Cjk)>? prefetched;

    /// <summary>
    /// Starts finding the Latin and Chinese families on a worker thread, once per process. Loading the font library
    /// and reading the system's list of fonts takes some 15 ms, which then passes while the window opens instead of
    /// when the first label is laid out.
    /// </summary>
    public static IDisposable Prefetch()
    {
        lock (prefetchLock)
        {
            prefetched ??= Task.Run(static () => (FontFaces.FromFamily(Sans), FontFaces.FromFamily(Cjk)));
            return new PrefetchWait(prefetched);
        }
    }

    /// <summary>The faces that every font falls back to, in order: the Latin family, then the Chinese one.</summary>
    public static FontFaces[] Fallbacks => fallbacks ??= [Faces(Sans), Faces(Cjk)];

    /// <summary>The installed family that a name stands for: itself, its equivalent, or the Latin family.</summary>
    public static string FamilyFor(string name)
    {
        var extension = Path.GetExtension(name).ToLowerInvariant();
        var bare = extension is ".ttf" or ".otf" or ".ttc" ? Path.GetFileNameWithoutExtension(name) : name;
        if (equivalents.TryGetValue(bare, out var family))
            return family;
        Faces(bare);
        return families.ContainsKey(bare) ? bare : Sans;
    }

    /// <summary>The one shared font of a family, never swept.</summary>
    public static Font Shared(string name)
    {
        var family = FamilyFor(name);
        if (shared.TryGetValue(family, out var font))
            return font;
        font = new Font(family, Faces(family));
        font.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        shared.Add(family, font);
        return font;
    }

    /// <summary>The faces of an installed family, or of the Latin family when it is not installed.</summary>
    public static FontFaces Faces(string family)
    {
        if (families.TryGetValue(family, out var faces))
            return faces;
        faces = Prefetched(family) ?? FontFaces.FromFamily(family);
        if (faces is null)
            return family == Sans ? FontFaces.Default() : Faces(Sans);
        families.Add(family, faces);
        return faces;
    }

    /// <summary>A family that <see cref="Prefetch"/> found, waiting for it if it is still at work.</summary>
    private static FontFaces? Prefetched(string family)
    {
        Task<(FontFaces? Sans, FontFaces? Cjk)>? task;
        lock (prefetchLock)
            task = prefetched;
        if (task is null)
            return null;
        var (sans, cjk) = task.GetAwaiter().GetResult();
        if (string.Equals(family, Sans, StringComparison.OrdinalIgnoreCase))
            return sans;
        return string.Equals(family, Cjk, StringComparison.OrdinalIgnoreCase) ? cjk : null;
    }

    /// <summary>Waits for the prefetch when disposed.</summary>
    private sealed class PrefetchWait(Task search) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                search.Wait();
            }
            catch (AggregateException)
            {
                // A search that failed is reported where its faces are first asked for.
            }
        }
    }
}
