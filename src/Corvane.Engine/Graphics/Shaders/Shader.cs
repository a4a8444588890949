using System.Reflection;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// A shader read from our shader file format (see docs/shaders.md): passes with render state and GLSL, the keywords
/// that pick variants, tags, a level of detail and the defaults of its properties. Shaders are found by name. The
/// global properties and keywords that every draw falls back to live here too.
/// </summary>
/// <remarks>
/// The shaders shipped inside the engine and the runtime are found by name from the first look-up on. A shader from a
/// game's bundle is found once its bundle is open; one that takes the name of a shipped shader stands in for it only
/// where the setting <see cref="ReplaceStockSetting"/> lists that name.
/// </remarks>
[Script]
public sealed class Shader : Asset
{
    /// <summary>At most this many keywords can pick variants, one bit each.</summary>
    public const int MaxKeywords = 64;

    /// <summary>The setting that lists the shipped shaders that a shader of a game's bundles may stand in for.</summary>
    public const string ReplaceStockSetting = "graphics.replaceStockShaders";

    // Shaders loaded since the process started, by name; a shipped one of the same name is found when none lives.
    private static readonly Dictionary<string, WeakReference<Shader>> byName = new(StringComparer.Ordinal);
    private static int globalKeywordVersion;
    private static readonly Lock shippedAheadGate = new();
    private static Task? readingShipped;

    private readonly List<ShaderPass> passes = [];
    private readonly List<string> keywords = [];

    internal Shader(string name, string file)
        : base(name)
    {
        File = file;
        Release = new NativeRelease(ReleasePasses(passes));
    }

    /// <summary>The file the shader was read from, for messages.</summary>
    public string File { get; }

    public IReadOnlyList<ShaderPass> Passes => passes;

    public int PassCount => passes.Count;

    /// <summary>The keywords that the shader compiles variants for, in bit order.</summary>
    public IReadOnlyList<string> Keywords => keywords;

    /// <summary>
    /// True when it lists the soft-particle keyword, so that a camera drawing it with soft particles on makes its depth
    /// texture.
    /// </summary>
    internal bool FadesSoftly { get; private set; }

    /// <summary>The "RenderType" of a shader that cuts its surface out below "_Cutoff" whatever its keywords.</summary>
    internal const string CutoutRenderType = "TransparentCutout";

    /// <summary>
    /// True when its "RenderType" tag is <see cref="CutoutRenderType"/>: it always cuts out where its texture's alpha
    /// lies below "_Cutoff", so its shadow is cut out too.
    /// </summary>
    internal bool CutsOut { get; set; }

    public IReadOnlyDictionary<string, string> Tags => TagTable;

    /// <summary>The level of detail; a shader above <see cref="GlobalMaximumLod"/> is not drawn.</summary>
    [Script] public int MaximumLod { get; set; } = 100;

    /// <summary>
    /// True when the file says "instancing": its passes then also compile a variant that draws many copies of a mesh
    /// at once, each with its own matrix.
    /// </summary>
    [Script] public bool SupportsInstancing { get; internal set; }

    /// <summary>The queue its materials draw in unless they override it, from the "Queue" tag.</summary>
    [Script] public int RenderQueue { get; internal set; } = Materials.RenderQueue.Geometry;

    /// <summary>True when the first pass compiles with no keywords. It compiles it on the spot if need be.</summary>
    [Script]
    public bool IsSupported
    {
        get
        {
            if (passes.Count == 0)
                return false;
            return GraphicsDevice.Current is not { } device
                   || passes[0].Program(device, this, 0, features: SceneFeatures.None) is not null;
        }
    }

    /// <summary>Shaders above this level of detail are not drawn; the default draws them all.</summary>
    [Script] public static int GlobalMaximumLod { get => Now.MaximumLod; set => Now.MaximumLod = value; }

    /// <summary>The global properties of the running engine, which every draw falls back to.</summary>
    internal static PropertySheet Globals => Now.Properties;

    internal Dictionary<string, string> TagTable { get; } = new(StringComparer.Ordinal);

    /// <summary>The values a material starts with.</summary>
    internal PropertySheet Defaults { get; } = new();

    internal NativeRelease Release { get; }

    /// <summary>
    /// A loaded shader by name: the last one loaded under it that lives, else the shipped one of the engine or the
    /// runtime; null when there is none.
    /// </summary>
    [Script]
    public static Shader? Find(string name)
    {
        ShippedShaders.LoadPending();
        if (byName.TryGetValue(name, out var entry) && entry.TryGetTarget(out var shader) && !shader.IsDestroyed)
            return shader;
        return ShippedShaders.Find(name);
    }

