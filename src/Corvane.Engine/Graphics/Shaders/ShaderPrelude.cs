using System.Text;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>
/// What comes before a pass's GLSL: the version line, the stage's define, one define per keyword that is on, and the
/// engine's common declarations (matrices, lights, fog and the vertex inputs) from the stock "Corvane.glsl".
/// </summary>
internal static class ShaderPrelude
{
    private const string Version = "#version 330 core";

    private static readonly Lazy<string> common = new(() => StockFiles.Read("Corvane.glsl"));

    /// <summary>The name defined in the variants that draw many instances at once.</summary>
    public const string InstancingDefine = "CORVANE_INSTANCING";

    /// <summary>Defined where the scene has point lights, which <c>corvane_Lighting</c> then adds.</summary>
    public const string PointLightsDefine = "CORVANE_POINT_LIGHTS";

    /// <summary>Defined where the scene has fog, which <c>corvane_ApplyFog</c> then applies.</summary>
    public const string FogDefine = "CORVANE_FOG";

    /// <summary>Defined where the draw's "_MainTex" holds a texture; without it a shader may take white unsampled.</summary>
    public const string MainTextureDefine = "CORVANE_MAIN_TEXTURE";

    /// <summary>Defined where the mesh has colours; without it <c>corvane_Color</c> is a constant white.</summary>
    public const string VertexColorsDefine = "CORVANE_VERTEX_COLORS";

    /// <summary>Defined where the directional light maps its shadows, which <c>corvane_Lighting</c> then tests.</summary>
    public const string ShadowsDefine = "CORVANE_SHADOWS";

    /// <summary>Defined where point lights map their shadows, which <c>corvane_Lighting</c> then tests.</summary>
    public const string PointShadowsDefine = "CORVANE_POINT_SHADOWS";

    /// <summary>Defined where the directional light's shadows are soft, which <c>corvane_Shadow</c> then filters.</summary>
    public const string SoftShadowsDefine = "CORVANE_SOFT_SHADOWS";

    public static string Defines(Shader shader, ulong keywords, bool instanced = false,
        SceneFeatures features = SceneFeatures.All)
    {
        var text = new StringBuilder();
        if (instanced)
            text.Append("#define ").Append(InstancingDefine).Append('\n');
        if ((features & SceneFeatures.PointLights) != 0)
            text.Append("#define ").Append(PointLightsDefine).Append('\n');
        if ((features & SceneFeatures.Fog) != 0)
            text.Append("#define ").Append(FogDefine).Append('\n');
        if ((features & SceneFeatures.MainTexture) != 0)
            text.Append("#define ").Append(MainTextureDefine).Append('\n');
        if ((features & SceneFeatures.VertexColors) != 0)
            text.Append("#define ").Append(VertexColorsDefine).Append('\n');
        if ((features & SceneFeatures.Shadows) != 0)
            text.Append("#define ").Append(ShadowsDefine).Append('\n');
        if ((features & SceneFeatures.PointShadows) != 0)
            text.Append("#define ").Append(PointShadowsDefine).Append('\n');
        if ((features & SceneFeatures.SoftShadows) != 0)
            text.Append("#define ").Append(SoftShadowsDefine).Append('\n');
        var declared = shader.Keywords;
        for (var i = 0; i < declared.Count; i++)
        {
            if ((keywords & (1UL << i)) != 0)
                text.Append("#define ").Append(declared[i]).Append('\n');
        }

        return text.ToString();
    }

    public static string KeywordNames(Shader shader, ulong keywords)
    {
        var names = new List<string>();
        var declared = shader.Keywords;
        for (var i = 0; i < declared.Count; i++)
        {
            if ((keywords & (1UL << i)) != 0)
                names.Add(declared[i]);
        }

        return string.Join(" ", names);
    }

    /// <param name="line">The file line that <paramref name="source"/> begins on.</param>
    public static string Compose(string stage, string defines, string source, int line) =>
        $"{Version}\nprecision highp float;\n#define {stage}\n{defines}{common.Value}\n#line {line}\n{source}";
}

/// <summary>The shader files that ship inside the engine assembly.</summary>
internal static class StockFiles
{
    /// <summary>The resource names' start, before the file name.</summary>
    public const string Prefix = "Corvane.Engine.Graphics.Shaders.Stock.";

    public static string Read(string name)
    {
        using var stream = typeof(StockFiles).Assembly.GetManifestResourceStream(Prefix + name)
                           ?? throw new InvalidOperationException($"The engine lacks its stock file {name}.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
