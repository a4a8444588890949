using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Materials;

/// <summary>
/// A shader with values for its properties and a set of keywords. Draws read a material when they run, so a value
/// set after a draw was queued still reaches it. A property the material lacks falls back to the global one, then to
/// the shader's default: the material holds only what was set on it, so that a default never hides a global, such as
/// the "_MainTex" that a full-screen draw is given.
/// </summary>
[Script]
public sealed class Material : Asset
{
    /// <summary>Added to a texture's name for the vector of its scale and offset.</summary>
    public const string ScaleOffsetSuffix = "_ST";

    private static readonly HashSet<string> noKeywords = [];

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    private int renderQueue = Materials.RenderQueue.FromShader;

    // The variant bits last worked out, and what they were worked out from.
    private int keywordVersion;
    private Shader? maskShader;
    private int maskVersion = -1;
    private int maskGlobalVersion = -1;
    private ulong mask;

    // Whether draws sample the main texture, and what that was last worked out from.
    private Shader? textureShader;
    private PropertySheet? textureGlobals;
    private (int Sheet, int Globals, int Defaults) textureVersions = (-1, -1, -1);
    private bool samplesTexture;

    // The faces its shader's first pass leaves out, and what that was last worked out from.
    private static readonly PropertySheet noGlobals = new();
    private Shader? cullShader;
    private (int Sheet, int Defaults) cullVersions = (-1, -1);
    private CullMode culling;

    public Material(Shader shader)
        : base(shader.Name)
    {
        this.shader = shader;
    }