    /// <summary>Reads a shader file and makes its shader findable by name. Throws <see cref="ShaderFormatException"/>.</summary>
    public static Shader Load(string text, string file)
    {
        var shader = ShaderReader.Read(text, file);
        byName[shader.Name] = new WeakReference<Shader>(shader);
        return shader;
    }

    /// <summary>
    /// Reads a shader file without making its shader findable, for tools that check shaders ahead of a run. Throws
    /// <see cref="ShaderFormatException"/>.
    /// </summary>
    public static Shader Read(string text, string file) => ShaderReader.Read(text, file);

    /// <summary>
    /// Makes the shader files that an assembly embeds under a resource prefix findable by name, as the engine's own
    /// stock shaders are; the runtime adds its own this way. They are read at the next look-up and live as long as
    /// the process.
    /// </summary>
    public static void AddShipped(Assembly assembly, string resourcePrefix) =>
        ShippedShaders.Add(assembly, resourcePrefix);

    /// <summary>
    /// Starts reading the shipped shaders added so far on a worker thread, once a process: some forty files, which
    /// the first look-up by name would otherwise read on the main thread as the first bundle with shaders opens. A
    /// look-up meanwhile waits for them.
    /// </summary>
    public static void ReadShippedAhead()
    {
        lock (shippedAheadGate)
            readingShipped ??= Task.Run(ShippedShaders.LoadPending);
    }

    /// <summary>Whether a shader of that name ships with the engine or the runtime.</summary>
    public static bool IsShipped(string name)
    {
        ShippedShaders.LoadPending();
        return ShippedShaders.Find(name) is not null;
    }

    /// <summary>
    /// Whether a game's shader of that name would take the name of a shipped shader that the setting
    /// <see cref="ReplaceStockSetting"/> of <paramref name="settings"/> does not let it replace.
    /// </summary>
    public static bool TakesShippedName(string name, Settings settings) =>
        IsShipped(name) && !settings.GetStrings(ReplaceStockSetting).Contains(name);

    /// <summary>
    /// Makes a shader from a game's bundle findable by name. One that takes the name of a shipped shader is refused,
    /// with an error, unless the setting <see cref="ReplaceStockSetting"/> lists that name; the shipped one is then
    /// still found. False when refused.
    /// </summary>
    internal static bool PublishContent(Shader shader, string entry)
    {
        if (TakesShippedName(shader.Name, Application.Settings))
        {
            Log.Error($"{entry}: the shader \"{shader.Name}\" has the name of a shipped shader, which it replaces only "
                      + $"where the setting {ReplaceStockSetting} lists that name; the shipped one is drawn.");
            return false;
        }

        byName[shader.Name] = new WeakReference<Shader>(shader);
        return true;
    }

    [Script] public static int PropertyToId(string name) => ShaderProperty.ToId(name);

    /// <summary>The index of the pass with that name, or -1.</summary>
    [Script]
    public int FindPass(string name) => passes.FindIndex(p => p.Name == name);

    /// <summary>The value of a tag of the shader, or "".</summary>
    [Script]
    public string GetTag(string tag) => TagTable.GetValueOrDefault(tag, "");

