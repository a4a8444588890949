using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Materials;

/// <summary>
/// A shader with values for its properties and a set of keywords. Draws read a material when they run, so a value
/// set after a draw was queued still reaches it. A property the material lacks falls back to the global one, then to
/// the shader's default.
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

    public Material(Shader shader)
        : base(shader.Name)
    {
        this.shader = shader;
        Sheet.CopyFrom(shader.Defaults);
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
            if (value is null || value == shader)
                return;
            shader = value;

            // Values already set stay; the new shader's defaults fill in what is missing.
            foreach (var id in value.Defaults.Ids)
            {
                if (!Sheet.Has(id) && value.Defaults.TryGet(id, out var fallback))
                    Sheet.Set(id, fallback);
            }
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
        }
    }

    internal PropertySheet Sheet { get; } = new();

    internal HashSet<string> KeywordSet => keywords.Count > 0 ? keywords : noKeywords;

    [Script] public void EnableKeyword(string keyword) => keywords.Add(keyword);

    [Script] public void DisableKeyword(string keyword) => keywords.Remove(keyword);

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

    [Script] public void SetTexture(string name, Texture? value) => Sheet.SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value) => Sheet.SetTexture(id, value);

    public void SetVectorArray(string name, Vector4[] values) =>
        Sheet.SetVectorArray(ShaderProperty.ToId(name), [.. values]);

    [Script] public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => Sheet.GetFloat(id);

    [Script] public int GetInt(string name) => (int)GetFloat(name);

    [Script] public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => Sheet.GetVector(id);

    [Script] public Vector4 GetVector(string name) => Sheet.GetVector(ShaderProperty.ToId(name));

    [Script] public Matrix4x4 GetMatrix(string name) => Sheet.GetMatrix(ShaderProperty.ToId(name));

    [Script] public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    public Texture? GetTexture(int id) => Sheet.GetTexture(id);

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