    /// <summary>A copy with the same shader, values, keywords and queue.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        shader = source.shader;
        CopyPropertiesFrom(source);
    }

    [Script]
    public Shader Shader
    {
        get => shader;
        set
        {
            // Values already set stay; the new shader's defaults show through where none was set.
            if (value is not null)
                shader = value;
        }
    }

    /// <summary>The queue this material draws in; setting -1 goes back to the shader's.</summary>
    [Script]
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value < 0 ? Materials.RenderQueue.FromShader : value;
    }

    /// <summary>Drawn in one instanced draw with others of the same mesh and material, where the renderer can.</summary>
    [Script] public bool EnableInstancing { get; set; }

    [Script] public int PassCount => shader.PassCount;

    [Script]
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    [Script]
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTexture);
        set => SetTexture(ShaderProperty.MainTexture, value);
    }

    /// <summary>How many times the main texture repeats across the surface.</summary>
    [Script]
    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Where the main texture starts, in texture widths.</summary>
    [Script]
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    /// <summary>The keywords that are on, in no set order.</summary>
    [Script]
    public string[] ShaderKeywords
    {
        get => [.. keywords];
        set
        {
            keywords.Clear();
            foreach (var keyword in value)
                keywords.Add(keyword);
            keywordVersion++;
        }
    }

    internal PropertySheet Sheet { get; } = new();

    internal HashSet<string> KeywordSet => keywords.Count > 0 ? keywords : noKeywords;

    [Script]
    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
            keywordVersion++;
    }

    [Script]
    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
            keywordVersion++;
    }

    [Script] public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>True when the shader declares the property, or a value was set for it.</summary>
    [Script] public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool HasProperty(int id) => Sheet.Has(id) || shader.Defaults.Has(id);

    [Script] public void SetFloat(string name, float value) => Sheet.SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Sheet.SetFloat(id, value);

    [Script] public void SetInt(string name, int value) => Sheet.SetFloat(ShaderProperty.ToId(name), value);

    [Script] public void SetColor(string name, Color value) => Sheet.SetVector(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Sheet.SetVector(id, value);

    [Script] public void SetVector(string name, Vector4 value) => Sheet.SetVector(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Sheet.SetVector(id, value);

    [Script] public void SetMatrix(string name, Matrix4x4 value) => Sheet.SetMatrix(ShaderProperty.ToId(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Sheet.SetMatrix(id, value);

    [Script] public void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);

    public void SetVectorArray(string name, Vector4[] values) =>
        Sheet.SetVectorArray(ShaderProperty.ToId(name), [.. values]);

    [Script] public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => Value(id).Vector.X;

    [Script] public int GetInt(string name) => (int)GetFloat(name);

    [Script] public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => Value(id).Vector;

    [Script] public Vector4 GetVector(string name) => Value(ShaderProperty.ToId(name)).Vector;

    [Script]
    public Matrix4x4 GetMatrix(string name) =>
        Value(ShaderProperty.ToId(name)) is { Kind: PropertyKind.Matrix } value ? value.Matrix : Matrix4x4.Identity;

    [Script] public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    public Texture? GetTexture(int id) => Value(id).Texture;

    /// <summary>
    /// The variant bits of <paramref name="target"/> for this material's keywords and the global ones, worked out again
    /// only when a keyword changed since.
    /// </summary>
    [PerFrame]
    internal ulong KeywordMask(Shader target)
    {
        if (target != maskShader || keywordVersion != maskVersion || Shader.GlobalKeywordVersion != maskGlobalVersion)
        {
            maskShader = target;
            maskVersion = keywordVersion;
            maskGlobalVersion = Shader.GlobalKeywordVersion;
            mask = target.KeywordMask(KeywordSet);
        }

        return mask;
    }

    /// <summary>
    /// The faces that its shader's first pass leaves out, by <paramref name="block"/>'s values, the material's and the
    /// shader's defaults, such as a "_Cull" property gives them; a global value is not looked at. Worked out again only
    /// when one of those changed, or always with a block.
    /// </summary>
    [PerFrame]
    internal CullMode Culling(PropertySheet? block)
    {
        if (shader.PassCount == 0)
            return CullMode.Back;
        var versions = (Sheet.Version, shader.Defaults.Version);
        if (block is null && shader == cullShader && versions == cullVersions)
            return culling;

        var faces = (CullMode)(int)shader.Passes[0].State.Cull.Resolve(block, Sheet, noGlobals, shader.Defaults);
        if (block is not null)
            return faces;
        (cullShader, cullVersions, culling) = (shader, versions, faces);
        return faces;
    }

    /// <summary>
    /// Whether draws of <paramref name="target"/> with this material read a "_MainTex" other than the stock white:
    /// the material's, else the global one, else the shader's default, as the draw's binding finds it. Worked out
    /// again only when one of those sheets changed; a texture destroyed since reads white through the binding's
    /// fallback, which is the same picture.
    /// </summary>
    [PerFrame]
    internal bool SamplesMainTexture(Shader target)
    {
        var globals = Shader.Globals;
        var versions = (Sheet.Version, globals.Version, target.Defaults.Version);
        if (target == textureShader && globals == textureGlobals && versions == textureVersions)
            return samplesTexture;

        (textureShader, textureGlobals, textureVersions) = (target, globals, versions);
        var id = ShaderProperty.MainTexture;
        var found = Sheet.TryGet(id, out var value) || globals.TryGet(id, out value)
                    || target.Defaults.TryGet(id, out value);
        return samplesTexture = found && Samples(value.Texture);
    }

    /// <summary>
    /// Whether a sampler given this texture reads anything but white: a live flat texture other than the stock one.
    /// </summary>
    [PerFrame]
    internal static bool Samples(Texture? texture) =>
        texture is { IsDestroyed: false, Kind: Device.TextureKind.Flat } && texture != Texture2D.White;

    /// <summary>What the material set for a property, else the shader's default, else nothing.</summary>
    private PropertyValue Value(int id) =>
        Sheet.TryGet(id, out var value) || shader.Defaults.TryGet(id, out value) ? value : default;

    /// <summary>
    /// A texture's scale, kept with its offset in the vector "NAME_ST" (scale x, y, offset x, y) that shaders read.
    /// An unset one is a scale of 1 and no offset.
    /// </summary>
    [Script] public Vector2 GetTextureScale(string name) => ScaleOffset(name) is var st ? new Vector2(st.X, st.Y) : default;

    [Script] public Vector2 GetTextureOffset(string name) => ScaleOffset(name) is var st ? new Vector2(st.Z, st.W) : default;

    [Script]
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = ScaleOffset(name);
        SetVector(name + ScaleOffsetSuffix, new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    [Script]
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = ScaleOffset(name);
        SetVector(name + ScaleOffsetSuffix, new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    /// <summary>Takes over another material's values, keywords and queue; the shader stays.</summary>
    [Script]
    public void CopyPropertiesFrom(Material source)
    {
        Sheet.CopyFrom(source.Sheet);
        keywords.Clear();
        keywords.UnionWith(source.keywords);
        keywordVersion++;
        renderQueue = source.renderQueue;
        EnableInstancing = source.EnableInstancing;
    }

    private Vector4 ScaleOffset(string texture)
    {
        var id = ShaderProperty.ToId(texture + ScaleOffsetSuffix);
        var st = Sheet.Has(id) ? Sheet.GetVector(id) : shader.Defaults.GetVector(id);
        return st == Vector4.Zero ? new Vector4(1f, 1f, 0f, 0f) : st;
    }
}