    [Script] public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(ShaderProperty.ToId(name), value);

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);

    [Script] public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(ShaderProperty.ToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);

    [Script] public static void SetGlobalColor(string name, Color value) => Globals.SetVector(ShaderProperty.ToId(name), value);

    [Script] public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(ShaderProperty.ToId(name), value);

    public static void SetGlobalMatrix(int id, Matrix4x4 value) => Globals.SetMatrix(id, value);

    [Script] public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(ShaderProperty.ToId(name), value);

    public static void SetGlobalTexture(int id, Texture? value) => Globals.SetTexture(id, value);

    /// <summary>Sets a global array, copied; a shader's array of that name reads as many as both hold.</summary>
    [Script]
    public static void SetGlobalVectorArray(string name, Vector4[] values) =>
        Globals.SetVectorArray(ShaderProperty.ToId(name), [.. values]);

    public static void SetGlobalVectorArray(int id, Vector4[] values) => Globals.SetVectorArray(id, [.. values]);

    [Script]
    public static void SetGlobalMatrixArray(string name, Matrix4x4[] values) =>
        Globals.SetMatrixArray(ShaderProperty.ToId(name), [.. values]);

    public static void SetGlobalMatrixArray(int id, Matrix4x4[] values) => Globals.SetMatrixArray(id, [.. values]);

    /// <summary>
    /// Sets a global array from a span, written into the array the globals already hold for it when that is as long,
    /// so that a caller that sets the same array every frame allocates once.
    /// </summary>
    public static void SetGlobalVectorArray(int id, ReadOnlySpan<Vector4> values) => Globals.SetVectorArray(id, values);

    /// <inheritdoc cref="SetGlobalVectorArray(int, ReadOnlySpan{Vector4})"/>
    public static void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values) =>
        Globals.SetVectorArray(ShaderProperty.ToId(name), values);

    /// <inheritdoc cref="SetGlobalVectorArray(int, ReadOnlySpan{Vector4})"/>
    public static void SetGlobalMatrixArray(int id, ReadOnlySpan<Matrix4x4> values) => Globals.SetMatrixArray(id, values);

    /// <inheritdoc cref="SetGlobalVectorArray(int, ReadOnlySpan{Vector4})"/>
    public static void SetGlobalMatrixArray(string name, ReadOnlySpan<Matrix4x4> values) =>
        Globals.SetMatrixArray(ShaderProperty.ToId(name), values);

    [Script]
    public static void SetGlobalFloatArray(string name, float[] values) =>
        Globals.SetFloatArray(ShaderProperty.ToId(name), [.. values]);

    [Script] public static float GetGlobalFloat(string name) => Globals.GetFloat(ShaderProperty.ToId(name));

    [Script] public static Vector4 GetGlobalVector(string name) => Globals.GetVector(ShaderProperty.ToId(name));

    [Script] public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(ShaderProperty.ToId(name));

    /// <summary>A copy of a global vector array, every entry as the shaders see it; empty when none is set.</summary>
    public static Vector4[] GetGlobalVectorArray(string name) => Globals.GetVectorArray(ShaderProperty.ToId(name));

    /// <summary>A copy of a global matrix array; empty when none is set.</summary>
    public static Matrix4x4[] GetGlobalMatrixArray(string name) => Globals.GetMatrixArray(ShaderProperty.ToId(name));

    [Script]
    public static void EnableKeyword(string keyword)
    {
        if (Now.Keywords.Add(keyword))
            Interlocked.Increment(ref globalKeywordVersion);
    }

    [Script]
    public static void DisableKeyword(string keyword)
    {
        if (Now.Keywords.Remove(keyword))
            Interlocked.Increment(ref globalKeywordVersion);
    }

    /// <summary>
    /// Counts changes of the global keywords, so that materials know when to work out their variants again. It counts
    /// for the process, and a new engine's empty set counts as a change, since a material may outlive an engine.
    /// </summary>
    internal static int GlobalKeywordVersion => globalKeywordVersion;

    [Script] public static bool IsKeywordEnabled(string keyword) => Now.Keywords.Contains(keyword);

    /// <summary>
    /// The variant bits for a material's keywords together with the global ones and those the drawer adds, such as a
    /// lightmapped renderer's.
    /// </summary>
    [PerFrame]
    internal ulong KeywordMask(HashSet<string>? materialKeywords, HashSet<string>? drawerKeywords = null)
    {
        var mask = 0UL;
        var globalKeywords = Now.Keywords;
        for (var i = 0; i < keywords.Count; i++)
        {
            var keyword = keywords[i];
            if (globalKeywords.Contains(keyword) || (materialKeywords?.Contains(keyword) ?? false)
                || (drawerKeywords?.Contains(keyword) ?? false))
                mask |= 1UL << i;
        }

        return mask;
    }

    internal void AddPass(ShaderPass pass) => passes.Add(pass);

    internal void AddKeyword(string keyword)
    {
        if (!keywords.Contains(keyword))
            keywords.Add(keyword);
        if (keyword == Rendering.QualitySettings.SoftParticlesKeyword)
            FadesSoftly = true;
    }

    private protected override void DestroyNow()
    {
        Release.Release();
        base.DestroyNow();
    }

    private static Action ReleasePasses(List<ShaderPass> passes) => () =>
    {
        if (GraphicsDevice.Current is not { } device)
            return;
        foreach (var pass in passes)
            pass.Release(device);
    };

    private static EngineGlobals Now => EngineModules.Current.Get<EngineGlobals>();

    /// <summary>One engine's global properties, keywords and level of detail.</summary>
    private sealed class EngineGlobals
    {
        public readonly PropertySheet Properties = new();
        public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
        public int MaximumLod = int.MaxValue;

        public EngineGlobals() => Interlocked.Increment(ref globalKeywordVersion);
    }
}
